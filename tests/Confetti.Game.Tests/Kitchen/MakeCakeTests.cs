/*
 * Plays the dough-making level step by step: the tray's entry, the cracking of the eggs, then
 * sugar, mixer and spoon. Most tests start through KitchenRig, which brings the level to a known
 * state, then drag or hold items through the host and step the world frame by frame. The shared
 * flags on Pad carry the state between steps: m_activMove lets an item be taken, m_doneWork marks
 * the work pose, m_count counts eggs and m_time adds up the work. Items out of turn are brought in
 * with f_ActivLevel, so a test need not play all the steps before.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Kitchen;
using static Confetti.Game.Tests.Kitchen.KitchenRig;

namespace Confetti.Game.Tests.Kitchen;

public class MakeCakeTests
{
    [Fact]
    public void The_tray_slides_in_along_x_only_and_the_return_button_comes_after_the_slide()
    {
        using var p = new Party();
        Start(p, LevelCatalog.IdOf<C_MG_MakeCake>());
        var home = C_ReturnButton.mc_this!.Transform;
        var homeAtStart = home.LocalPosition;
        double start = p.World.Time.Time;
        Assert.InRange(Tray.LocalPosition.X, C_MG_MakeCake.TrayOutX - 0.02f, C_MG_MakeCake.TrayOutX); // the slide set off this frame
        Assert.Equal(-0.4f, Tray.LocalPosition.Y);
        double? homeMoved = null;
        // Starts at the tray's outer place and follows it inwards, so each frame is compared with
        // the one before; 1e-5 allows for float rounding.
        float lastX = C_MG_MakeCake.TrayOutX;
        while (p.World.Time.Time - start < 1.5)
        {
            p.Step();
            Assert.Equal(-0.4f, Tray.LocalPosition.Y);
            Assert.True(Tray.LocalPosition.X <= lastX + 1e-5f, "the tray only comes in");
            lastX = Tray.LocalPosition.X;
            // Only the first change is kept, which makes this the time the button sets off and not
            // the time it arrives.
            if (homeMoved is null && home.LocalPosition != homeAtStart) homeMoved = p.World.Time.Time - start;
        }
        Assert.Equal(0.7f, Tray.LocalPosition.X, 4);
        Assert.NotNull(homeMoved);
        Assert.InRange(homeMoved!.Value, 0.98, 1.1);
    }

    [Fact]
    public void Flags_left_by_the_level_before_do_not_let_an_egg_be_taken_before_the_tray_arrives()
    {
        // KitchenRig.Start is not used here, because the stale flags have to be set between
        // f_NextLevel and the moment the room shows.
        using var p = new Party();
        p.Sequencer.m_idLevel = LevelCatalog.IdOf<C_MG_MakeCake>() - 1;
        p.Sequencer.f_NextLevel();
        // the level before left its gate open and its counter up
        Pad.m_activMove = true;
        Pad.m_count = 3;
        p.Until(() => Party.LevelRoot<C_MG_MakeCake>() is { ActiveSelf: true }, 4);
        var egg = Cake.c_eggs[3]!;
        Assert.False(Pad.m_activMove);
        Assert.Equal(0, Pad.m_count);
        Assert.False(Live(egg));

        // a grab at the egg while the tray still slides: it stays in the tray
        p.Step(10);
        // Local coordinates, because the tray is still sliding and takes the egg along: the world
        // position changes even when the egg is never picked up.
        var inTray = Local(egg);
        p.Host.Drag(At(egg), PlateAt, 10);
        p.Step(2);
        Assert.Equal(inTray, Local(egg));
        p.Until(() => Pad.m_activMove, 3);
        Assert.True(Live(egg));
        Assert.Equal(0, Pad.m_count);
    }

    [Fact]
    public void An_egg_let_go_off_the_plate_goes_back_whole_and_one_cracked_over_it_counts_once_after_about_three_seconds()
    {
        using var p = new Party();
        EggsReady(p);
        var egg = Cake.c_eggs[1]!;
        var home = Local(egg);

        p.Host.Drag(At(egg), new Vector2(-1f, 0.3f), 10); // over the bare table
        p.Until(() => Pad.m_activMove, 2);
        Assert.Equal(home.X, Local(egg).X, 3);
        Assert.Equal(home.Y, Local(egg).Y, 3);
        Assert.True(egg.mh_eggObj[0]!.ActiveSelf);
        Assert.True(Live(egg));

        p.Host.Drag(At(egg), Party.Pos(Cake.c_eggs[2]!), 10); // over its neighbour: also back
        p.Until(() => Pad.m_activMove, 2);
        Assert.Equal(0, Pad.m_count);
        Assert.True(egg.mh_eggObj[0]!.ActiveSelf);

        p.Host.Drag(At(egg), PlateAt, 10);
        // The clock starts once the drag has ended, so the three seconds cover the egg's flight,
        // its cracking and its return, but not the carrying.
        double dropped = p.World.Time.Time;
        Assert.False(Pad.m_activMove);
        p.Until(() => egg.mh_eggObj[1]!.ActiveSelf, 1);
        p.Until(() => Pad.m_count == 1, 5);
        Assert.InRange(p.World.Time.Time - dropped, 3.0, 3.25);
        Assert.Equal(1, Plate._countEgg);
        Assert.True(Pad.m_activMove);
        Assert.False(Live(egg));
        Assert.Equal(home.X, Local(egg).X, 4);

        // the empty shell cannot be carried again, and nothing is counted twice
        p.Host.Drag(At(egg), PlateAt, 10);
        // Four seconds is longer than one crack takes, so a second count would have shown up by
        // now.
        p.Seconds(4);
        Assert.Equal(1, Pad.m_count);
        Assert.Equal(home.X, Local(egg).X, 4);
        Assert.Equal(0.7f, Tray.LocalPosition.X, 4); // one egg is not the fourth
    }

    [Fact]
    public void Only_the_fourth_cracked_egg_sends_the_tray_away_and_brings_the_sugar_after_the_pause()
    {
        using var p = new Party();
        EggsReady(p);
        int n = 0;
        // The mixed order ends on index 1, not on the last egg in the array. If the tray left when
        // egg 3 was cracked, the check at the top of the loop would fail on the fourth pass, with
        // only three eggs counted.
        foreach (var i in new[] { 2, 0, 3, 1 })
        {
            Assert.Equal(0.7f, Tray.LocalPosition.X, 4);
            p.Host.Drag(At(Cake.c_eggs[i]!), PlateAt, 10);
            n++;
            p.Until(() => Pad.m_count == n, 5);
        }
        Assert.Equal(4, Pad.m_count);
        Assert.All(Plate.mh_eggYolk, y => Assert.True(y!.ActiveSelf));
        double reported = p.World.Time.Time;
        Assert.False(Pad.m_activMove); // the pause begins at once
        // The tray rests at 0.7, so passing 0.71 marks the first visible movement of its way out,
        // about 1.5 seconds after the count.
        p.Until(() => Tray.LocalPosition.X > 0.71f, 3);
        Assert.InRange(p.World.Time.Time - reported, 1.45, 1.6);
        p.Until(() => Cake.c_sugar!.Transform.LocalPosition.X > -2.49f, 3);
        // The times add up to 3.0 seconds: 1.5 of pause, 1 for the tray and 0.5 of wait before the
        // sugar moves.
        Assert.InRange(p.World.Time.Time - reported, 2.95, 3.15); // a second of tray, half a second of wait
    }

    [Fact]
    public void Nothing_can_be_dragged_during_the_pause_after_a_step_and_an_unknown_step_does_nothing()
    {
        using var p = new Party();
        var sugar = default(C_SugarMuve);
        // The arguments are evaluated before ItemReady runs, so Cake must already exist as soon as
        // the party is built.
        ItemReady(p, (sugar = Cake.c_sugar!), () => Cake.c_sugar!.f_ActivLevel());
        var rest = At(sugar);
        // Step 99 closes the gate like any other step but brings in no item, so nothing opens it
        // again and the drags below all fall into a closed gate.
        Cake.f_NextStep(99);
        for (int i = 0; i < 3; i++)
        {
            p.Host.Drag(At(sugar), PlateAt, 20);
            p.Step(5);
            Assert.Equal(rest, At(sugar));
            Assert.False(Pad.m_activMove);
            Assert.False(Pad.m_doneWork);
        }
        // The three attempts and these two seconds outlast the usual pause of 1.5 seconds, so a
        // reopening after it would be caught.
        p.Seconds(2f);
        Assert.False(Pad.m_activMove); // nothing reopened the gate
        Assert.Equal(5, p.LevelId);
    }

    public static TheoryData<string> PouringAndTools() => new() { "Sugar", "Mixer", "Spoon" };

    /// <summary>
    /// Any name other than Sugar and Mixer gives the spoon, so a new row in PouringAndTools needs
    /// its own case here.
    /// </summary>
    private static C_CakeItem Item(string name) => name switch
    {
        "Sugar" => Cake.c_sugar!,
        "Mixer" => Cake.c_mixer!,
        _ => Cake.c_spoon!,
    };

    private static void BringIn(string name)
    {
        // The spoon is used twice in the level, so its f_ActivLevel takes the number of the use;
        // the other two take nothing.
        if (name == "Spoon") Cake.c_spoon!.f_ActivLevel(1);
        else Item(name).f_ActivLevel();
    }

    [Theory]
    [MemberData(nameof(PouringAndTools))]
    public void A_release_before_four_seconds_of_work_keeps_it_working_after_them_it_goes_home_and_away_with_one_burst(string name)
    {
        using var p = new Party();
        var item = default(C_CakeItem);
        EggsReady(p);
        p.Until(() => p.Settled, 4);
        item = Item(name);
        BringIn(name);
        p.Until(() => Pad.m_activMove && Live(item), 5);
        IntoWork(p, item);
        var pose = Local(item);
        int bursts = Bursts;

        // Stays under the four seconds on purpose. The 30 idle frames after it are half a second,
        // so m_time would read about 3.0 and miss the range if time without a press counted.
        Hold(p, item, 2.5f);
        p.Step(30); // time without a press does not count
        Assert.InRange(Pad.m_time, 2.4f, 2.6f);
        Assert.True(Pad.m_doneWork && Live(item));
        Assert.Equal(pose.Y, Local(item).Y, 4);
        Assert.Equal(bursts, Bursts);

        // A release does not reset m_time: 2.5 seconds from the first hold and up to 2.5 from this
        // one pass the limit of four.
        Hold(p, item, 2.5f);
        Assert.True(Pad.m_time > 4);
        Assert.True(Pad.m_particleWork);
        Assert.Equal(bursts + 1, Bursts); // once, at the first frame past four seconds
        Assert.False(Live(item));
        // The items leave on different sides, the sugar to the left and the spoon to the right,
        // hence the absolute value.
        p.Until(() => MathF.Abs(item.Transform.LocalPosition.X) > 2.4f, 6);
        p.Seconds(1f);
        Assert.Equal(bursts + 1, Bursts);
        Assert.False(Live(item));
    }

    /// <summary>
    /// The mixer and the spoon jump to a fixed place inside their band in one frame, such as 0.5 to
    /// 0.4. The sugar moves back at one unit a second, a sixtieth per frame, and at 0.2 it is
    /// inside its band and stays.
    /// </summary>
    public static TheoryData<string, float, float> Bands() => new()
    {
        // item, world x set, x after one work frame
        { "Mixer", 0.5f, 0.4f },
        { "Mixer", 0.1f, 0.21f },
        { "Spoon", 0.3f, 0.22f },
        { "Spoon", -0.2f, -0.09f },
        { "Sugar", 0.3f, 0.3f - 1f / 60f },
        { "Sugar", -0.6f, -0.6f + 1f / 60f },
        { "Sugar", 0.2f, 0.2f },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void Outside_its_band_a_tool_snaps_back_inside_and_a_pouring_item_drifts_back(string name, float x, float expected)
    {
        using var p = new Party();
        EggsReady(p);
        p.Until(() => p.Settled, 4);
        var item = Item(name);
        BringIn(name);
        p.Until(() => Pad.m_activMove && Live(item), 5);
        IntoWork(p, item);
        var press = At(item);
        p.Host.PressWorld(press);
        p.Step();
        // The pointer is held still after the press, so the x set here is changed in the next
        // frame by the band's correction alone.
        item.Transform.Position = item.Transform.Position with { X = x };
        p.Step();
        Assert.Equal(expected, item.Transform.Position.X, 4);
        p.Host.Release();
        p.Step();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void A_shake_moves_the_item_as_far_at_any_window_size(int width, int height)
    {
        using var p = new Party(width: width, height: height);
        var sugar = Cake.c_sugar!;
        ItemReady(p, sugar, () => sugar.f_ActivLevel());
        IntoWork(p, sugar);
        var at = At(sugar);
        p.Host.PressWorld(at);
        p.Step(2);
        float x0 = sugar.Transform.Position.X;
        // The view is 2 units high, so 0.1 units are 0.05 of its height. The width plays no part,
        // so all three windows must give the same 0.18 units of movement.
        p.Host.MoveWorld(at + new Vector2(0.1f, 0)); // a twentieth of the view's height to the right
        p.Step();
        float dx = sugar.Transform.Position.X - x0;
        p.Host.Release();
        p.Step();
        // 0.05 screen heights at 108 axis units each, twice, over one sixtieth of a second
        Assert.Equal(2f * 0.05f * 108f / 60f, dx, 3);
    }

    [Fact]
    public void The_way_back_starts_from_the_turn_read_back()
    {
        using var p = new Party();
        var sugar = Cake.c_sugar!;
        ItemReady(p, sugar, () => sugar.f_ActivLevel());
        IntoWork(p, sugar);
        // In the work pose index 1 holds the tilt the item was turned to; for the way back the
        // same array is rewritten, with index 0 as the start and index 1 as the upright end.
        Assert.Equal(-0.9f, sugar.ac_workSugar[1].Value);
        // One press of 4.2 seconds passes the four-second limit, which sets off the way home.
        Hold(p, sugar, 4.2f);
        // after a tilt to -0.9 the rotation reads back about -0.67, and the way back starts there
        Assert.Equal(-0.9f / MathF.Sqrt(1 + 0.81f), sugar.ac_workSugar[0].Value, 3);
        Assert.Equal(0f, sugar.ac_workSugar[1].Value);
    }

    [Fact]
    public void The_spoons_second_use_starts_clean_from_its_start_place_whatever_the_first_left()
    {
        using var p = new Party();
        var spoon = Cake.c_spoon!;
        ItemReady(p, spoon, () => spoon.f_ActivLevel(1));
        IntoWork(p, spoon);
        Hold(p, spoon, 0.2f);
        Assert.Equal(spoon.ms_spoonSprite[1], spoon.ms_spoonSpriteRenderer!.Sprite);
        // The short hold before was enough to change the sprite; this one finishes the work, so
        // the spoon leaves with its second sprite still set.
        Hold(p, spoon, 4.2f);
        p.Until(() => spoon.Transform.LocalPosition.X >= C_Spoon.OffX - 0.01f, 6);
        spoon.f_ActivLevel(2);
        Assert.Equal(spoon.ms_spoonSprite[0], spoon.ms_spoonSpriteRenderer.Sprite);
        var at = spoon.Transform.LocalPosition; // its entry slide has just set off from there
        // X is rounded because the new slide may already have moved the spoon a little; Y and Z
        // must match exactly.
        Assert.Equal((C_Spoon.OffX, -0.4f, -9f), (MathF.Round(at.X, 2), at.Y, at.Z));
        Assert.Equal(2, spoon._idSprite);
    }
}
