/*
 * Drives the pointing finger and the sparkle emitters inside a running Party and checks where they
 * are at given moments. Each test starts a motion or celebration through the controllers, advances
 * the clock by steps or seconds, then reads positions, burst counts and the current sound clip.
 * The time windows matter as much as the values, because the routines only advance when the Party
 * steps.
 */
using System.Numerics;
using Confetti.Engine;

namespace Confetti.Game.Tests;

public class FingerTests
{
    private static Vector2 At(C_Finger f) => new(f.mh_finger!.Position.X, f.mh_finger.Position.Y);

    [Fact]
    public void A_two_point_swing_goes_there_in_about_1_43_s_and_comes_back()
    {
        using var p = new Party();
        var f = C_Finger.mc_this!;
        float z = f.mh_finger!.Position.Z;
        // One way takes about 1.43 s, so the waits add up to 0.7 s (half way out), 1.45 s (just
        // past the far end), 2.15 s (half way back) and 2.9 s (just past home, due at 2.86 s).
        f.f_FingerMuve(Vector2.Zero, new Vector2(1, 0), false);
        p.Seconds(0.7f);
        Assert.InRange(At(f).X, 0.3f, 0.7f);
        p.Seconds(0.75f);
        Assert.Equal(1f, At(f).X, 2);
        p.Seconds(0.7f);
        Assert.InRange(At(f).X, 0.3f, 0.7f); // on the way back
        p.Seconds(0.75f);
        Assert.Equal(0f, At(f).X, 2);
        Assert.Equal(z, f.mh_finger.Position.Z);
    }

    [Fact]
    public void A_one_axis_vertical_glide_repeats_from_the_bottom()
    {
        using var p = new Party();
        var f = C_Finger.mc_this!;
        // The overload with two floats takes the bottom and top Y; X is held at 0.
        f.f_FingerMuve(-0.5f, 0.5f, false);
        p.Step();
        Assert.Equal(0f, At(f).X);
        Assert.InRange(At(f).Y, -0.5f, -0.45f);
        // This passes the 1.43 s of one glide. A swing that turned round would still be near the
        // top at 0.5, so a Y near -0.5 proves the restart.
        p.Seconds(1.45f);
        Assert.InRange(At(f).Y, -0.5f, -0.4f); // jumped back to the start
    }

    [Fact]
    public void FingerDone_parks_at_once_and_marks_the_hint_seen()
    {
        using var p = new Party();
        var f = C_Finger.mc_this!;
        // An uneven scale, so that the return to Vector3.One below shows that parking resets it.
        f.f_FingerScale(new Vector2(0.2f, 0.3f));
        f.f_FingerMuve(Vector2.Zero, Vector2.One, true);
        p.Seconds(0.5f);
        f.f_FingerDone();
        Assert.True(f.m_fingerWork);
        Assert.Equal(new Vector3(0, -3, f.mh_finger!.LocalPosition.Z), f.mh_finger.LocalPosition);
        Assert.Equal(Vector3.One, f.mh_finger.LocalScale);
        // Parking must also end the swing: a routine still running would have moved the finger off
        // -3 by now.
        p.Seconds(0.5f);
        Assert.Equal(-3f, f.mh_finger.LocalPosition.Y);
    }
}

public class SparklesTests
{
    [Fact]
    public void A_celebration_plays_eight_group_bursts_in_about_2_7_s_with_one_long_sparkle_sound()
    {
        using var p = new Party();
        var c = C_Particle.mc_thic!;
        var groupA = c.mh_particleStar[0]!;
        var groupB = c.mh_particleStar[2]!;
        var times = new List<double>();
        // Bursts are counted from here, so any played earlier do not matter.
        int a0 = groupA.BurstsPlayed, b0 = groupB.BurstsPlayed;
        C_Particle.f_NextLevel();
        var sound = C_SaundMananger.mc_this!.ma_otherAudio_1!;
        Assert.Same(C_SaundMananger.mc_this.ma_otherClip[2], sound.Clip);
        double start = p.World.Time.Time;
        int seen = 0;
        // The loop runs on past the last burst, due at 2.73 s, so a ninth would be caught by the
        // count.
        for (int i = 0; i < 240; i++)
        {
            p.Step();
            // The two watched emitters are added together and at most one time is noted per step,
            // so the eight entries need bursts in eight different frames.
            int n = groupA.BurstsPlayed - a0 + groupB.BurstsPlayed - b0;
            if (n > seen) { times.Add(p.World.Time.Time - start); seen = n; }
        }
        Assert.Equal(8, times.Count);
        var expected = new[] { 0.2, 0.4, 0.9, 1.4, 1.57, 1.73, 2.23, 2.73 };
        for (int i = 0; i < 8; i++) Assert.InRange(times[i], expected[i] - 0.06, expected[i] + 0.06);
        Assert.InRange(groupB.Transform.Position.X, -0.8f, 0.8f);
        Assert.Equal(-5f, groupB.Transform.Position.Z);
    }

    [Fact]
    public void DoneWork_stops_the_celebration_at_once()
    {
        using var p = new Party();
        var e = C_Particle.mc_thic!.mh_particleStar[0]!;
        C_Particle.f_NextLevel();
        // At 0.5 s the bursts due at 0.2 and 0.4 s are over and the later ones are still waiting;
        // the three seconds below would let them play if stopping failed.
        p.Seconds(0.5f);
        int played = e.BurstsPlayed;
        C_Particle.f_DoneWork();
        p.Seconds(3);
        Assert.Equal(played, e.BurstsPlayed);
    }

    [Fact]
    public void A_burst_puts_all_five_emitters_in_front_of_the_item()
    {
        using var p = new Party();
        // The second argument supplies the depth: an item at Z 0 with -0.1 puts the emitters at Z
        // -0.1.
        C_Particle.f_ActivParticle(new Vector3(1, 2, 0), -0.1f);
        foreach (var e in C_Particle.mc_thic!.mh_particleStar)
            Assert.Equal(new Vector3(1, 2, -0.1f), e!.Transform.Position);
        Assert.Same(C_SaundMananger.mc_this!.ma_otherClip[1], C_SaundMananger.mc_this.ma_otherAudio_1!.Clip);
        p.Step();
        Assert.True(C_Particle.mc_thic.mh_particleStar[4]!.ParticleCount > 0);
    }
}
