/*
 * Paints a sample board at two window shapes and saves a picture of it for a person to look at.
 * The test works through Party's pointer and checks two of the strokes by colour. It then saves
 * the picture under Shots, the folder the autoplay test also writes to.
 */
using System.Numerics;
using Confetti.Engine;
using static Confetti.Game.Tests.Drawing.Board;

namespace Confetti.Game.Tests.Drawing;

/// <summary>Pictures of the board to look at (written beside the test binaries, under screenshots/).</summary>
public class BoardScreenshotTests
{
    public static string Shots { get; } = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 800)]
    public void Strokes_in_several_colours_and_a_wipe_show_on_the_board(int width, int height)
    {
        using var p = new Party(width: width, height: height);
        Enter(p);
        var colours = new[] { "Pink", "Sky", "Yellow", "Grape", "Plum" };
        for (int i = 0; i < colours.Length; i++)
        {
            p.Tap(Pot(p, colours[i]));
            float y = 0.6f - i * 0.3f;
            Stroke(p, new(-0.7f, y), new(0f, y + 0.15f), new(0.7f, y - 0.1f), new(1.4f, y + 0.1f));
        }
        Stroke(p, Party.Pos(Sponge), new(0.2f, 0.6f), new(0.3f, -0.6f));
        p.Seconds(0.7f);
        p.Tap(Pot(p, "Mint"));
        Stroke(p, new(-0.6f, -0.7f), new(0.4f, 0.7f));
        p.Seconds(1.5f);

        Assert.True(Near(At(new(0.7f, 0.6f - 0.1f)), Colour("Pink")));
        // Grape is colour 3, so its stroke has y = 0.6 - 0.9 = -0.3 and ends 0.1 higher, at -0.2.
        // The wipe and the mint stroke stay left of x = 0.5 and cannot cover this point.
        Assert.True(Near(At(new(1.4f, 0.6f - 0.9f + 0.1f)), Colour("Grape")));
        var shot = Path.Combine(Shots, $"drawing-board-{width}x{height}.png");
        p.SaveScreenshot(shot);
        Assert.True(new FileInfo(shot).Length > 10_000);
    }
}
