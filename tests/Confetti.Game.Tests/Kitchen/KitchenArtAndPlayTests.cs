/*
 * Checks the kitchen's pictures, the size of its touch targets and the pace of play. The SVG names
 * found on disk feed a theory whose work is done in LoadsCleanly, which loads one picture through
 * a fresh ResourceStore and then reads its source text. The other two tests run a Party: one
 * compares box colliders with sprite bounds in the kitchen and at the stove, the other lets
 * AutoPlayer play both levels and times them on the world's clock.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.CakeDecor;
using Confetti.Game.Levels.Kitchen;
using Confetti.Game.Levels.Stove;
using static Confetti.Game.Tests.Kitchen.KitchenRig;

namespace Confetti.Game.Tests.Kitchen;

public class KitchenArtAndPlayTests
{
    public static TheoryData<string> Sprites()
    {
        var data = new TheoryData<string>();
        // The order of files from a directory listing is not guaranteed, so they are sorted
        // ordinally. The extension is dropped because LoadsCleanly takes a resource path and adds
        // ".svg" itself when it reads the text.
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Party.AssetsRoot, "Kitchen"), "*.svg").Order(StringComparer.Ordinal))
            data.Add("Kitchen/" + Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Sprites))]
    public void Each_sprite_loads_cleanly_in_plain_shapes_with_the_house_outline(string path) => LoadsCleanly(path);

    /// <summary>The house's look: no warnings, the outline colour, plain shapes; the walls bleed to 2.4:1.</summary>
    internal static void LoadsCleanly(string path)
    {
        var warnings = new List<string>();
        // Every level other than Info is collected. The finally below ends the capture even when
        // loading throws, so later log lines do not land in this list.
        var logCapture = Log.Capture((level, line) => { if (level != LogLevel.Info) lock (warnings) warnings.Add(line); });
        Texture2D? tex;
        try { tex = new ResourceStore(new FileResourceSource(Party.AssetsRoot)).LoadTexture(path); }
        finally { logCapture.Dispose(); }
        Assert.Empty(warnings);
        Assert.NotNull(tex);
        var text = File.ReadAllText(Path.Combine(Party.AssetsRoot, path + ".svg"));
        if (!path.EndsWith("_Fill", StringComparison.Ordinal)) Assert.Contains("#4A2C40", text); // a fill lies under an outline of its own
        foreach (var banned in new[] { "<text", "<image", "<style", "class=" })
            Assert.DoesNotContain(banned, text);
        if (path is "Kitchen/Kitchen" or "Stove/StoveWall")
            Assert.Equal((1920, 800), (tex!.Width, tex.Height)); // bleeds to 2.4:1
    }

    [Fact]
    public void Every_item_the_child_drags_or_taps_has_a_collider_no_smaller_than_its_picture()
    {
        using var p = new Party();
        Start(p, LevelCatalog.IdOf<C_MG_MakeCake>());
        var items = new List<Component>(Cake.c_eggs!) { Cake.c_sugar!, Cake.c_flour!, Cake.c_chocolad!, Cake.c_mixer!, Cake.c_spoon!, Cake.c_reg! };
        // The stove's items are read only once its root exists, because mc_this is dereferenced
        // without a null check.
        p.Until(() => Party.LevelRoot<C_MG_Stove>() is not null, 1);
        items.Add(C_MG_Stove.mc_this!.c_cakeStove!);
        items.Add(C_MG_Stove.mc_this!.c_buttonStove!);
        foreach (var item in items)
        {
            var box = item.GetComponent<BoxCollider>()!;
            // An item without a renderer of its own is measured by one among its children,
            // inactive ones included.
            var sr = item.GetComponent<SpriteRenderer>() ?? item.GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true)!;
            var (min, max) = sr.Sprite!.LocalBounds;
            var size = max - min;
            Assert.True(box.Size.X >= size.X - 1e-4f && box.Size.Y >= size.Y - 1e-4f, $"{item.Name}: box {box.Size} for a picture of {size}");
        }
    }

    [Fact]
    public void The_scripted_child_makes_the_dough_in_a_minute_or_more_and_bakes_it_in_fourteen_seconds_or_more()
    {
        using var p = new Party(seed: 7);
        p.EnterLevel<C_MG_MakeCake>();
        var lines = new List<string>();
        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Output = lines.Add });
        double five = p.World.Time.Time;
        p.Until(() => p.InRoomAfter<C_MG_MakeCake>(), 200);
        double six = p.World.Time.Time;
        Assert.True(six - five >= 60, $"level 5 took {six - five:0.0} s");
        // A wiped stain has its collider switched off, so four disabled colliders show that the
        // child left none behind.
        Assert.All(Plate.mh_mud, m => Assert.False(m!.GetComponent<Collider>()!.Enabled)); // all four wiped
        p.Until(() => p.In<C_MG_CakeMode>(), 60);
        // The stove's time runs from the moment the kitchen was left until the next level is
        // entered.
        Assert.True(p.World.Time.Time - six >= 14, $"level 6 took {p.World.Time.Time - six:0.0} s");
        Assert.False(player.Failed, string.Join("\n", lines));
    }
}
