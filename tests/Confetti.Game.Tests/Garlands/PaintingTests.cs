using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Garlands;
using static Confetti.Game.Tests.Garlands.Workshop;

namespace Confetti.Game.Tests.Garlands;

/// <summary>The brushes and the pictures they paint (the hearts stand for all four painting stages).</summary>
public class PaintingTests
{
    private static C_MG_Heart Hearts => C_MG_Heart.mc_this!;

    private static (Party P, C_BrushHeart Brush) HeartsReady()
    {
        var p = new Party();
        GoTo(p, 2);
        var brush = Hearts.c_brushHeart!;
        BrushReady(p, brush);
        return (p, brush);
    }

    [Fact]
    public void A_heart_completes_at_the_release_not_while_held_and_two_on_one_release_burst_once_each_with_one_stage_end()
    {
        var (p, brush) = HeartsReady();
        using var _ = p;
        HoldTipAt(p, brush, Party.Pos(Hearts.c_heart[2]!));
        // Two hearts fully painted while the brush is still down: nothing completes yet.
        C_Drawing.mc_this!.f_GetColor(0);
        C_Drawing.mc_this.f_GetColor(1);
        p.Seconds(0.5f);
        Assert.All(Hearts.c_heart.Take(2), h => Assert.True(h!._activLatter));
        Assert.Equal(3, Pad.m_count);

        C_Drawing.mc_this.f_GetColor(2);
        int bursts = Stars.BurstsPlayed;
        p.Host.Release();
        p.Step();
        Assert.Equal(3, Stars.BurstsPlayed - bursts); // one burst per heart, in the release frame
        Assert.Equal(0, Pad.m_count);
        Assert.All(Hearts.c_heart, h => Assert.False(h!._activLatter));
        p.Seconds(0.25f);
        Assert.Equal(4, Stars.BurstsPlayed - bursts); // and one celebration
        // The brush goes home, the next button comes once.
        p.Until(() => Button.IsPressable, 2);
        p.Until(() => Vector2.Distance(new(brush.Transform.LocalPosition.X, brush.Transform.LocalPosition.Y), brush.Parking) < 0.01f, 2);
        Assert.False(Pressable(brush));
    }

    [Fact]
    public void A_release_far_from_every_heart_still_tests_them_and_one_below_80_percent_waits()
    {
        var (p, brush) = HeartsReady();
        using var _ = p;
        C_Drawing.mc_this!.f_GetColor(1);
        p.Tap(new Vector2(1.5f, -0.7f)); // nowhere near
        Assert.False(Hearts.c_heart[1]!._activLatter);
        Assert.True(Hearts.c_heart[0]!._activLatter);
        Assert.Equal(2, Pad.m_count);
    }

    [Fact]
    public void A_press_during_the_brush_s_flight_back_does_nothing()
    {
        var (p, brush) = HeartsReady();
        using var _ = p;
        HoldTipAt(p, brush, new Vector2(0.3f, 0.6f));
        p.Host.Release();
        p.Step(5);
        Assert.False(Pad.m_activMove);
        var flying = Party.Pos(brush);
        p.Host.PressWorld(flying);
        p.Step(3);
        Assert.False(brush.IsPainting);
        p.Host.Release();
        p.Step();
        // It lands where it works, usable again; a stroke is possible then.
        BrushReady(p, brush);
        Assert.Equal(new Vector2(-0.93f, -0.25f), new Vector2(brush.Transform.LocalPosition.X, brush.Transform.LocalPosition.Y));
        p.Host.PressWorld(Party.Pos(brush));
        p.Step();
        Assert.True(brush.IsPainting);
    }

    [Fact]
    public void The_hint_shows_on_each_arrival_until_the_first_press()
    {
        var (p, brush) = HeartsReady();
        using var _ = p;
        var finger = C_Finger.mc_this!;
        Assert.False(finger.m_fingerWork);
        Assert.True(finger.mh_finger!.Position.Y > -2);
        HoldTipAt(p, brush, new Vector2(0.3f, 0.6f));
        Assert.True(finger.m_fingerWork);
        p.Host.Release();
        BrushReady(p, brush);
        Assert.True(finger.mh_finger.Position.Y < -2); // parked: no hint once the child has painted
    }

    [Fact]
    public void Paint_lands_under_the_tip_on_a_tilted_heart_and_a_stroke_beside_it_does_not_count()
    {
        var (p, brush) = HeartsReady();
        using var _ = p;
        var heart = Hearts.c_heart[0]!;
        var tex = brush.mh_textureHeart[0]!;
        // Tilt it well over (a turn of about 23°) and make it a little larger than drawn.
        heart.Transform.LocalRotation = new Quaternion(0, 0, 0.2f, 1);
        heart.f_StartScale(1.3f);
        var centre = Party.Pos(heart);
        // A point on the heart's left lobe, as the child sees it.
        var lobe = new Vector2(heart.Transform.TransformPoint(new Vector3(-0.12f, 0.08f, 0)).X, heart.Transform.TransformPoint(new Vector3(-0.12f, 0.08f, 0)).Y);
        Assert.True(Near(PixelUnder(heart, tex, lobe), Color.White, 0.2f) || PixelUnder(heart, tex, lobe).R > 0.8f);
        HoldTipAt(p, brush, lobe);
        p.Host.Release();
        p.Step();
        var red = Color.FromHex("#F2545B");
        var under = PixelUnder(heart, tex, lobe);
        Assert.True(Near(under, red, 0.12f), $"the paint is not under the tip: {under}");
        Assert.True(Canvas.PaintedShare(0) > 0);

        // Beside the tilted heart, where it would lie upright at scale 1: no paint counts for it.
        BrushReady(p, brush);
        float before = Canvas.PaintedShare(0);
        var beside = heart.Transform.TransformPoint(new Vector3(0.32f, 0.3f, 0));
        // Round the hearts, not across them, then a short stroke there.
        HoldTipAt(p, brush, new Vector2(-1.2f, 0.9f), new Vector2(beside.X, 0.9f), new Vector2(beside.X, beside.Y), new Vector2(beside.X + 0.05f, beside.Y + 0.05f));
        p.Host.Release();
        p.Step();
        Assert.Equal(before, Canvas.PaintedShare(0));
        Assert.True(centre.X < beside.X);
    }
}
