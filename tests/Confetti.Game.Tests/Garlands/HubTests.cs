using Confetti.Engine;
using Confetti.Game.Levels.Garlands;
using static Confetti.Game.Tests.Garlands.Workshop;

namespace Confetti.Game.Tests.Garlands;

/// <summary>The workshop's hub and its own next button.</summary>
public class HubTests
{
    [Fact]
    public void Eight_presses_leave_the_level_seven_stage_changes_each_with_its_music_then_the_level_end()
    {
        using var p = new Party();
        Enter(p);
        var sound = C_SaundMananger.mc_this!;
        // The tune after each change: the placing and hanging stages have their own, painting has the level's.
        int placing = LevelCatalog.EndMusicId;
        int[] music = { placing, 2, 2, placing, 2, placing, placing };
        var shown = new[] { "LettersHang", "HeartsPaint", "FacesPaint", "FacesPlace", "FlowersPaint", "FlowersPlace", "GarlandHang" };
        var stages = shown.Append("LettersPaint").ToArray();
        for (int change = 0; change < 7; change++)
        {
            Assert.Equal(change, Hub.m_idLevelGarlands);
            Assert.Equal(2, p.LevelId);
            if (change == 0) foreach (var l in Letters.c_laters) l!._activLatter = false;
            Button.f_ActivButton();
            Next(p);
            Assert.Same(sound.ma_bgClip[music[change]], sound.ma_bgAudio!.Clip);
            var active = p.World.Objects.Where(o => stages.Contains(o.Name) && o.ActiveSelf).Select(o => o.Name);
            Assert.Equal(new[] { shown[change] }, active);
        }
        Assert.Equal(2, p.LevelId);
        Button.f_ActivButton();
        p.Until(() => Button.IsPressable, 3);
        p.Tap(Button);
        Assert.Equal(7, Hub.m_idLevelGarlands); // the last press changes no stage
        p.Until(() => p.InRoomAfter<C_MG_Garlands>() && p.Settled, 6);
        Assert.False(Hub.mh_bg!.ActiveInHierarchy);
    }

    [Fact]
    public void The_button_is_not_pressable_while_it_slides_in_and_a_press_resets_its_pulse()
    {
        using var p = new Party();
        Enter(p);
        Button.f_ActivButton();
        bool wasPressable = false;
        // The slide is a rising loop of rate 1: about a second, and the collider comes on in its last frame.
        for (int f = 0; f < 55; f++)
        {
            p.Step();
            wasPressable |= Button.IsPressable;
        }
        Assert.False(wasPressable);
        p.Tap(Button); // a press on the sliding button does nothing
        Assert.Equal(0, Hub.m_idLevelGarlands);
        p.Until(() => Button.IsPressable, 1);
        Assert.Equal(-0.26f, Button.Transform.LocalPosition.X, 3);
        Assert.Equal(C_ButtonNext_Garlands.Height, Button.Transform.LocalPosition.Y, 3);

        p.Seconds(1.5f + 0.15f); // the pulse has begun growing
        Assert.True(Button.Transform.LocalScale.X > 1.05f);
        p.Host.PressWorld(Party.Pos(Button));
        p.Step();
        Assert.Equal(1f, Button.Transform.LocalScale.X);
        Assert.False(Button.IsPressable); // no double press
        p.Host.Release();
        p.Until(() => Open && Hub.m_idLevelGarlands == 1, 5);
    }

    [Fact]
    public void The_return_button_comes_back_a_second_after_the_curtain_opens_on_the_next_stage()
    {
        using var p = new Party();
        Enter(p);
        foreach (var l in Letters.c_laters) l!._activLatter = false;
        Button.f_ActivButton();
        p.Until(() => Button.IsPressable, 3);
        p.Tap(Button);
        p.Until(() => Open, 5);
        p.Seconds(0.9f);
        Assert.False(C_ReturnButton.mc_this!.IsPressable);
        p.Seconds(1.3f);
        Assert.True(C_ReturnButton.mc_this.IsPressable);
    }
}
