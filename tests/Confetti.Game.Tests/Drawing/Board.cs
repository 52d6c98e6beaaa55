using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Drawing;
using PlenkoProject.PluginDrawing;

namespace Confetti.Game.Tests.Drawing;

/// <summary>Looking at the drawing board from a test: where things are and what the paper shows.</summary>
internal static class Board
{
    public static C_MG_DrawingBoard Level => C_MG_DrawingBoard.mc_this!;
    public static C_DrawBoard Painter => C_DrawBoard.mc_this!;
    public static C_WispBoard Sponge => Level.c_wispBoard!;
    public static C_Variable Pad => C_Variable.mc_this!;
    public static Texture2D Paper => Painter.mh_textureBoard[0]!;
    public static Canvas? Canvas => C_Drawing.mc_this?.c_drawing?.CanvasObject.Instance as Canvas;

    public static C_ColorDraw Pot(Party p, string name) =>
        p.World.FindObjectsOfType<C_ColorDraw>().Single(c => c.Name == "Pot_" + name);

    public static Color Colour(string name) => Color.FromHex(DrawingAuthoring.Pots.Single(x => x.Name == name).Hex);

    /// <summary>The paper's pixel under a world point (the board fills the 16:9 view at 400 px a unit).</summary>
    public static Color At(Vector2 world)
    {
        var paper = Painter.mh_transBoard[0]!.Position;
        int x = (int)MathF.Floor((world.X - paper.X) * 400f + Paper.Width / 2f);
        int y = (int)MathF.Floor((paper.Y - world.Y) * 400f + Paper.Height / 2f);
        return Paper.GetPixel(x, y);
    }

    public static bool Near(Color a, Color b, float tolerance = 0.03f) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;

    /// <summary>How many paper pixels in the column at world x, between y0 and y1, show <paramref name="colour"/>.</summary>
    public static int Run(float x, float y0, float y1, Color colour)
    {
        int n = 0;
        for (float y = y0; y <= y1; y += 1f / 400f)
            if (Near(At(new Vector2(x, y)), colour, 0.12f)) n++;
        return n;
    }

    /// <summary>Opens level 3 and waits until the panel is in and the sponge rests on it.</summary>
    public static void Enter(Party p)
    {
        p.EnterLevel<C_MG_DrawingBoard>();
        p.Until(() => Pad.m_activMove && Sponge.GetComponent<Collider>()!.Enabled, 5, what: "the board never became ready");
    }

    /// <summary>Presses at <paramref name="from"/>, moves along the points frame by frame, lets go.</summary>
    public static void Stroke(Party p, params Vector2[] points)
    {
        p.Host.PressWorld(points[0]);
        p.Step();
        for (int i = 1; i < points.Length; i++)
            for (int k = 1; k <= 6; k++)
            {
                p.Host.MoveWorld(Vector2.Lerp(points[i - 1], points[i], k / 6f));
                p.Step();
            }
        p.Host.Release();
        p.Step();
    }
}
