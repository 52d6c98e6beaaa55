using Confetti.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace Confetti.Desktop;

/// <summary>What the game may ask of the desktop: quitting, links, keeping the screen awake, the screen size.</summary>
public sealed class DesktopAppServices : IAppServices
{
    private readonly Func<GraphicsDevice?> _device;
    private readonly LinkOpener _links;

    public DesktopAppServices(Func<GraphicsDevice?> device, LinkOpener? links = null)
    {
        _device = device;
        _links = links ?? new LinkOpener();
    }

    /// <summary>Set by <see cref="Quit"/>; the host leaves once the frame is over.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public bool OpenLink(string url) => _links.Open(url);

    public void KeepScreenAwake(bool awake) => Sdl.KeepScreenAwake(awake);

    /// <summary>Raised when the game says the curtain is closed (the host collects then).</summary>
    public event Action? CurtainClosed;

    public void BehindCurtain() => CurtainClosed?.Invoke();

    public int ScreenWidth => Math.Max(1, _device()?.PresentationParameters.BackBufferWidth ?? 1);
    public int ScreenHeight => Math.Max(1, _device()?.PresentationParameters.BackBufferHeight ?? 1);
}
