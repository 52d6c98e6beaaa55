/*
 * Lets the scripted child play the drawing level from start to finish with a fixed seed.
 * AutoPlayer drives the world while the test waits for the level to begin leaving, reads the
 * painted pixels, then waits for the next room to settle.
 */
using Confetti.Engine;
using Confetti.Game.Levels.Drawing;
using static Confetti.Game.Tests.Drawing.Board;

namespace Confetti.Game.Tests.Drawing;

public class DrawingAutoplayTests
{
    [Fact]
    public void The_scripted_child_paints_in_several_colours_wipes_and_moves_on()
    {
        using var p = new Party(seed: 3);
        p.EnterLevel<C_MG_DrawingBoard>();
        var lines = new List<string>();
        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Output = lines.Add });

        // The level unsubscribes from the next button as it starts to leave: the painting is done then.
        p.Until(() => C_NextButton.SubscriberCount == 0, 60);
        // A pixel is four bytes, hence the division by 4. A pot counts as used once a single pixel
        // comes within 0.01 of its colour.
        var seen = DrawingAuthoring.Pots.Select(x => x.Name)
            .Where(name => Enumerable.Range(0, Paper.Pixels.Length / 4).Any(i => Near(PixelAt(i), Colour(name), 0.01f)))
            .ToArray();
        Assert.True(seen.Length >= 4, "colours on the board: " + string.Join(", ", seen));
        Assert.InRange(Canvas!.PaintedShare(0), 0.05f, 0.5f);
        p.SaveScreenshot(Path.Combine(BoardScreenshotTests.Shots, "drawing-board-autoplay.png"));

        p.Until(() => p.InRoomAfter<C_MG_DrawingBoard>() && p.Settled, 10);
        Assert.False(player.Failed);
    }

    private static Color PixelAt(int i) =>
        new(Paper.Pixels[i * 4] / 255f, Paper.Pixels[i * 4 + 1] / 255f, Paper.Pixels[i * 4 + 2] / 255f, 1);
}
