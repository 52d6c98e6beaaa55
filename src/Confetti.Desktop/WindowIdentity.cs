using System.Runtime.InteropServices;

namespace Confetti.Desktop;

/// <summary>
/// The name window managers and task bars show: SDL would otherwise call the window after the program
/// that runs it ("dotnet"), with no icon. Applied before the window exists; the icon itself is the
/// <c>Icon.bmp</c> resource MonoGame looks for in the program.
/// </summary>
public static class WindowIdentity
{
    public const string Name = "Confetti";

    public static void Apply()
    {
        try
        {
            Sdl.SetHint("SDL_APP_NAME", Name);
            Sdl.SetHint("SDL_VIDEO_X11_WMCLASS", Name);
            Sdl.SetHint("SDL_VIDEO_WAYLAND_WMCLASS", Name);
            // Some SDL builds read the class from the process environment only, which .NET's own
            // environment table does not reach; set it there too unless the user chose one.
            if (!OperatingSystem.IsWindows() && Environment.GetEnvironmentVariable("SDL_VIDEO_X11_WMCLASS") is null)
                setenv("SDL_VIDEO_X11_WMCLASS", Name, 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Only the name in the task bar is lost.
        }
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}
