using System.Numerics;

namespace Confetti.Engine.Tests;

public class ViewFitTests
{
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]    // 16:9: the whole window
    [InlineData(800, 600, 0, 0, 800, 600)]      // 4:3 exactly
    [InlineData(2520, 1080, 0, 0, 2520, 1080)]  // 21:9 exactly
    [InlineData(200, 700, 0, 275, 200, 150)]    // a sliver: a 4:3 band across the middle
    [InlineData(1280, 200, 406, 0, 467, 200)]   // a strip: a 21:9 view in the middle
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, -5, 0, 0, 1, 1)]             // a window with no area still gives a view
    [InlineData(3, 1000, 0, 499, 3, 2)]
    public void The_view_is_the_window_between_four_thirds_and_twenty_one_ninths_else_a_centred_band(
        int w, int h, int x, int y, int vw, int vh)
    {
        Assert.Equal(new RectInt(x, y, vw, vh), ViewFit.Fit(w, h));
    }

    [Fact]
    public void A_camera_told_the_view_keeps_the_whole_scene_in_the_picture()
    {
        var cam = new Camera();
        var view = ViewFit.Fit(200, 700);
        cam.SetScreenSize(view.Width, view.Height);
        Assert.InRange(cam.HalfWidth, 4f / 3f - 0.01f, 4f / 3f + 0.01f); // not the 0.29 the sliver itself would give
    }

    [Theory]
    [InlineData(100, 350, 100, 75, true)]   // the middle of the window is the middle of the view
    [InlineData(0, 275, 0, 0, true)]        // the view's bottom-left corner
    [InlineData(100, 600, 100, 325, false)] // on the top bar
    [InlineData(100, 10, 100, -265, false)] // on the bottom bar
    public void Window_points_become_view_points_with_y_up(float wx, float wy, float vx, float vy, bool inside)
    {
        var view = ViewFit.Fit(200, 700); // rows 275..425 from the top: 275..425 from the bottom too
        var (p, on) = ViewFit.ToView(new Vector2(wx, wy), view, 700);
        Assert.Equal(new Vector2(vx, vy), p);
        Assert.Equal(inside, on);
    }

    [Fact]
    public void A_press_that_starts_on_a_bar_is_kept_from_the_game_until_it_lifts()
    {
        var f = new BarPressFilter();
        // (down, inside the view) each frame, and what the game must see
        (bool Down, bool Inside, bool Seen)[] frames =
        {
            (false, true, false),
            (true, false, false), // pressed on a bar
            (true, true, false),  // dragged onto the view: still not the game's
            (false, true, false), // lifted
            (true, true, true),   // pressed on the view
            (true, false, true),  // dragged onto a bar: still the game's, so it gets its release
            (false, false, false),
            (true, true, true),
        };
        for (int i = 0; i < frames.Length; i++)
            Assert.True(f.Filter(frames[i].Down, frames[i].Inside) == frames[i].Seen, $"frame {i}");
    }
}
