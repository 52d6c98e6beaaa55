using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Confetti.Desktop;

/// <summary>
/// MonoGame shows its first frames at its default 800×480 even when the back buffer's size was set
/// before the window opened; one presentation at the end of loading, while the window is still hidden,
/// makes the window take the asked size before anything is seen.
/// </summary>
internal static class FirstFrame
{
    public static void PresentWhileHidden(GraphicsDevice device)
    {
        try
        {
            var bar = Confetti.Engine.ViewFit.BarColor;
            device.Clear(new XnaColor(bar.R, bar.G, bar.B, 1f));
            device.Present();
        }
        catch (Exception ex)
        {
            Confetti.Engine.Log.Warning($"Could not prepare the window's first frame: {ex.Message}");
        }
    }
}
