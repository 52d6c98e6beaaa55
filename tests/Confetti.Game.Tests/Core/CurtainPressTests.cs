/*
 * Samples the curtain on each world frame during a change of level and checks when it stops a
 * press. Watch hooks the frame tick, runs the change and returns the samples, which
 * AssertBlockedUntilHalfOpen judges against C_Preloader.PassThrough. Two tests feed that pair from
 * different transitions; the last one drags an object while the curtain is still fading.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Garlands;
using Confetti.Game.Levels.Stove;

namespace Confetti.Game.Tests;

/// <summary>Presses while the curtain moves: none while it closes or is closed; through once it is opening and below half.</summary>
public class CurtainPressTests
{
    private static C_Preloader Curtain => C_Preloader.mc_this!;

    /// <summary>Frames of one change of level: the curtain's opacity, whether it was opening, and whether a press in the middle of the screen met it.</summary>
    private static List<(float Opacity, bool Opening, bool Blocked)> Watch(Party p, Action change)
    {
        var frames = new List<(float, bool, bool)>();
        float last = 0;
        bool opening = false;
        void Look(World w)
        {
            // Frames without an active curtain object are skipped. The first drop in opacity sets
            // opening and it stays set: 0.4, 1.0, 0.9 gives false, false, true.
            var c = Curtain;
            if (!(c.mh_preloader?.ActiveSelf ?? false)) return;
            if (c.Opacity < last) opening = true;
            last = c.Opacity;
            var hit = w.Physics.Pick(w.Camera.PressRay(new Vector2(w.Camera.PixelWidth / 2f, w.Camera.PixelHeight / 2f)));
            frames.Add((c.Opacity, opening, hit?.GameObject == c.mh_preloader));
        }
        // Hooked before the change runs, so frames stepped inside it are sampled too; the finally
        // unhooks even if the change or the wait throws.
        p.World.FrameTicked += Look;
        try
        {
            change();
            p.Until(() => p.Settled, 10);
        }
        finally { p.World.FrameTicked -= Look; }
        return frames;
    }

    private static void AssertBlockedUntilHalfOpen(List<(float Opacity, bool Opening, bool Blocked)> frames)
    {
        // The loop below would pass on an empty or one-sided list, so each of the three phases
        // must first be seen at least once.
        Assert.Contains(frames, f => !f.Opening);
        Assert.Contains(frames, f => f.Opening && f.Blocked);
        Assert.Contains(frames, f => f.Opening && !f.Blocked);
        // An opening curtain at exactly PassThrough still counts as blocking.
        foreach (var (opacity, opening, blocked) in frames)
            Assert.True(blocked == (!opening || opacity >= C_Preloader.PassThrough),
                $"opacity {opacity:0.000} {(opening ? "opening" : "closing or closed")}: {(blocked ? "blocked" : "let through")}");
    }

    [Fact]
    public void Between_rooms_the_curtain_takes_presses_while_it_closes_is_closed_and_opens_to_half_and_lets_them_through_after()
    {
        using var p = new Party();
        var frames = Watch(p, () => { p.Seconds(1.2f); p.Tap(C_MG_StartPlay()); });
        AssertBlockedUntilHalfOpen(frames);
    }

    [Fact]
    public void Between_garland_stages_the_hubs_own_curtain_does_the_same()
    {
        using var p = new Party();
        // Entered outside Watch, so only the change of stage is sampled.
        p.EnterLevel<C_MG_Garlands>();
        var frames = Watch(p, () => C_MG_Garlands.mc_this!.f_NextLevel());
        AssertBlockedUntilHalfOpen(frames);
    }

    [Fact]
    public void A_child_who_follows_the_stoves_hint_before_the_fade_ends_carries_the_tin_into_the_stove()
    {
        using var p = new Party();
        // The sequencer steps on from the stored id, so one below the stove's lands on the stove.
        p.Sequencer.m_idLevel = LevelCatalog.IdOf<C_MG_Stove>() - 1;
        p.Sequencer.f_NextLevel();
        var tin = C_MG_Stove.mc_this!.c_cakeStove!;
        // Needs both the tin's collider enabled and the curtain letting presses through; the
        // assert after it proves the curtain is still there, without which the drag would not be
        // early.
        p.Until(() => tin.GetComponent<Collider>() is { Enabled: true } && !Curtain.TakesPresses, 4, "the tin to rest with presses let through");
        Assert.True(Curtain.mh_preloader!.ActiveSelf, "the curtain had already gone: nothing was early");

        p.Host.Drag(Party.Pos(tin), StoveAuthoring.Target, 12);
        // The door's collider coming on is the evidence that the dragged tin was accepted.
        p.Until(() => C_MG_Stove.mc_this!.c_stoveDoor!.mh_collider!.Enabled, 2, "the door to be tappable");
    }

    private static Component C_MG_StartPlay() => Confetti.Game.Levels.Menu.C_MG_Start.mc_this!.c_play!;
}
