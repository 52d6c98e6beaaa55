using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Garlands;
using static Confetti.Game.Tests.Garlands.Workshop;

namespace Confetti.Game.Tests.Garlands;

/// <summary>The letters: painting's end, the sequin shaker, and hanging them in their slots.</summary>
public class LettersTests
{
    /// <summary>Paints every letter at once and releases: the last one ends the painting.</summary>
    private static void PaintAll(Party p)
    {
        BrushReady(p, Letters.c_brushLatters!);
        for (int i = 0; i < Letters.c_laters.Length; i++) C_Drawing.mc_this!.f_GetColor(i);
        // The last stroke ends below the letters.
        HoldTipAt(p, Letters.c_brushLatters!, new Vector2(-0.9f, -0.6f));
        p.Host.Release();
        p.Step();
        Assert.All(Letters.c_laters, l => Assert.False(l!._activLatter));
    }

    [Fact]
    public void The_letters_brush_leaves_once_and_rests_at_its_place()
    {
        using var p = new Party();
        Enter(p);
        PaintAll(p);
        var brush = Letters.c_brushLatters!;
        var rest = C_BrushLatters.RestingPlace;
        p.Until(() => Vector2.Distance(new(brush.Transform.LocalPosition.X, brush.Transform.LocalPosition.Y), rest) < 1e-4f, 4);
        // Past the shaker's arrival, nothing else touches the shared flag: a brush that left again would clear it.
        p.Seconds(2.5f);
        Pad.m_activMove = true;
        p.Seconds(3);
        Assert.True(Pad.m_activMove);
        Assert.Equal(rest, new Vector2(brush.Transform.LocalPosition.X, brush.Transform.LocalPosition.Y));
        Assert.False(Pressable(brush));
    }

    [Fact]
    public void The_shaker_comes_a_second_after_the_last_letter_and_the_button_a_second_later()
    {
        using var p = new Party();
        Enter(p);
        PaintAll(p);
        var shaker = Letters.c_sequinsLatters!;
        p.Seconds(0.9f);
        Assert.Equal(C_SequinsLatters.OffScreenX, shaker.Transform.LocalPosition.X);
        p.Seconds(1.0f);
        Assert.False(Button.IsPressable);
        p.Until(() => Pressable(shaker), 0.5f);
        p.Until(() => Button.IsPressable, 1.2f);
    }

    [Fact]
    public void Sequin_0_never_shows_and_the_sixth_closes_the_letter_with_a_burst()
    {
        using var p = new Party();
        Enter(p);
        PaintAll(p);
        var shaker = Letters.c_sequinsLatters!;
        p.Until(() => Pressable(shaker), 3);
        p.Seconds(1.5f); // the celebration is over
        var letter = Letters.c_laters[5]!;
        var spout = shaker.mh_ray!.Position - shaker.Transform.Position;
        p.Host.PressWorld(Party.Pos(shaker));
        p.Step();
        Assert.True(shaker.mh_particle!.ActiveSelf);
        p.Host.MoveWorld(Party.Pos(letter) - new Vector2(spout.X, spout.Y));
        int bursts = Stars.BurstsPlayed;
        p.Step();
        Assert.True(C_SaundMananger.mc_this!.ma_otherAudioLoop!.IsPlaying);
        p.Seconds(0.75f);
        int showing = letter.mh_sequins.Count(s => s!.Enabled);
        Assert.InRange(showing, 3, 4); // one every 0.2 s and a frame
        p.Seconds(1.5f);
        Assert.Equal(new[] { false, true, true, true, true, true, true }, letter.mh_sequins.Select(s => s!.Enabled));
        Assert.False(Pressable(letter));
        Assert.Equal(1, Stars.BurstsPlayed - bursts); // closed once; the shaker passes over it now

        // Away from the letters, the sparkle goes on until the shaker is let go.
        p.Host.MoveWorld(new Vector2(1f, -0.6f));
        p.Step(5);
        Assert.True(C_SaundMananger.mc_this.ma_otherAudioLoop.IsPlaying);
        p.Host.Release();
        p.Step();
        Assert.False(C_SaundMananger.mc_this.ma_otherAudioLoop.IsPlaying);
        Assert.False(shaker.mh_particle.ActiveSelf);
    }


    /// <summary>Drops letter <paramref name="letter"/> so that it lands on slot <paramref name="slot"/> and waits for its flight.</summary>
    private static void Hang(Party p, int letter, int slot)
    {
        var l = Letters.c_laters[letter]!;
        // Upright, so no neighbour's corner lies over the place the finger goes down.
        if (!l.IsHanging) l.Transform.LocalRotation = Quaternion.Identity;
        p.Until(() => Pad.m_activMove, 2);
        Drop(p, Party.Pos(l), GarlandsAuthoring.SlotPlace(slot) - new Vector2(0, 0.3f));
        p.Until(() => Pad.m_activMove, 2);
        p.Step();
    }

    [Fact]
    public void A_letter_drops_only_into_one_of_its_own_free_slots()
    {
        using var p = new Party();
        GoTo(p, 1);
        p.Seconds(1.1f);
        var ps = (Letters.c_laters[2]!, Letters.c_laters[3]!); // the two P's list both P slots
        var slotP2 = Letters.c_laters[3]!.c_lattersTrigger[0]!;
        Assert.Contains(slotP2, ps.Item1.c_lattersTrigger);

        Hang(p, 2, 3); // the first P takes the second P's slot
        Assert.True(ps.Item1.IsHanging);
        Assert.Same(slotP2.Transform, ps.Item1.Transform.Parent);
        Assert.True(slotP2._used);

        Hang(p, 3, 3); // that slot is used: the other P flies back
        Assert.False(ps.Item2.IsHanging);
        Assert.Equal(ps.Item2._startPos, ps.Item2.Transform.LocalPosition);
        Hang(p, 3, 0); // an H's slot is not a P's
        Assert.False(ps.Item2.IsHanging);
        Hang(p, 3, 2);
        Assert.True(ps.Item2.IsHanging);
        Assert.Equal(11, Pad.m_count);
        Assert.False(Button.IsPressable);
    }

    [Fact]
    public void Holding_a_letter_lights_its_free_slots_only_and_the_thirteenth_ends_the_stage()
    {
        using var p = new Party();
        GoTo(p, 1);
        p.Seconds(1.1f);
        var y = Letters.c_laters[4]!; // a Y: its slot and the last letter's
        p.Host.PressWorld(Party.Pos(y));
        p.Step();
        var lit = p.World.FindObjectsOfType<C_LattersTrigger>().Where(t => t.mh_collider!.Enabled).ToList();
        Assert.Equal(new[] { "Slot_12_Y", "Slot_4_Y" }, lit.Select(t => t.Name).Order());
        p.Host.Release();
        p.Step();
        Assert.DoesNotContain(p.World.FindObjectsOfType<C_LattersTrigger>(), t => t.mh_collider!.Enabled);

        for (int i = 0; i < 12; i++) Hang(p, i, i);
        Assert.Equal(1, Pad.m_count);
        Assert.False(Button.IsPressable);
        Hang(p, 12, 12);
        Assert.Equal(0, Pad.m_count);
        p.Until(() => Button.IsPressable, 1.5f);
    }

    [Fact]
    public void A_letter_hung_within_the_first_second_is_not_made_draggable_again()
    {
        using var p = new Party();
        Enter(p);
        foreach (var l in Letters.c_laters) l!._activLatter = false;
        // Straight into the hanging, without the curtain, so a letter can be hung before its first second is up.
        Letters.f_PutGarland();
        p.Step();
        var letter = Letters.c_laters[0]!;
        Hang(p, 0, 0);
        Assert.True(letter.IsHanging);
        p.Seconds(0.8f); // the slots' first blink is over
        Assert.False(Pressable(letter));
        var at = letter.Transform.Position;
        Drop(p, Party.Pos(letter), new Vector2(0, -0.5f));
        Assert.Equal(at, letter.Transform.Position);
    }
}
