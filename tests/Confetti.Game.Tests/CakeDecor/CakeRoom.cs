using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.CakeDecor;
using PlenkoProject.PluginDrawing;

namespace Confetti.Game.Tests.CakeDecor;

/// <summary>The cake room from a test: where things are, and quick ways through its phases.</summary>
internal static class CakeRoom
{
    public static C_MG_CakeMode Level => C_MG_CakeMode.mc_this!;
    public static C_Knife Knife => Level.c_knife!;
    public static C_TubeMove Tube(int i) => Level.c_tubeMove[i]!;
    public static C_Cream Cream => C_Cream.mc_this!;
    public static C_PanelDecorCake Panel => C_PanelDecorCake.mc_this!;
    public static C_Cake Cake => C_Cake.mc_this!;
    public static C_Variable Pad => C_Variable.mc_this!;
    public static C_Drawing Bridge => C_Drawing.mc_this!;
    public static Canvas? Canvas => Bridge.c_drawing?.CanvasObject.Instance as Canvas;

    public static Vector2 Local(Component c) => new(c.Transform.LocalPosition.X, c.Transform.LocalPosition.Y);
    public static bool KnifeAtRest => Pad.m_activMove && Vector2.Distance(Local(Knife), C_Knife.Rest) < 1e-3f;
    public static bool TubesIn => Level.m_layerWaits && Pad.m_doneWork;
    public static bool PanelOpen => Pad.m_activMove && Pad.m_doneWork && !Panel.IsSwitching && Level.mh_decorTarget!.ActiveSelf;

    public static void Enter(Party p)
    {
        p.EnterLevel<C_MG_CakeMode>();
        p.Until(() => KnifeAtRest, 4);
    }

    /// <summary>A stroke of the knife's blade from a to b (world points of the blade, not the finger).</summary>
    public static void CutStroke(Party p, Vector2 a, Vector2 b, int frames = 30)
    {
        var blade = Offset(Knife, Knife.mh_ray!);
        p.Host.PressWorld(Party.Pos(Knife));
        p.Step();
        for (int i = 0; i <= frames; i++)
        {
            p.Host.MoveWorld(Vector2.Lerp(a, b, i / (float)frames) - blade);
            p.Step();
        }
        p.Host.Release();
        p.Step();
    }

    /// <summary>The blade drawn along cut <paramref name="i"/>, a little past both ends.</summary>
    public static void Cut(Party p, int i)
    {
        var (a, b) = CutEnds(i);
        CutStroke(p, a, b);
    }

    public static (Vector2 A, Vector2 B) CutEnds(int i)
    {
        var c = Knife.mh_transCake[i]!.Position;
        float half = Knife.ms_spriteCake[i]!.Size.X / 2 + 0.06f;
        return (new Vector2(c.X - half, c.Y), new Vector2(c.X + half, c.Y));
    }

    /// <summary>Cuts both lines and waits for the tubes to be in.</summary>
    public static void CutAll(Party p)
    {
        Cut(p, 0);
        p.Until(() => KnifeAtRest, 3);
        Cut(p, 1);
        p.Until(() => TubesIn, 8);
    }

    /// <summary>Chooses tube <paramref name="kind"/> and pipes the layer full, then waits for it to leave.</summary>
    public static void CreamWith(Party p, int kind)
    {
        var tube = Tube(kind);
        int count = Pad.m_count;
        var picture = Cream.mh_cream[Cream._idPos]!;
        var nozzle = Offset(tube, tube.mh_ray!);
        var c = picture.Transform.Position;
        float half = Cream.ms_spriteCakeWhite[Cream._idPos]!.Size.X / 2 + 0.03f;
        p.Host.PressWorld(Party.Pos(tube));
        p.Step();
        foreach (var (row, dir) in new[] { (0.06f, 1), (-0.01f, -1), (-0.075f, 1) })
            for (int i = 0; i <= 24; i++)
            {
                float x = c.X + dir * (-half + 2 * half * i / 24f);
                p.Host.MoveWorld(new Vector2(x, c.Y + row) - nozzle);
                p.Step();
            }
        p.Host.Release();
        p.Step();
        p.Until(() => Pad.m_count != count, 6);
    }

    public static void ToDecorating(Party p, params int[] kinds)
    {
        CutAll(p);
        for (int layer = 0; layer < 3; layer++)
        {
            p.Until(() => TubesIn, 8);
            CreamWith(p, kinds.Length > layer ? kinds[layer] : layer);
        }
        p.Until(() => PanelOpen, 6);
    }

    public static C_ButtonsPanelDecorCake Item(int group, int item) =>
        Panel.mh_decor[group]!.Transform.GetChild(item).GameObject.GetComponent<C_ButtonsPanelDecorCake>()!;

    public static List<C_DecorCake> Decorations(Party p) => p.World.FindObjectsOfType<C_DecorCake>();

    /// <summary>Drags a new decoration from the panel, pressed at its point, so that its point ends at <paramref name="at"/>, and waits for it to land.</summary>
    public static C_DecorCake Place(Party p, int group, int item, Vector2 at)
    {
        var before = Decorations(p).ToHashSet();
        p.Host.Drag(Party.Pos(Item(group, item)), at, 12);
        var made = Decorations(p).Single(d => !before.Contains(d));
        p.Until(() => !made || !made.IsFlying, 3);
        return made;
    }

    /// <summary>Picks up a decoration by pressing on its point and drops its point at <paramref name="at"/>.</summary>
    public static void Move(Party p, C_DecorCake d, Vector2 at)
    {
        p.Host.Drag(Party.Pos(d), at, 12);
        p.Until(() => !d || !d.IsFlying, 3);
    }

    /// <summary>The drop area's boxes (world), one over each layer and its cream, top layer first.</summary>
    public static FitTests.Box[] TargetBoxes =>
        Level.mh_decorTarget!.GetComponentsInChildren<BoxCollider2D>(true).Select(b => FitTests.BoundsOf(b)!.Value).ToArray();

    public static void ChooseTab(Party p, int g)
    {
        p.Tap(Panel.c_buttonsDecorCake[g]!);
        p.Until(() => !Panel.IsSwitching, 3);
    }

    public static Vector2 Offset(Component c, Transform point)
    {
        var d = point.Position - c.Transform.Position;
        return new Vector2(d.X, d.Y);
    }
}
