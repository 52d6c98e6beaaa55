using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.ChoosePlayer;
using Confetti.Game.Levels.Garlands;

namespace Confetti.Game.Tests.Player;

/// <summary>Helpers for the guests, the menu and the guest choice.</summary>
internal static class Guests
{
    public static C_Player Guest => C_Player.mc_this!;
    public static C_Animation Anim => C_Animation.mc_this!;
    public static C_Dress Dress => C_Dress.mc_this!;
    public static C_MG_ChoosePlayer Choice => C_MG_ChoosePlayer.mc_this!;
    public static C_ButtonArrow Right => Choice.c_buttonArrow_Right!;
    public static C_ButtonArrow Left => Choice.c_buttonArrow_left!;
    public static C_ButtonPlayer Pick => Choice.c_playerChoesePlayer!.c_buttonPlayer!;
    public static float RowX => Guest.mh_trans!.LocalPosition.X;
    public static Animator Animator(int id) => Anim.ma_anim[id]!;
    public static AudioSource Voice => C_SaundMananger.mc_this!.ma_playerAudio!;

    /// <summary>Opens the guest choice and returns the game time at which it started (curtain black).</summary>
    public static double EnterChoice(Party p)
    {
        double opened = -1;
        void Opened(int id, ILevel _) { if (id == LevelCatalog.IdOf<C_MG_ChoosePlayer>()) opened = p.World.Time.Time; }
        C_GameMananger.LevelOpened += Opened;
        try
        {
            p.Sequencer.f_NextLevel();
            p.Until(() => opened >= 0, 3, what: "the guest choice never opened");
        }
        finally { C_GameMananger.LevelOpened -= Opened; }
        return opened;
    }

    /// <summary>Opens the guest choice and waits until guest 0 stands in the middle and can be picked.</summary>
    public static void EnterChoiceAndSettle(Party p)
    {
        EnterChoice(p);
        p.Until(() => Pick.IsPressable && p.Settled, 5, what: "guest 0 never arrived");
    }

    /// <summary>Presses an arrow once it takes presses, and waits for the walk to end.</summary>
    public static void PressArrow(Party p, C_ButtonArrow arrow)
    {
        p.Until(() => arrow.IsPressable, 5, what: "the arrow never took presses");
        p.Tap(arrow);
        p.Until(() => Pick.IsPressable, 5, what: "the walk never ended");
    }

    /// <summary>Walks the row to guest <paramref name="id"/> with the right arrow and taps that guest.</summary>
    public static void Choose(Party p, int id)
    {
        EnterChoiceAndSettle(p);
        for (int k = 0; k < id; k++) PressArrow(p, Right);
        p.Tap(Pick);
        p.Until(() => p.In<C_MG_Garlands>() && p.Settled, 6, what: "the choice did not lead on to level 2");
    }

    public static string Sprite(SpriteRenderer? r) => r?.Sprite?.Name ?? "none";
}
