/*
 * Decorates the room by dragging items from the panel in a headless Party, then saves the result
 * as a PNG for each of three window sizes. The panel pages are worked in turn, balloons first,
 * then garland and letters, then cupcakes. Parent checks confirm that the drops landed before the
 * picture is taken.
 */
using System.Numerics;
using Confetti.Game.Levels.Room;
using static Confetti.Game.Tests.Room.Decor;

namespace Confetti.Game.Tests.Room;

/// <summary>Pictures of the decorated room to look at (written beside the test binaries, under screenshots/).</summary>
public class RoomScreenshotTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_room_with_balloons_garlands_cupcakes_and_the_board(int width, int height)
    {
        using var p = new Party(width: width, height: height);
        Enter(p);
        var spots = RoomAuthoring.SpotX;
        Drag(p, At(Source(p, "Balloon_Pink")), new(-0.95f, 0.2f));
        Drag(p, At(Source(p, "Balloon_Sky")), new(-0.25f, 0.05f));
        Drag(p, At(Source(p, "Balloon_Yellow")), new(0.3f, 0.25f));
        p.Tap(Button(3));
        ChoosePage(p, 1);
        Drag(p, At(Garland), new(-0.45f, 0.8f));
        p.Until(() => !Drop.Enabled, 2); // the panel takes drops until the garland has settled
        Drag(p, At(Letters), new(0.45f, 0.42f));
        ChoosePage(p, 2);
        // Each cupcake is let go 0.1 above its spot's height; index 1 of the spots is left empty.
        Drag(p, At(Source(p, "Cupcake_Pink")), new(spots[0], RoomAuthoring.SpotY + 0.1f));
        Drag(p, At(Source(p, "Cupcake_Choco")), new(spots[2], RoomAuthoring.SpotY + 0.1f));
        Drag(p, At(Source(p, "Cupcake_Mint")), new(spots[3], RoomAuthoring.SpotY + 0.1f));
        p.Seconds(1.2f);

        // Counting by parent tells placed balloons from those still in the panel.
        Assert.Equal(3, Balloons(p).Count(b => b.Transform.Parent == Pages.f_GetParent(3)!.Transform));
        Assert.Equal(3, Cupcakes(p).Count(c => c.Transform.Parent == Pages.f_GetParent(5)!.Transform));
        var shot = Path.Combine(AppContext.BaseDirectory, "screenshots", $"room-decorated-{width}x{height}.png");
        p.SaveScreenshot(shot);
        Assert.True(new FileInfo(shot).Length > 10_000);
    }
}
