/*
 * Covers the plate's layers, the pour into the tin, the stains and the rag that wipes them. The
 * layer tests call the plate's work methods directly, once per frame, in place of a dragged tool,
 * and read the alpha that has built up. The stain and rag tests use Pad.m_count, which counts
 * wiped stains here as it counted eggs before, and so has to be set by hand when steps are
 * skipped. The rag's collider is the sign of whether it can be taken.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Kitchen;
using static Confetti.Game.Tests.Kitchen.KitchenRig;

namespace Confetti.Game.Tests.Kitchen;

public class PlateAndRagTests
{
    /// <summary>Calls <paramref name="work"/> once a frame for <paramref name="seconds"/>, as a tool's drag does.</summary>
    private static void WorkFor(Party p, float seconds, Action work)
    {
        // A frame is a sixtieth of a second, so 3.2 seconds make 192 calls. Rounding keeps a float
        // product just under a whole number from losing a frame.
        int frames = (int)MathF.Round(seconds * 60);
        for (int i = 0; i < frames; i++) { work(); p.Step(); }
    }

    [Fact]
    public void About_three_and_a_third_seconds_of_mixing_bring_the_beaten_eggs_just_short_of_full_and_more_leaves_them_there()
    {
        using var p = new Party();
        EggsReady(p);
        var egg = Plate.mh_doughEggSpriteRenderer!;
        Assert.Equal(0f, egg.Color.A);
        // Each call adds 0.3 / 60 = 0.005 of alpha, so 192 calls give 0.96. The next 12 would pass
        // 1, but the layer stops just short of it.
        WorkFor(p, 3.2f, Plate.f_UsedMixer);
        Assert.InRange(egg.Color.A, 0.95f, 0.97f);
        WorkFor(p, 0.2f, Plate.f_UsedMixer);
        float top = egg.Color.A;
        Assert.True(top > 0.99f && top < 1f, $"beaten eggs at {top}");
        WorkFor(p, 2f, Plate.f_UsedMixer);
        // Exact equality: once the layer has stopped, 120 more calls must not change it at all.
        Assert.Equal(top, egg.Color.A);
    }

    [Fact]
    public void The_second_spoon_use_fades_the_melted_chocolate_out_while_the_chocolate_dough_fades_in()
    {
        using var p = new Party();
        EggsReady(p);
        var melted = Plate.mh_chocoladSpriteRenderer!;
        var dough = Plate.mh_doughChocoladeSpriteRenderer!;
        WorkFor(p, 2f, Plate.f_UsedChocolad);
        Assert.InRange(melted.Color.A, 0.59f, 0.61f);
        Assert.Equal(0f, dough.Color.A);
        Assert.Equal(0f, Plate.mh_doughFlourSpriteRenderer!.Color.A);

        // A single call shows both rates: the melted chocolate loses 0.4 a second while the dough
        // gains 0.3 a second.
        Plate.f_UsedSpoon(1);
        Assert.Equal(0.6f - 0.4f / 60f, melted.Color.A, 4);
        Assert.Equal(0.3f / 60f, dough.Color.A, 4);
        // With the call above this makes 181 frames: the dough reaches 181 × 0.005 = 0.905, while
        // the melted chocolate's 0.6 is used up after about 1.5 seconds.
        WorkFor(p, 3f, () => Plate.f_UsedSpoon(1));
        Assert.True(melted.Color.A > 0 && melted.Color.A < 0.01f, $"melted chocolate at {melted.Color.A}"); // stops just short of gone
        Assert.InRange(dough.Color.A, 0.9f, 0.92f);
        Assert.Equal(0f, Plate.mh_doughFlourSpriteRenderer!.Color.A); // the first use's layer is not touched
    }

    [Fact]
    public void The_pour_shows_the_stains_at_their_own_scale_pops_them_after_the_plate_left_and_reports_step_seven_after_about_twelve_and_a_half_seconds()
    {
        using var p = new Party();
        EggsReady(p);
        p.Until(() => p.Settled, 4);
        var rag = Cake.c_reg!;
        var first = Plate.mh_mud[0]!;
        Assert.False(first.ActiveSelf);
        double start = p.World.Time.Time;
        Plate.f_DelitedTesto();
        Assert.False(Plate.mg_shadow!.ActiveSelf);
        Assert.All(Plate.mh_eggYolk, y => Assert.False(y!.ActiveSelf));

        double? shown = null, popped = null, plateGone = null;
        // Runs until the rag leaves its parking place, which shows that the wiping step has begun;
        // the 20-second limit ends the loop if it never does.
        while (rag.Transform.LocalPosition.X >= C_Reg.OffX - 1e-4f && p.World.Time.Time - start < 20)
        {
            p.Step();
            double t = p.World.Time.Time - start;
            // The scale is checked in the very frame the stain appears, before the later pop can
            // change it.
            if (shown is null && first.ActiveSelf) { shown = t; Assert.Equal(Vector3.One, first.Transform.LocalScale); }
            // Checked before the pop, so a plate that arrives in the same frame as the first
            // shrinking still counts as gone.
            if (plateGone is null && Plate.Transform.LocalPosition.X <= -2.99f) plateGone = t;
            if (popped is null && first.Transform.LocalScale.X < 0.99f)
            {
                popped = t;
                Assert.NotNull(plateGone); // they pop only once the plate has left
            }
        }
        double rag_moves = p.World.Time.Time - start;
        Assert.InRange(shown!.Value, 6.9, 7.2);                // 5 s of tipping, 2 s of pouring
        Assert.True(Plate.mh_mud.All(m => m!.ActiveSelf));
        Assert.InRange(rag_moves - 1.5, 12.4, 12.9);           // the step is reported, then the usual pause
        Assert.Equal(1f, Plate.mh_testoDone!.LocalScale.Y, 1);  // the dough rose in the tin
        Assert.Equal(KitchenAuthoring.TinOutX, Plate.mh_forma!.LocalPosition.X, 2); // and the tin went back
        Assert.False(Live(Plate)); // parked past the left edge, it is no drop target
    }

    [Fact]
    public void A_stain_is_counted_on_the_wiping_frame_after_it_became_invisible_and_only_once()
    {
        using var p = new Party();
        EggsReady(p);
        var mud = Plate.mh_mud[2]!;
        mud.SetActive(true);
        var c = mud.GetComponent<C_Mud>()!;
        Pad.m_count = 0;
        int bursts = Bursts;
        int frames = 0;
        // The wiping is called directly, as the rag would do each frame. The count must stay at 0
        // even in the frame that takes the alpha to zero.
        while (c.ms_SpriteRenderer!.Color.A > 0)
        {
            c.f_DiactivMud();
            p.Step();
            frames++;
            Assert.Equal(0, Pad.m_count);
        }
        // A sixtieth is taken per call, so 60 calls empty it; float rounding may leave a remainder
        // that needs one more.
        Assert.InRange(frames, 60, 61); // one unit of alpha a second of wiping
        Assert.True(Live(c));
        // This call finds the stain already invisible, and only now is it counted, given its burst
        // and switched off.
        c.f_DiactivMud();
        Assert.Equal(1, Pad.m_count);
        Assert.Equal(bursts + 1, Bursts);
        Assert.False(Live(c));
        // the rag no longer finds it: its ray passes through
        Assert.False(p.World.Physics.Raycast(new Vector3(mud.Transform.Position.X, mud.Transform.Position.Y, -3), Vector3.UnitZ, out var hit, 10)
                     && hit.GameObject == mud);
    }

    [Fact]
    public void The_parked_rag_cannot_be_taken_before_its_turn_nor_on_its_way_out()
    {
        // A 21:9 window shows the rag's parking place.
        using var p = new Party(width: 2560, height: 1080);
        EggsReady(p);
        p.Until(() => p.Settled, 4);
        var rag = Cake.c_reg!;
        var sugar = Cake.c_sugar!;
        // as in the sugar step: all four eggs in, the sugar ready to be carried
        Pad.m_count = 4;
        sugar.f_ActivLevel();
        p.Until(() => Pad.m_activMove && Live(sugar), 5);
        Assert.False(Live(rag));

        var parked = At(rag);
        p.Host.Drag(parked, new Vector2(1.5f, -0.5f), 10);
        // Long enough for a rag that had wrongly been picked up to fly back and report its
        // landing, which would show in the checks below.
        p.Seconds(3);
        Assert.Equal(parked, At(rag));
        Assert.True(Pad.m_activMove);       // no landing took the gate from the sugar
        Assert.Equal(5, p.LevelId);
        Assert.True(Party.LevelRoot<C_MG_MakeCake>()!.ActiveSelf);
        Assert.True(Live(sugar));

        // its turn: on once it has come to rest, off again as it leaves
        Pad.m_activMove = false;
        // The gate was closed first, so that the sugar, still on the table, does not leave it open
        // during the rag's entry.
        rag.f_ActivLevel();
        p.Step(10);
        Assert.False(Live(rag));
        p.Until(() => Live(rag), 2);
        Assert.Equal(new Vector2(C_Reg.RestX, C_Reg.RowY), Local(rag));
        // Stands for four wiped stains, so letting the rag go after a short drag ends the level
        // instead of sending it back to rest.
        Pad.m_count = 4;
        p.Host.Drag(At(rag), At(rag) + new Vector2(-0.2f, 0), 5);
        p.Step();
        Assert.False(Live(rag));
        p.Until(() => p.InRoomAfter<C_MG_MakeCake>(), 8);
    }

    [Fact]
    public void While_stains_remain_the_rag_comes_back_to_rest_and_its_wiping_sound_stops_off_a_stain()
    {
        using var p = new Party();
        EggsReady(p);
        p.Until(() => p.Settled, 4);
        foreach (var m in Plate.mh_mud) m!.SetActive(true);
        var rag = Cake.c_reg!;
        Pad.m_activMove = false;
        rag.f_ActivLevel();
        p.Until(() => Live(rag), 3);
        var loop = C_SaundMananger.mc_this!.ma_otherAudioLoop!;
        // The rag wipes at its ray point, not at its centre. Adding this offset to a stain's
        // centre gives the place to move the pointer so that the ray meets the stain.
        var offset = Party.Pos(rag) - new Vector2(rag.mh_ray!.Position.X, rag.mh_ray.Position.Y);
        var stain = new Vector2(Plate.mh_mud[1]!.Transform.Position.X, Plate.mh_mud[1]!.Transform.Position.Y) + offset;

        p.Host.PressWorld(At(rag));
        p.Step();
        p.Host.MoveWorld(stain);
        p.Step(3);
        Assert.True(loop.IsPlaying);
        Assert.True(Plate.mh_mud[1]!.GetComponent<C_Mud>()!.ms_SpriteRenderer!.Color.A < 1);
        // The rag is still held here, so the sound must stop because there is no stain under the
        // ray, not because of a release.
        p.Host.MoveWorld(new Vector2(0.6f, 0.3f)); // off every stain, still held
        p.Step();
        Assert.False(loop.IsPlaying);
        p.Host.Release();
        p.Step();
        // Only one stain has been touched and none is counted, so the release brings the rag back
        // to its resting place and the level goes on.
        p.Until(() => Live(rag), 2);
        Assert.Equal(new Vector2(C_Reg.RestX, C_Reg.RowY), Local(rag));
        Assert.Equal(5, p.LevelId);
    }
}
