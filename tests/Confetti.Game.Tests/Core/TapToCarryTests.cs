/*
 * Checks the tap-to-carry setting, where one tap picks a thing up, it follows the pointer with the
 * button up, and the next tap lets it go. TapParty builds a party with the setting on, and
 * MoveSlowly moves the pointer a frame at a time, as a hover would. The tests follow
 * Input.Carrying through a whole scripted party, the stove, the wardrobe and the drawing board.
 * Two of them check what must not start or leave a carry: a stroke with the button held, and a
 * plain tap on a paint pot.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Drawing;
using Confetti.Game.Levels.Dressing;
using Confetti.Game.Levels.Stove;
using Confetti.Game.Tests.Drawing;
using Confetti.Game.Tests.Dressing;

namespace Confetti.Game.Tests;

public class TapToCarryTests
{
    /// <summary>
    /// The setting is written before the scene is built, so whatever reads it during the build
    /// finds it on. This callback has to call PartyScene.Build itself.
    /// </summary>
    private static Party TapParty(int seed = 1) => new(seed, build: w =>
    {
        w.Settings[Access.TapToCarryKey] = "true";
        PartyScene.Build(w);
    });

    private static void MoveSlowly(Party p, Vector2 from, Vector2 to, int frames = 12)
    {
        // Starts at 1 because the pointer is already at the start; the last step, at 12/12, lands
        // exactly on the end point.
        for (int i = 1; i <= frames; i++)
        {
            p.Host.MoveWorld(Vector2.Lerp(from, to, i / (float)frames));
            p.Step();
        }
    }

    [Fact]
    public void The_scripted_child_plays_the_whole_party_by_taps_alone()
    {
        using var p = TapParty(seed: 7);
        var lines = new List<string>();
        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Output = lines.Add });
        int carriedFrames = 0;
        // Counted on the world's own tick, since the autoplayer runs inside Until and the test
        // sees no single frames.
        p.World.FrameTicked += w => { if (w.Input.Carrying) carriedFrames++; };
        p.Until(() => player.Finished, 900);

        Assert.False(player.Failed, string.Join("\n", lines));
        // The second word of each "level" line is its id, so the list must match the catalogue in
        // order, with no level missing or repeated.
        var levels = lines.Where(l => l.StartsWith("level ")).Select(l => int.Parse(l.Split(' ')[1])).ToArray();
        Assert.Equal(LevelCatalog.Rows.Select(r => r.Id), levels);
        Assert.StartsWith("reload at ", lines[^1]);
        // No press lasted longer than a tap (0.08 s); everything dragged was carried between taps.
        Assert.InRange(player.LongestPress, 1, 6);
        // 60 * 60 is 3,600 frames, a minute at sixty a second: proof that the play was really
        // carried and not only tapped.
        Assert.True(carriedFrames > 60 * 60, $"{carriedFrames} frames carried");
        Assert.Empty(p.Warnings);
    }

    [Fact]
    public void The_tin_follows_the_pointer_with_the_button_up_and_the_next_tap_drops_it_into_the_stove()
    {
        using var p = TapParty();
        p.EnterLevel<C_MG_Stove>();
        var tin = C_MG_Stove.mc_this!.c_cakeStove!;
        // The tin can be picked up only once its collider is on; a tap before that would miss it.
        p.Until(() => tin.GetComponent<Collider>()!.Enabled, 3, "the tin to rest");
        var from = Party.Pos(tin);

        p.Tap(from);
        MoveSlowly(p, from, StoveAuthoring.Target);
        // The finger has lifted after the tap, yet no release shows in the input while the tin is
        // carried.
        Assert.False(p.World.Input.ButtonUp);
        Assert.True(p.World.Input.Carrying);
        Assert.Equal(StoveAuthoring.Target.X, tin.Transform.Position.X, 3);
        Assert.Equal(StoveAuthoring.Target.Y, tin.Transform.Position.Y, 3);

        p.Tap(StoveAuthoring.Target);
        Assert.False(p.World.Input.Carrying);
        // The door becomes tappable only if the stove took the tin, so this proves more than the
        // end of the carry.
        p.Until(() => C_MG_Stove.mc_this!.c_stoveDoor!.mh_collider!.Enabled, 2, "the door to be tappable");
    }

    [Fact]
    public void The_scripted_child_taking_over_with_the_tin_still_carried_lets_it_go_first_and_bakes()
    {
        using var p = TapParty();
        p.EnterLevel<C_MG_Stove>();
        var tin = C_MG_Stove.mc_this!.c_cakeStove!;
        p.Until(() => tin.GetComponent<Collider>()!.Enabled, 3, "the tin to rest");
        p.Tap(Party.Pos(tin));
        // Stops without a second tap, so the autoplayer is attached while a carry is still open.
        MoveSlowly(p, Party.Pos(tin), new Vector2(0.6f, 0.5f));
        Assert.True(p.World.Input.Carrying);

        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Output = _ => { } });
        p.Until(() => p.InRoomAfter<C_MG_Stove>(), 40, "the stove's play to finish");
        Assert.False(player.Failed);
    }

    [Fact]
    public void Dirty_clothes_and_a_garment_go_by_taps_and_a_finger_that_comes_down_elsewhere_carries_them_there_first()
    {
        using var p = TapParty();
        Wardrobe.Enter(p);
        p.Until(() => Wardrobe.Arrived && Wardrobe.Basket.LocalPosition.X >= C_MG_Dressing.BasketInX, 5, "the guest and the basket");
        var clothes = Wardrobe.Clothes(p);

        // A finger has no hover: between the two taps the pointer stays where the first one lifted.
        p.Tap(Party.Pos(clothes));
        // Ten frames with no pointer movement: the carry must outlast the wait.
        p.Step(10);
        Assert.True(p.World.Input.Carrying);
        p.Tap(Wardrobe.At(Wardrobe.Basket));
        p.Until(() => Wardrobe.Pad.m_doneWork, 8, "the clothes in the basket and the panel in");

        var dress = Wardrobe.Garment(0, 0);
        p.Tap(Wardrobe.Grip(dress));
        Assert.True(dress.IsHeld);
        p.Tap(Wardrobe.Zone(0));
        Assert.False(dress.IsHeld);
        // The hold ends with the tap itself, but the dress is worn only some frames later, hence
        // the wait.
        p.Until(() => dress._used, 3, "the dress to be worn");
        Assert.NotEqual("none", Wardrobe.Worn(0));
    }

    [Fact]
    public void The_first_tap_puts_the_brush_on_the_paper_and_the_second_lifts_it()
    {
        using var p = TapParty();
        Board.Enter(p);
        var pink = Board.Colour("Pink");
        Vector2 a = new(-0.4f, 0.2f), b = new(0.8f, 0.2f), c = new(0.8f, -0.4f);

        p.Tap(a);
        MoveSlowly(p, a, b, 30);
        Assert.True(Board.Painter.IsStroking);
        p.Tap(b);
        Assert.False(Board.Painter.IsStroking);
        MoveSlowly(p, b, c, 30);                 // lifted: moving on paints nothing

        // Run samples the column at 400 pixels a unit, so 0.1 to 0.3 covers about 80 pixels, of
        // which the stroke across y = 0.2 colours about 30.
        Assert.InRange(Board.Run(0.2f, 0.1f, 0.3f, pink), 29, 31);
        // This column lies on the way from b to c. The stroke reaches only some 15 pixels, about
        // 0.04, below y = 0.2, so pink here would mean the brush was still down.
        Assert.Equal(0, Board.Run(0.8f, -0.35f, -0.05f, pink));
    }

    [Fact]
    public void A_stroke_drawn_with_the_button_held_lifts_at_the_release_as_with_the_setting_off()
    {
        using var p = TapParty();
        Board.Enter(p);
        var pink = Board.Colour("Pink");
        Vector2 a = new(-0.4f, 0.2f), b = new(0.8f, 0.2f), c = new(0.8f, -0.4f);

        p.Host.PressWorld(a);
        p.Step();
        MoveSlowly(p, a, b, 30);
        // Here the button stays down for the whole stroke, so its release must end the stroke and
        // not begin a carry.
        p.Host.Release();
        p.Step();
        Assert.False(p.World.Input.Carrying);
        Assert.False(Board.Painter.IsStroking);
        MoveSlowly(p, b, c, 30);                 // lifted: moving on paints nothing

        // The same range as for the tapped stroke: both ways of drawing must leave the same line.
        Assert.InRange(Board.Run(0.2f, 0.1f, 0.3f, pink), 29, 31);
        Assert.Equal(0, Board.Run(0.8f, -0.35f, -0.05f, pink));
    }

    [Fact]
    public void A_tap_on_a_paint_pot_is_a_plain_tap_that_changes_the_colour()
    {
        using var p = TapParty();
        Board.Enter(p);
        p.Tap(Board.Pot(p, "Sky"));
        // A carry left open here would make the next tap on the paper end it instead of starting a
        // stroke.
        Assert.False(p.World.Input.Carrying);
        Assert.Equal(Board.Colour("Sky"), Board.Pad.m_color);
    }
}
