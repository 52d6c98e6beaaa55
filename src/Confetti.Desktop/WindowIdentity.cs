using System.Runtime.InteropServices;

namespace Confetti.Desktop;

/// <summary>
/// The name window managers and task bars show: SDL would otherwise call the window after the program
/// that runs it ("dotnet"), with no icon. The name is applied before the window exists, the icon (the
/// program's <c>Icon.png</c> resource) once it does.
/// </summary>
public static class WindowIdentity
{
    public const string Name = "Confetti";

    /// <summary>The name as SDL hints, read when its video starts.</summary>
    public static void Apply()
    {
        try
        {
            Sdl.SetHint("SDL_APP_NAME", Name);
            Sdl.SetHint("SDL_VIDEO_X11_WMCLASS", Name);
            Sdl.SetHint("SDL_VIDEO_WAYLAND_WMCLASS", Name);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Only the name in the task bar is lost.
        }
    }

    /// <summary>
    /// Some SDL builds read the class from the process environment only, which .NET's own environment
    /// table does not reach: it goes there too, unless the user chose one. Called before any other thread
    /// could be reading the environment.
    /// </summary>
    public static void ApplyToEnvironment()
    {
        try
        {
            if (!OperatingSystem.IsWindows() && Environment.GetEnvironmentVariable("SDL_VIDEO_X11_WMCLASS") is null)
                setenv("SDL_VIDEO_X11_WMCLASS", Name, 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    public const string IconResource = "Icon.png";

    /// <summary>
    /// The icon being decoded on another thread (the window's start sets it), so that the window does not
    /// wait for the image library to load; <see cref="SetIcon"/> picks the result up, or decodes it itself.
    /// </summary>
    public static Task<Confetti.Engine.Texture2D?>? Icon { get; set; }

    /// <summary>Puts the program's icon on the SDL window <paramref name="window"/>; a missing icon only warns.</summary>
    public static void SetIcon(IntPtr window)
    {
        try
        {
            if ((Icon ?? Task.FromResult(DecodeIcon())).GetAwaiter().GetResult() is not { } icon) return;
            if (!Sdl.SetWindowIcon(window, icon.Pixels, icon.Width, icon.Height))
                Confetti.Engine.Log.Warning("The window's icon could not be set.");
        }
        catch (Exception ex)
        {
            Confetti.Engine.Log.Warning($"The window's icon could not be read: {ex.Message}");
        }
    }

    /// <summary>The program's icon, decoded now; null when the program carries none.</summary>
    public static Confetti.Engine.Texture2D? DecodeIcon()
    {
        using var stream = System.Reflection.Assembly.GetEntryAssembly()?.GetManifestResourceStream(IconResource);
        if (stream is null) return null;
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return Confetti.Engine.Texture2D.DecodePng(ms.ToArray(), "icon");
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}
