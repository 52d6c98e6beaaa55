using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Room;

namespace Confetti.Game.Tests.Room;

/// <summary>Looking at the decorated room from a test: its parts, and a finger that drags frame by frame.</summary>
internal static class Decor
{
    public static C_MG_RoomDecor Level => C_MG_RoomDecor.mc_this!;
    public static C_PanelController Panel => C_PanelController.mc_this!;
    public static C_PanelDecor Pages => C_PanelDecor.mc_this!;
    public static C_ButtonDecor Button(int i) => Panel.c_buttonDecor[i]!;
    public static C_GarlandDecorMuve Garland => Level.c_garlandDecorMuve!;
    public static C_LettersDecorMuve Letters => Level.c_lettersDecorMuve!;
    public static BoxCollider Drop => Pages.mh_collider!;

    public static C_PanelButtonRoom Source(Party p, string template) =>
        p.World.FindObjectsOfType<C_PanelButtonRoom>().Single(s => s.mh_prefabs!.Name == template);

    public static List<C_BallonDecor> Balloons(Party p) => p.World.FindObjectsOfType<C_BallonDecor>();
    public static List<C_KeksDekor> Cupcakes(Party p) => p.World.FindObjectsOfType<C_KeksDekor>();

    /// <summary>The room's panel is in, its buttons are in and the page buttons take presses.</summary>
    public static bool Ready(int page = 0) =>
        C_PanelController.mc_this != null && C_PanelDecor._idDecorWork == page && Enumerable.Range(0, 3).All(i => Button(i)._actiButton == (i != page)) && Button(3)._actiButton;

    /// <summary>Opens level 4 and waits until the panel and its buttons are in.</summary>
    public static void Enter(Party p)
    {
        p.EnterLevel<C_MG_RoomDecor>();
        p.Until(() => Ready(), 5, "the panel and its buttons to come in");
    }

    /// <summary>Chooses a page with its button and waits for the panel to come back.</summary>
    public static void ChoosePage(Party p, int page)
    {
        p.Tap(Button(page));
        p.Until(() => Ready(page), 3, $"page {page} to be shown");
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over a few frames and holds there.</summary>
    public static void Hold(Party p, Vector2 from, Vector2 to, int frames = 8)
    {
        p.Host.PressWorld(from);
        p.Step();
        for (int k = 1; k <= frames; k++)
        {
            p.Host.MoveWorld(Vector2.Lerp(from, to, k / (float)frames));
            p.Step();
        }
    }

    /// <summary>A whole drag: press, move, let go, one frame for the release.</summary>
    public static void Drag(Party p, Vector2 from, Vector2 to)
    {
        Hold(p, from, to);
        p.Host.Release();
        p.Step();
    }

    public static Vector2 At(Component c) => Party.Pos(c);
    public static Vector2 Middle => new(-0.2f, 0.1f);
}
