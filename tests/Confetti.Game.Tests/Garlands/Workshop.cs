using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Garlands;
using PlenkoProject.PluginDrawing;

namespace Confetti.Game.Tests.Garlands;

/// <summary>Looking at the garland workshop from a test: its stages, buttons and pictures.</summary>
internal static class Workshop
{
    public static C_MG_Garlands Hub => C_MG_Garlands.mc_this!;
    public static C_ButtonNext_Garlands Button => C_ButtonNext_Garlands.mc_this!;
    public static C_MG_Latters Letters => C_MG_Latters.mc_this!;
    public static C_Variable Pad => C_Variable.mc_this!;
    public static Canvas Canvas => (Canvas)C_Drawing.mc_this!.c_drawing!.CanvasObject.Instance!;
    /// <summary>The first of the shared star emitters: every burst and every celebration's first group plays it.</summary>
    public static ParticleEmitter Stars => C_Particle.mc_thic!.mh_particleStar[0]!;

    public static bool Open => C_Preloader.mc_this is { } c && !(c.mh_preloader?.ActiveSelf ?? false);

    /// <summary>Opens level 2 (stage 0 starts with it).</summary>
    public static void Enter(Party p) => p.EnterLevel<C_MG_Garlands>();

    /// <summary>Presses the garland next button once it is offered and waits for the next stage to be open.</summary>
    public static void Next(Party p)
    {
        p.Until(() => Button.IsPressable, 10);
        int stage = Hub.m_idLevelGarlands;
        p.Tap(Button);
        p.Until(() => Hub.m_idLevelGarlands == stage + 1 && Open, 10, $"stage {stage + 1} to open");
    }

    /// <summary>Enters level 2 and moves on to <paramref name="stage"/>, offering the button where a stage is not played.</summary>
    public static void GoTo(Party p, int stage)
    {
        Enter(p);
        while (Hub.m_idLevelGarlands < stage)
        {
            if (Hub.m_idLevelGarlands == 0)
                foreach (var l in Letters.c_laters) l!._activLatter = false; // as if painted, so they can hang
            Button.f_ActivButton();
            Next(p);
        }
    }

    public static bool Pressable(Component c) => c.GetComponent<Collider>() is { Enabled: true } col && col.IsActiveAndEnabled;

    /// <summary>Waits until <paramref name="brush"/> has come to its working place and may be taken.</summary>
    public static void BrushReady(Party p, C_Brush brush) =>
        p.Until(() => Pressable(brush) && Pad.m_activMove, 6, $"{brush.Name} to be ready");

    /// <summary>Presses the brush, lets it tilt, then moves it so its tip is at each point in turn (the press stays down).</summary>
    public static void HoldTipAt(Party p, C_Brush brush, params Vector2[] tips)
    {
        p.Host.PressWorld(Party.Pos(brush));
        p.Seconds(0.4f);
        var offset = brush.Tip() - Party.Pos(brush);
        var from = brush.Tip();
        foreach (var t in tips)
        {
            for (int k = 1; k <= 6; k++)
            {
                p.Host.MoveWorld(Vector2.Lerp(from, t, k / 6f) - offset);
                p.Step();
            }
            from = t;
        }
    }

    /// <summary>The texture pixel of an item's picture under a world point, as the item is shown (tilted and scaled).</summary>
    public static Color PixelUnder(Component item, Texture2D tex, Vector2 world)
    {
        var local = item.Transform.InverseTransformPoint(new Vector3(world, item.Transform.Position.Z));
        int x = (int)MathF.Floor(local.X * 400f + tex.Width / 2f);
        int y = (int)MathF.Floor(tex.Height / 2f - local.Y * 400f);
        return tex.GetPixel(x, y);
    }

    public static bool Near(Color a, Color b, float tolerance = 0.04f) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;

    /// <summary>Drags from one world point to another over a few frames and lets go.</summary>
    public static void Drop(Party p, Vector2 from, Vector2 to)
    {
        p.Host.PressWorld(from);
        p.Step();
        for (int k = 1; k <= 8; k++)
        {
            p.Host.MoveWorld(Vector2.Lerp(from, to, k / 8f));
            p.Step();
        }
        p.Host.Release();
        p.Step();
    }
}
