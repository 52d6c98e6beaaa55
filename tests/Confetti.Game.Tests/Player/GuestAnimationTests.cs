/*
 * Checks the guests' animations on a built party, from the operations that set animator triggers
 * to the shape of the clips. A test sets up the stage, triggers or plays a state, steps the world,
 * then reads the animator's current state or the positions, turns and scales of the rig's parts.
 * Whole poses are flattened into number arrays so that two moments can be compared by one
 * distance. The last test checks the curve smoothing alone, without a party.
 */
using System.Numerics;
using Confetti.Engine;
using static Confetti.Game.Tests.Player.Guests;

namespace Confetti.Game.Tests.Player;

public class GuestAnimationTests
{
    /// <summary>
    /// The order fixes the layout of a pose: ten parts with five numbers each give 50 values, so
    /// two poses can be compared position by position.
    /// </summary>
    private static readonly string[] s_parts =
    {
        GuestRig.Rig, GuestRig.LegL, GuestRig.LegR, GuestRig.Body, GuestRig.ArmL, GuestRig.ArmR, GuestRig.Head,
        GuestRig.Features, GuestRig.HairFront, GuestRig.Shadow,
    };

    /// <summary>The pose of guest <paramref name="id"/>: per part position x, y, turn and scale x, y.</summary>
    private static float[] Pose(int id)
    {
        var guest = Guest.mh_player[id]!;
        var v = new List<float>();
        foreach (var path in s_parts)
        {
            var t = GuestRig.Find(guest, path)!;
            // Degrees are divided by 100 so that turns do not drown out positions and scales: a
            // turn of 50 degrees counts as much as a shift of 0.5.
            v.AddRange(new[] { t.LocalPosition.X, t.LocalPosition.Y, t.EulerZ / 100f, t.LocalScale.X, t.LocalScale.Y });
        }
        return v.ToArray();
    }

    /// <summary>
    /// Straight-line distance over all the values; one part turned by 30 degrees and nothing else
    /// gives 0.3.
    /// </summary>
    private static float Distance(float[] a, float[] b) => MathF.Sqrt(a.Zip(b, (x, y) => (x - y) * (x - y)).Sum());

    private static float Part(int id, string path, Func<Transform, float> read) => read(GuestRig.Find(Guest.mh_player[id]!, path)!);

    /// <summary>Plays <paramref name="state"/> on guest 0 from its start and samples the pose every 0.1 s.</summary>
    private static List<float[]> Track(Party p, string state, float seconds)
    {
        Animator(0).Play(state);
        var poses = new List<float[]>();
        for (float t = 0; t < seconds; t += 0.1f)
        {
            p.Seconds(0.1f);
            // A move that has ended has gone to another state, so its track stops there and holds
            // no poses of the state that follows. Tracks can therefore differ in length.
            if (Animator(0).CurrentState != state) break;
            poses.Add(Pose(0));
        }
        return poses;
    }

    private static Party Stage()
    {
        var p = new Party();
        Guest.f_ChoisePlayer();
        Guest.f_MuvePlayer(2.85f); // guest 1 in the middle, guest 0 off to the right: only the animators matter here
        p.Step();
        return p;
    }

    /// <summary>
    /// Each row pairs a method name, called by reflection, with the states it may lead to. Where
    /// several are listed, any one is accepted.
    /// </summary>
    public static TheoryData<string, string[]> Operations() => new()
    {
        { "f_Iddle", new[] { "Idle" } },
        { "f_Walk", new[] { "Walk" } },
        { "f_Happy", new[] { "Happy_0", "Happy_1", "Happy_2", "Happy_3" } },
        { "f_LookLeft", new[] { "LookingLeft_0" } },
        { "f_LookRight", new[] { "LookingRight_0" } },
        { "f_Dealing", new[] { "Dealing" } },
        { "f_WalkGifts", new[] { "WalkGift" } },
        { "f_IdleGift", new[] { "IdleGift" } },
        { "f_DoneWork", new[] { "Finish_0", "Finish_1" } },
        { "f_Final", new[] { "Happy_0", "Happy_1", "Happy_2", "Happy_3" } },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_sets_its_trigger_on_that_guest_only(string operation, string[] states)
    {
        using var p = Stage();
        // Guest 3 is sent walking so the operation is tried while another guest is busy. It is
        // guests 0 and 2 that are later checked for being left alone.
        if (operation != "f_Walk" && operation != "f_Iddle") Anim.f_Walk(3); // something else going on elsewhere
        p.Step();
        typeof(C_Animation).GetMethod(operation)!.Invoke(Anim, new object[] { 1 });
        // Triggers are taken up by the animator during a step, so the state can be read only after
        // this one.
        p.Step();
        Assert.Contains(Animator(1).CurrentState, states);
        Assert.Equal("Idle", Animator(0).CurrentState);
        Assert.Equal("Idle", Animator(2).CurrentState);
    }

    [Fact]
    public void A_reaction_clears_the_walk_it_interrupts_and_the_finale_cheer_keeps_the_name()
    {
        using var p = Stage();
        Anim.f_Walk(1);
        Anim.f_Happy(1); // in the same frame: the walk must not be taken afterwards
        Assert.Equal("Idle", Anim.m_name);
        // A walk trigger left behind would pull the guest into walking once the cheer had begun or
        // ended.
        Assert.False(Animator(1).IsTriggerSet("Walk"));
        p.Step();
        Assert.StartsWith("Happy_", Animator(1).CurrentState);
        p.Seconds(2);
        Assert.Equal("Idle", Animator(1).CurrentState);

        Anim.f_Walk(2);
        Anim.f_Final(2);
        // Unlike f_Happy, the finale cheer neither changes the remembered name nor clears the
        // waiting walk; f_DoneWork then does clear it.
        Assert.Equal("Walk", Anim.m_name);
        Assert.True(Animator(2).IsTriggerSet("Walk"));
        Anim.f_DoneWork(2);
        Assert.Same(C_SaundMananger.mc_this!.ma_playerClip[1], Voice.Clip);
        Assert.False(Animator(2).IsTriggerSet("Walk"));
    }

    [Fact]
    public void Ids_outside_the_four_are_ignored()
    {
        using var p = Stage();
        foreach (var op in Operations().Select(r => (string)r[0]))
            foreach (int bad in new[] { -1, 4, 99 })
                typeof(C_Animation).GetMethod(op)!.Invoke(Anim, new object[] { bad });
        p.Step();
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal("Idle", Animator(i).CurrentState));
    }

    [Fact]
    public void The_four_cheers_and_two_finishes_are_moves_of_their_own_and_each_ends_back_at_rest()
    {
        using var p = Stage();
        var rest = Pose(0);
        string[] moves = { "Happy_0", "Happy_1", "Happy_2", "Happy_3", "Finish_0", "Finish_1", "Dealing" };
        // The moves play one after another on guest 0, each sampled for at most 2.5 seconds.
        var tracks = moves.ToDictionary(m => m, m => Track(p, m, 2.5f));
        foreach (var m in moves)
        {
            float big = m == "Dealing" ? 0.2f : 0.5f; // the "oh!" is a small move by design
            Assert.True(tracks[m].Max(pose => Distance(pose, rest)) > big, $"{m} hardly moves");
            // After the last track this proves the move ended by itself: one still running after
            // its 2.5 seconds would fail here.
            Assert.Equal("Idle", Animator(0).CurrentState);
            p.Seconds(0.2f);
        }
        for (int a = 0; a < moves.Length; a++)
            for (int b = a + 1; b < moves.Length; b++)
            {
                var (ta, tb) = (tracks[moves[a]], tracks[moves[b]]);
                int n = Math.Min(ta.Count, tb.Count);
                // Samples at the same time are compared over the shorter track, and the largest
                // gap counts. Two moves may share a start and an end as long as they clearly part
                // somewhere.
                float apart = Enumerable.Range(0, n).Max(i => Distance(ta[i], tb[i]));
                Assert.True(apart > 0.4f, $"{moves[a]} and {moves[b]} look alike");
            }
        p.Seconds(3.5f); // a blink and a breath later, the guest stands as it stood
        // Idle is restarted so the reference pose is taken at its beginning. The limit below
        // leaves room for the small motion of idling: 0.08 equals one part turned by 8 degrees.
        Animator(0).Play("Idle");
        p.Step();
        var idle = Pose(0);
        Animator(0).Play("Happy_0");
        p.Seconds(1.6f);
        Assert.True(Distance(Pose(0), idle) < 0.08f, "a cheer left a part out of place");
    }

    [Fact]
    public void The_walk_lifts_one_foot_then_the_other_and_swings_the_arms()
    {
        using var p = Stage();
        Animator(0).Play("Walk");
        // The two samples lie 0.3 seconds apart, when the feet must have changed roles.
        p.Seconds(0.15f);
        float leftUp = Part(0, GuestRig.LegL, t => t.LocalPosition.Y), rightDown = Part(0, GuestRig.LegR, t => t.LocalPosition.Y);
        float armAt1 = Part(0, GuestRig.ArmL, t => t.EulerZ);
        p.Seconds(0.3f);
        float leftDown = Part(0, GuestRig.LegL, t => t.LocalPosition.Y), rightUp = Part(0, GuestRig.LegR, t => t.LocalPosition.Y);
        float armAt2 = Part(0, GuestRig.ArmL, t => t.EulerZ);
        // Both comparisons are needed: a hop with both feet level would fail the first, and a limp
        // that lifts only the left foot would fail the second.
        Assert.True(leftUp > rightDown + 0.02f && rightUp > leftDown + 0.02f, "the feet do not take turns");
        Assert.True(MathF.Abs(armAt1 - armAt2) > 15, "the arms do not swing");
        Assert.Equal("Walk", Animator(0).CurrentState); // it loops
        p.Seconds(3);
        Assert.Equal("Walk", Animator(0).CurrentState);
    }

    /// <summary>
    /// The guest faces the viewer, so its own left is the screen's right: a look left moves the
    /// face toward positive x and turns the head below -3 degrees. For a look right both signs
    /// flip.
    /// </summary>
    [Theory]
    [InlineData("LookingLeft_0", 1)]
    [InlineData("LookingRight_0", -1)]
    public void A_look_turns_the_face_to_the_guests_own_side_and_comes_back(string state, int screenSide)
    {
        using var p = Stage();
        var eyesBefore = GuestRig.Renderer(Guest.mh_player[0]!, GuestRig.Eyes)!.Sprite;
        Animator(0).Play(state);
        p.Seconds(0.6f);
        Assert.True(Part(0, GuestRig.Features, t => t.LocalPosition.X) * screenSide > 0.02f, "the face did not turn");
        Assert.True(Part(0, GuestRig.Head, t => t.EulerZ) * screenSide < -3, "the head did not tilt toward the look");
        // The eyes show the look by a different sprite, not only by moving with the face.
        Assert.NotSame(eyesBefore, GuestRig.Renderer(Guest.mh_player[0]!, GuestRig.Eyes)!.Sprite);
        p.Seconds(1.4f);
        Assert.Equal("Idle", Animator(0).CurrentState);
        Assert.Equal(0f, Part(0, GuestRig.Features, t => t.LocalPosition.X), 2);
    }

    [Fact]
    public void A_new_move_blends_from_the_pose_it_takes_over_instead_of_jumping()
    {
        using var p = Stage();
        Animator(0).Play("Happy_1");
        p.Seconds(0.25f); // both arms are up
        float up = Part(0, GuestRig.ArmR, t => t.EulerZ);
        Anim.f_Iddle(0);
        p.Step();
        // Read one frame after the change, when a move without blending would already have put the
        // arm at its idle angle.
        float next = Part(0, GuestRig.ArmR, t => t.EulerZ);
        Assert.True(MathF.Abs(next - up) < 30, $"the arm jumped from {up:0} to {next:0} degrees");
        // Once the blend time has passed, with a small margin, the arm must hang within its idle
        // range of 5 to 16 degrees.
        p.Seconds(GuestClips.Blend + 0.05f);
        Assert.InRange(Part(0, GuestRig.ArmR, t => t.EulerZ), 5, 16);
    }

    [Fact]
    public void Smooth_slopes_never_overshoot_a_key_that_turns_back_or_holds()
    {
        // The values climb to 10, hold, then fall. A smoothing that carried the climb's slope
        // through the second key would bulge above 10 during the hold, which the sampling below
        // would catch.
        var keys = GuestClips.Smooth(new[] { (0f, 0f), (0.2f, 10f), (0.4f, 10f), (0.6f, 2f), (1f, 0f) }, loop: false, length: 1);
        var curve = new Curve(keys);
        for (float t = 0; t <= 1; t += 0.01f) Assert.InRange(curve.Evaluate(t), -1e-3f, 10 + 1e-3f);
        Assert.Equal(0f, keys[1].OutTangent); // the top and the hold are flat
        Assert.True(keys[3].InTangent < 0);   // the way down keeps going down
        // The loop rises by 1 over the last quarter and by 1 over the first, a slope of 4 on both
        // sides of the seam. A flat tangent there would make the motion pause on each round.
        var loop = GuestClips.Smooth(new[] { (0f, 0f), (0.25f, 1f), (0.75f, -1f), (1f, 0f) }, loop: true, length: 1);
        Assert.True(loop[0].OutTangent > 0 && loop[3].InTangent > 0, "a loop stalls at its seam");
    }
}
