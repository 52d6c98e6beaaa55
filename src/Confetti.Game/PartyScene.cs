/*
 * Fills a world by running the authoring steps in a fixed order, the level catalogue's rows after
 * the painting step and adverts and analytics after the rows.
 */
namespace Confetti.Game;

/// <summary>The party's one scene: every service and every room, built afresh on each load.</summary>
public static class PartyScene
{
    public static void Build(World world)
    {
        Access.Apply(world);
        CoreAuthoring.Build(world);
        PlayerAuthoring.Build(world);
        PaintingAuthoring.Build(world);
        foreach (var row in LevelCatalog.Rows) row.Build(world);
        global::AdsPlugin.AdsAuthoring.Build(world);
        AnalyticsAuthoring.Build(world);
        // Inactive players count too, so a build that finds one attaches no second. A Game:Guest
        // that is missing or not an integer gives a null guest.
        if (world.Settings.GetBool("Game:Autoplay", false) && world.FindObjectOfType<AutoPlayer>(includeInactive: true) is null)
            AutoPlayer.Attach(world, new AutoPlayOptions
            {
                Guest = world.Settings["Game:Guest"] is { } g && int.TryParse(g, out int id) ? id : null,
                QuitWhenDone = true,
            });
    }
}
