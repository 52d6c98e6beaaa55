using Confetti.Engine;

namespace Confetti.Game;

/// <summary>The party's one scene: every service and every room, built afresh on each load.</summary>
public static class PartyScene
{
    public static void Build(World world)
    {
        CoreAuthoring.Build(world);
        PlayerAuthoring.Build(world);
        PaintingAuthoring.Build(world);
        MenuAuthoring.Build(world);
        ChoosePlayerAuthoring.Build(world);
        StandInAuthoring.Build<C_MG_Garlands>(world, 2);
        DrawingAuthoring.Build(world);
        StandInAuthoring.Build<C_MG_RoomDecor>(world, 4);
        StandInAuthoring.Build<C_MG_MakeCake>(world, 5);
        StandInAuthoring.Build<C_MG_Stove>(world, 6);
        StandInAuthoring.Build<C_MG_CakeMode>(world, 7);
        StandInAuthoring.Build<C_MG_Dressing>(world, 8);
        StandInAuthoring.Build<C_MG_Gifts>(world, 9);
        StandInAuthoring.Build<C_MG_Final>(world, 10);
        global::AdsPlugin.AdsAuthoring.Build(world);
        AnalyticsAuthoring.Build(world);
        if (world.Settings.GetBool("Game:Autoplay", false) && world.FindObjectOfType<AutoPlayer>(includeInactive: true) is null)
            AutoPlayer.Attach(world, new AutoPlayOptions
            {
                Guest = world.Settings["Game:Guest"] is { } g && int.TryParse(g, out int id) ? id : null,
                QuitWhenDone = true,
            });
    }
}
