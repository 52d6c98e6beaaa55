using System.Numerics;

namespace Confetti.Engine;

/// <summary>
/// Where the game's view sits in a window. The scenes are drawn for aspects from 4:3 to 21:9; a window
/// outside that range shows the view at the nearest allowed aspect, centred, with bars on the spare
/// sides, so a window dragged to a sliver never squeezes the edge buttons onto the middle ones or off
/// the picture.
/// </summary>
public static class ViewFit
{
    public const float MinAspect = 4f / 3f;
    public const float MaxAspect = 21f / 9f;

    /// <summary>The colour of the bars beside a view narrower or wider than the window (the art's outline plum).</summary>
    public static readonly Color BarColor = new(0x4A / 255f, 0x2C / 255f, 0x40 / 255f, 1f);

    /// <summary>Lays the view in a window of this size and gives the camera the view's size; every host does this.</summary>
    public static RectInt Apply(Camera camera, int windowWidth, int windowHeight)
    {
        var view = Fit(windowWidth, windowHeight);
        camera.SetScreenSize(view.Width, view.Height);
        return view;
    }

    /// <summary>The view's rectangle in a window of this size, in pixels with rows from the top; never empty.</summary>
    public static RectInt Fit(int width, int height, float minAspect = MinAspect, float maxAspect = MaxAspect)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        double aspect = width / (double)height;
        if (aspect < minAspect)
        {
            int h = Math.Clamp((int)Math.Round(width / (double)minAspect), 1, height);
            return new RectInt(0, (height - h) / 2, width, h);
        }
        if (aspect > maxAspect)
        {
            int w = Math.Clamp((int)Math.Round(height * (double)maxAspect), 1, width);
            return new RectInt((width - w) / 2, 0, w, height);
        }
        return new RectInt(0, 0, width, height);
    }

    /// <summary>
    /// A window point (pixels from the bottom-left, y up) as a point of the view (the same convention,
    /// measured from the view's own bottom-left corner), and whether it lies on the view rather than a bar.
    /// </summary>
    public static (Vector2 Point, bool Inside) ToView(Vector2 window, RectInt view, int windowHeight)
    {
        float bottom = Math.Max(1, windowHeight) - view.Bottom;
        var p = new Vector2(window.X - view.X, window.Y - bottom);
        bool inside = p.X >= 0 && p.X <= view.Width && p.Y >= 0 && p.Y <= view.Height;
        return (p, inside);
    }
}

/// <summary>
/// Keeps presses that begin on a bar beside the view away from the game until they lift: nothing there
/// is the child's to touch, and objects waiting just past the view's edge must not be picked up.
/// A press that began on the view stays the game's wherever it goes.
/// </summary>
public sealed class BarPressFilter
{
    private bool _wasDown;
    private bool _onBar;

    /// <summary>What the game should see as the button state for this raw state.</summary>
    public bool Filter(bool down, bool insideView)
    {
        if (down && !_wasDown) _onBar = !insideView;
        _wasDown = down;
        if (!down) _onBar = false;
        return down && !_onBar;
    }
}
