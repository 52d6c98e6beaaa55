/*
 * Measures the drawing level's pictures straight from the assets, without starting the level: the
 * paper and the paint pots are loaded through a fresh ResourceStore.
 */
using Confetti.Engine;
using Confetti.Game.Levels.Drawing;

namespace Confetti.Game.Tests.Drawing;

public class DrawingArtTests
{
    [Fact]
    public void The_board_is_white_paper_the_size_of_the_16_9_view_and_every_pixel_of_it_takes_paint()
    {
        var paper = new ResourceStore(new FileResourceSource(Party.AssetsRoot)).LoadPaintableTexture("Drawing/Board")!;
        // At 400 pixels a unit, a view two units tall is 800 pixels high, and 800 × 16 / 9 rounds
        // to 1422.
        Assert.Equal((1422, 800), (paper.Width, paper.Height));
        Assert.True(paper.Pixels.All(b => b == 255));
    }

    [Fact]
    public void There_are_eight_pots_of_different_colours_each_big_enough_for_a_small_finger()
    {
        var res = new ResourceStore(new FileResourceSource(Party.AssetsRoot));
        Assert.True(DrawingAuthoring.Pots.Length >= 8);
        Assert.Equal(DrawingAuthoring.Pots.Length, DrawingAuthoring.Pots.Select(p => p.Hex).Distinct().Count());
        foreach (var (name, _) in DrawingAuthoring.Pots)
        {
            var pot = res.LoadSprite("Drawing/Pot_" + name)!;
            Assert.True(pot.Size.X >= 0.18f && pot.Size.Y >= 0.18f, $"pot {name} is {pot.Size}");
        }
    }
}
