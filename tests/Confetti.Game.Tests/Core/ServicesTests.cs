/*
 * Covers the services that the rooms share: the C_Variable pad of flags, timer and flight points,
 * the curtain's fade routines, and the sound manager's voices and music. Each test builds a Party,
 * calls the service directly and reads its public state. Where exact timing counts, Host.Delta
 * sets the frame length, and routines are started on a bare Runner component so that no room takes
 * part.
 */
using System.Numerics;
using Confetti.Engine;

namespace Confetti.Game.Tests;

public class SharedPadTests
{
    [Fact]
    public void SetMove_aims_the_flight_and_eases_between_the_points()
    {
        using var p = new Party();
        var v = C_Variable.mc_this!;
        // The start is a vector and the end two numbers: this flies from (1, 2) to (3, -1).
        // Progress beyond 1 stays at the end, and half way gives the plain midpoint, (2, 0.5).
        v.f_SetMove(new Vector2(1, 2), 3, -1);
        Assert.Equal((1f, 2f), (v.f_MoveX(0), v.f_MoveY(0)));
        Assert.Equal((3f, -1f), (v.f_MoveX(1), v.f_MoveY(1)));
        Assert.Equal((3f, -1f), (v.f_MoveX(1.3f), v.f_MoveY(1.3f)));
        Assert.Equal(2f, v.f_MoveX(0.5f), 4);
        Assert.Equal(0.5f, v.f_MoveY(0.5f), 4);
    }

    [Fact]
    public void StartFlight_sets_off_from_the_local_place_holds_moves_and_keeps_its_own_course()
    {
        using var p = new Party();
        var v = C_Variable.mc_this!;
        var parent = SceneKit.Obj(p.World, "Shelf", null, new Vector3(5, 5, 0));
        // Under a shelf at (5, 5) the item's world place is (5.5, 4.75), so a flight that read
        // world coordinates would fail the check at progress 0.
        var item = SceneKit.Obj(p.World, "Item", parent.Transform, new Vector3(0.5f, -0.25f, 2));
        // Raised beforehand so that the check below shows StartFlight lowering it.
        v.m_activMove = true;
        var flight = v.f_StartFlight(item.Transform, 1, 1);
        Assert.False(v.m_activMove);
        Assert.Equal(new Vector2(0.5f, -0.25f), flight.At(0)); // local, not world, coordinates
        Assert.Equal(new Vector2(1, 1), flight.At(1));
        // The pad's points are shared and are overwritten here; a flight already under way must
        // keep the end it was given.
        v.f_SetMove(Vector2.Zero, -3, -3); // another item aimed meanwhile
        Assert.Equal(new Vector2(1, 1), flight.At(1));
    }

    [Fact]
    public void Fly_moves_frame_for_frame_as_the_hand_written_loop_and_keeps_the_depth_it_finds()
    {
        using var p = new Party();
        var v = C_Variable.mc_this!;
        var runner = SceneKit.Obj(p.World, "Runner").AddComponent<Runner>();
        var a = SceneKit.Obj(p.World, "A", null, new Vector3(0, 0, 1)).Transform;
        var b = SceneKit.Obj(p.World, "B", null, new Vector3(0, 0, 1)).Transform;
        var flight = v.f_StartFlight(a, 1, -0.5f);
        // Both objects follow the same flight, b through a loop written out here and a through
        // Fly, so they must agree in position and in the frame they finish.
        var byHand = runner.StartRoutine(Loop.Rise(p.World, 1.5f, t => b.LocalPosition = flight.At(t, b.LocalPosition.Z)));
        var flown = runner.StartRoutine(flight.Fly(p.World, 1.5f, a));
        // 1.5 is a rate, not a length in seconds: the flight takes 1 / 1.5 = 0.67 s, so twelve
        // frames of 0.1 s are enough to finish it.
        p.Host.Delta = 0.1f;
        for (int frame = 0; frame < 12; frame++)
        {
            p.Step();
            // The depth changes in mid-flight. Fly must read Z afresh each frame, or the last
            // check would find the old depth of 1 and not -2.
            if (frame == 3) a.LocalPosition = a.LocalPosition with { Z = -2 };
            if (frame == 3) b.LocalPosition = b.LocalPosition with { Z = -2 };
            Assert.Equal(b.LocalPosition, a.LocalPosition);
            Assert.Equal(byHand!.IsDone, flown!.IsDone);
        }
        Assert.True(flown!.IsDone);
        Assert.Equal(new Vector3(1, -0.5f, -2), a.LocalPosition);
    }

    [Fact]
    public void ScaleColor_starts_over_at_zero_and_drops_the_overshoot()
    {
        using var p = new Party();
        var v = C_Variable.mc_this!;
        p.Host.Delta = 0.1f;
        // The new Delta only reaches the world's clock with a step, and f_ScaleColor adds that
        // frame time to the timer.
        p.Step();
        v.m_time = 0.95f;
        // 0.95 + 0.1 passes 1, and the timer goes back to 0 exactly, not to the 0.05 left over.
        v.f_ScaleColor(1);
        Assert.Equal(0f, v.m_time);
        v.f_ScaleColor(1);
        Assert.Equal(0.1f, v.m_time, 4);
        // Rotate adds its 0.1 to the same m_time, so calling both in one frame runs the timer at
        // double speed.
        v.f_Rotate(1); // shares the timer
        Assert.Equal(0.2f, v.m_time, 4);
    }

    [Fact]
    public void SetVariable_clears_the_flags_and_leaves_colour_and_curves()
    {
        using var p = new Party();
        var v = C_Variable.mc_this!;
        v.m_activMove = v.m_doneWork = v.m_particleWork = true;
        v.m_time = 0.7f;
        v.m_color = Color.FromHex("#FF6FA8");
        // Remembered before the reset, to compare the scale curve with itself afterwards.
        float scaleMid = v.f_ScaleItems(0.5f);
        // The argument becomes m_count; the timer and the three flags are cleared.
        v.f_SetVariable(4);
        Assert.Equal(4, v.m_count);
        Assert.Equal(0f, v.m_time);
        Assert.False(v.m_activMove || v.m_doneWork || v.m_particleWork);
        Assert.Equal(Color.FromHex("#FF6FA8"), v.m_color);
        Assert.Equal(scaleMid, v.f_ScaleItems(0.5f));
    }

    /// <summary>
    /// An empty component that exists only to own the routines started by the tests.
    /// </summary>
    private sealed class Runner : Component { }
}

public class CurtainTests
{
    [Fact]
    public void Opening_starts_from_full_opacity_and_a_very_long_frame_ends_a_fade_in_one_step()
    {
        using var p = new Party();
        var holder = SceneKit.Obj(p.World, "Runner").AddComponent<Runner>();
        // Two seconds in one frame is longer than a whole fade, so each fade has to finish in a
        // single step.
        p.Host.Delta = 2f;
        holder.StartRoutine(C_Preloader.IEStartPreloader());
        p.Step(); // one long frame: opacity passes 1 at once
        // At least 1, not equal to it, because a long frame may carry the closing fade past full.
        // The opening fade must still land on exactly 0.
        Assert.True(C_Preloader.mc_this!.Opacity >= 1);
        var open = holder.StartRoutine(C_Preloader.IEDonePreloader());
        p.Step();
        Assert.True(open!.IsDone);
        Assert.Equal(0f, C_Preloader.mc_this.Opacity);
        Assert.False(C_Preloader.mc_this.mh_preloader!.ActiveSelf);

        p.Host.Delta = 1 / 60f;
        p.Step();
        holder.StartRoutine(C_Preloader.IEDonePreloader()); // from closed-or-not, it starts at 1
        // Opacity was 0 and no step has run since, so StartRoutine itself must have carried the
        // routine to its first wait.
        Assert.InRange(C_Preloader.mc_this.Opacity, 0.98f, 1f);
    }

    private sealed class Runner : Component { }
}

public class SoundManagerTests
{
    [Fact]
    public void Effects_use_the_second_voice_while_the_first_is_busy_and_a_third_call_replaces_it()
    {
        using var p = new Party();
        var s = C_SaundMananger.mc_this!;
        s.ma_otherAudio!.Stop(); // the menu may be whooshing its buttons in
        s.ma_otherAudio_0!.Stop();
        // Sound 9 takes the first voice and 26 the second. With both busy, 31 replaces 26 and
        // leaves 9 playing.
        s.f_Saund(9);
        s.f_Saund(26);
        Assert.Same(s.ma_otherClip[9], s.ma_otherAudio!.Clip);
        Assert.Same(s.ma_otherClip[26], s.ma_otherAudio_0!.Clip);
        s.f_Saund(31);
        Assert.Same(s.ma_otherClip[9], s.ma_otherAudio.Clip);
        Assert.Same(s.ma_otherClip[31], s.ma_otherAudio_0.Clip);
        Assert.True(s.ma_otherAudio.IsPlaying && s.ma_otherAudio_0.IsPlaying);
    }

    [Fact]
    public void The_loop_channel_ignores_a_second_id_while_it_plays()
    {
        using var p = new Party();
        var s = C_SaundMananger.mc_this!;
        s.f_SaundLoop(20);
        // Ignored, not queued: sound 3 is heard only when asked for again after f_StopSaundLoop.
        s.f_SaundLoop(3);
        Assert.Same(s.ma_otherClip[20], s.ma_otherAudioLoop!.Clip);
        s.f_StopSaundLoop();
        s.f_SaundLoop(3);
        Assert.Same(s.ma_otherClip[3], s.ma_otherAudioLoop.Clip);
    }

    [Fact]
    public void Clicks_restart_and_the_player_voice_loops_only_for_footsteps()
    {
        using var p = new Party();
        var s = C_SaundMananger.mc_this!;
        s.f_PlayerMuve(0);
        Assert.True(s.ma_playerAudio!.Loop && s.ma_playerAudio.IsPlaying);
        // Footsteps and single sounds share one voice, so f_Player has to clear the Loop left on
        // by f_PlayerMuve or the clip would repeat.
        s.f_Player(1);
        Assert.False(s.ma_playerAudio.Loop);
        Assert.Same(s.ma_playerClip[1], s.ma_playerAudio.Clip);
        s.f_PlayerStop();
        Assert.False(s.ma_playerAudio.IsPlaying);
        s.f_Click(1);
        // Lets the click play a little, so that a Time of 0 after the second call proves a
        // restart.
        p.Seconds(0.05f);
        s.f_Click(1);
        Assert.Equal(0, s.ma_UIAudio!.Time);
    }

    [Fact]
    public void Music_10_stays_silent_for_18_5_s_after_the_fade_out()
    {
        using var p = new Party();
        var s = C_SaundMananger.mc_this!;
        var music = s.ma_bgAudio!;
        // Counted from this call, the clip has changed by 1.3 s, the volume is still 0 at 19.6 s,
        // is rising by 20.2 s and is practically full by 21.5 s.
        s.f_BGSaund(10);
        p.Seconds(1.3f);
        Assert.Same(s.ma_bgClip[10], music.Clip);
        Assert.Equal(0f, music.Volume);
        p.Seconds(18.3f);
        Assert.Equal(0f, music.Volume);
        p.Seconds(0.6f);
        Assert.True(music.Volume > 0);
        p.Seconds(1.3f);
        Assert.True(music.Volume >= 0.99f);
    }

    [Fact]
    public void Music_past_the_table_fades_out_and_stays_silent()
    {
        using var p = new Party();
        var s = C_SaundMananger.mc_this!;
        var before = s.ma_bgAudio!.Clip;
        // No clip exists for this id, so the old one stays on the source and only its volume drops
        // to 0.
        s.f_BGSaund(12);
        p.Seconds(3f);
        Assert.Same(before, s.ma_bgAudio.Clip);
        Assert.Equal(0f, s.ma_bgAudio.Volume);
    }

    [Fact]
    public void Every_sound_of_the_tables_loads()
    {
        using var p = new Party();
        var s = C_SaundMananger.mc_this!;
        // One empty slot in any of the four clip tables fails here.
        Assert.All(s.ma_bgClip.Concat(s.ma_UIClip).Concat(s.ma_playerClip).Concat(s.ma_otherClip), Assert.NotNull);
        Assert.DoesNotContain(p.Warnings, w => w.Contains("Saund/"));
    }
}
