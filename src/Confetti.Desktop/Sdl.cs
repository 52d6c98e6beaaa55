using System.Runtime.InteropServices;
using Confetti.Engine;

namespace Confetti.Desktop;

/// <summary>
/// The few SDL calls MonoGame does not expose, made on the SDL library MonoGame already bundles and
/// loads. Every call is optional: without the library the host falls back to MonoGame's own input and
/// leaves the screen saver alone.
/// </summary>
internal static unsafe class Sdl
{
    private static readonly Lazy<Api?> s_api = new(Load);

    private sealed class Api
    {
        public delegate* unmanaged[Cdecl]<int*, int*, uint> GetMouseState;
        public delegate* unmanaged[Cdecl]<void> DisableScreenSaver;
        public delegate* unmanaged[Cdecl]<void> EnableScreenSaver;
        public delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<void*, byte*, int>, void*, void> AddEventWatch;
        public delegate* unmanaged[Cdecl]<uint, int> InitSubSystem;
        public delegate* unmanaged[Cdecl]<uint, void> QuitSubSystem;
        public delegate* unmanaged[Cdecl]<byte*> GetCurrentVideoDriver;
        public delegate* unmanaged[Cdecl]<byte*> GetError;
        public delegate* unmanaged[Cdecl]<byte*, byte*, int> SetHint;
        public delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, IntPtr> CreateSurfaceFrom;
        public delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void> SetWindowIcon;
        public delegate* unmanaged[Cdecl]<IntPtr, void> FreeSurface;
        public delegate* unmanaged[Cdecl]<byte*, void*> GlGetProcAddress;
        public delegate* unmanaged[Cdecl]<IntPtr, void> ShowWindow;
        public delegate* unmanaged[Cdecl]<uint, byte*, byte*, IntPtr, int> ShowSimpleMessageBox;
        public delegate* unmanaged[Cdecl]<void*, int, int> WaitEventTimeout;
    }

    private const uint PixelFormatRgba32 = 0x16762004; // SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A on little-endian machines

    /// <summary>Gives the SDL window <paramref name="window"/> an icon of straight-alpha RGBA rows.</summary>
    public static bool SetWindowIcon(IntPtr window, byte[] rgba, int width, int height)
    {
        var api = s_api.Value;
        if (api is null || window == IntPtr.Zero || api.CreateSurfaceFrom == null || api.SetWindowIcon == null || api.FreeSurface == null) return false;
        if (!BitConverter.IsLittleEndian || rgba.Length < width * height * 4) return false;
        fixed (byte* p = rgba)
        {
            var surface = api.CreateSurfaceFrom(p, width, height, 32, width * 4, PixelFormatRgba32);
            if (surface == IntPtr.Zero) return false;
            api.SetWindowIcon(window, surface); // SDL copies the pixels
            api.FreeSurface(surface);
        }
        return true;
    }

    /// <summary>Sets an SDL hint (before the window exists for the ones read at its creation).</summary>
    public static bool SetHint(string name, string value)
    {
        var api = s_api.Value;
        if (api is null || api.SetHint == null) return false;
        var n = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        var v = System.Text.Encoding.UTF8.GetBytes(value + "\0");
        fixed (byte* pn = n, pv = v) return api.SetHint(pn, pv) != 0;
    }

    private const uint InitVideo = 0x20;

    /// <summary>Calls <paramref name="watch"/> for every event SDL queues, as it queues it.</summary>
    public static bool AddEventWatch(delegate* unmanaged[Cdecl]<void*, byte*, int> watch)
    {
        var api = s_api.Value;
        if (api is null || api.AddEventWatch == null) return false;
        api.AddEventWatch(watch, null);
        return true;
    }

    /// <summary>
    /// Starts SDL's video to see which driver it would use (null when SDL is not here to ask), or why it
    /// cannot start. A video that started is left running for the window: MonoGame's own start then finds
    /// it running instead of loading the display's libraries and connecting a second time.
    /// <see cref="StopVideo"/> undoes it where no window follows.
    /// </summary>
    public static (string? Driver, string? Error)? ProbeVideo()
    {
        var api = s_api.Value;
        if (api is null || api.InitSubSystem == null || api.QuitSubSystem == null || api.GetCurrentVideoDriver == null) return null;
        if (api.InitSubSystem(InitVideo) != 0)
            return (null, api.GetError == null ? "SDL could not start its video" : Marshal.PtrToStringUTF8((IntPtr)api.GetError()));
        return (Marshal.PtrToStringUTF8((IntPtr)api.GetCurrentVideoDriver()), null);
    }

    /// <summary>Stops the video <see cref="ProbeVideo"/> left running.</summary>
    public static void StopVideo()
    {
        var api = s_api.Value;
        if (api is not null && api.QuitSubSystem != null) api.QuitSubSystem(InitVideo);
    }

    public static bool Available => s_api.Value is not null;

    /// <summary>Maps the SDL window <paramref name="window"/> (nothing when it is showing already).</summary>
    public static bool ShowWindow(IntPtr window)
    {
        var api = s_api.Value;
        if (api is null || api.ShowWindow == null || window == IntPtr.Zero) return false;
        api.ShowWindow(window);
        return true;
    }

    private const uint MessageBoxError = 0x10; // SDL_MESSAGEBOX_ERROR

    /// <summary>
    /// An error box with one OK button, owned by no window; returns once it is closed. SDL needs no start
    /// for it, so it can be shown before any window exists or after the last one closed.
    /// </summary>
    public static bool ShowErrorBox(string title, string message)
    {
        var api = s_api.Value;
        if (api is null || api.ShowSimpleMessageBox == null) return false;
        var t = System.Text.Encoding.UTF8.GetBytes(title + "\0");
        var m = System.Text.Encoding.UTF8.GetBytes(message + "\0");
        fixed (byte* pt = t, pm = m) return api.ShowSimpleMessageBox(MessageBoxError, pt, pm, IntPtr.Zero) == 0;
    }

    /// <summary>Looks up OpenGL functions of the current context by name (null entries where missing), or null without SDL.</summary>
    public static Func<string, IntPtr>? GlProcLookup()
    {
        var api = s_api.Value;
        if (api is null || api.GlGetProcAddress == null) return null;
        var get = api.GlGetProcAddress;
        return name =>
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return (IntPtr)get(p);
        };
    }

    /// <summary>
    /// The mouse as SDL last saw it (window pixels from the top-left, left button). Under a virtual X
    /// server injected motion reaches SDL's own state but not always MonoGame's mouse.
    /// </summary>
    public static bool TryGetMouse(out int x, out int y, out bool leftDown)
    {
        x = y = 0;
        leftDown = false;
        var api = s_api.Value;
        if (api is null || api.GetMouseState == null) return false;
        int mx, my;
        uint buttons = api.GetMouseState(&mx, &my);
        x = mx;
        y = my;
        leftDown = (buttons & 1u) != 0; // SDL_BUTTON(SDL_BUTTON_LEFT)
        return true;
    }

    /// <summary>Whether <see cref="WaitForEvent"/> can wait on SDL itself.</summary>
    public static bool CanWaitForEvents => s_api.Value is { } api && api.WaitEventTimeout != null;

    /// <summary>
    /// Sleeps until an event is queued or <paramref name="milliseconds"/> pass, leaving the event queued for
    /// MonoGame (SDL reads the display meanwhile, so the event watch sees what comes). True when one came.
    /// Without the call it sleeps the time out.
    /// </summary>
    public static bool WaitForEvent(int milliseconds)
    {
        var api = s_api.Value;
        if (api is null || api.WaitEventTimeout == null)
        {
            Thread.Sleep(Math.Max(0, milliseconds));
            return false;
        }
        return api.WaitEventTimeout(null, Math.Max(0, milliseconds)) == 1;
    }

    public static void KeepScreenAwake(bool awake)
    {
        try
        {
            var api = s_api.Value;
            if (api is null) return;
            if (awake) { if (api.DisableScreenSaver != null) api.DisableScreenSaver(); }
            else if (api.EnableScreenSaver != null) api.EnableScreenSaver();
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not change the screen saver: {ex.Message}");
        }
    }

    private static Api? Load()
    {
        try
        {
            string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
                : OperatingSystem.IsMacOS() ? new[] { "libSDL2-2.0.0.dylib", "libSDL2.dylib" }
                : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
            string rid = RuntimeInformation.RuntimeIdentifier;
            foreach (var name in names)
            {
                foreach (var path in new[]
                         {
                             Path.Combine(AppContext.BaseDirectory, name),
                             Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name),
                             name,
                         })
                {
                    if (!NativeLibrary.TryLoad(path, out var handle)) continue;
                    var api = new Api();
                    if (NativeLibrary.TryGetExport(handle, "SDL_GetMouseState", out var p)) api.GetMouseState = (delegate* unmanaged[Cdecl]<int*, int*, uint>)p;
                    if (NativeLibrary.TryGetExport(handle, "SDL_DisableScreenSaver", out p)) api.DisableScreenSaver = (delegate* unmanaged[Cdecl]<void>)p;
                    if (NativeLibrary.TryGetExport(handle, "SDL_EnableScreenSaver", out p)) api.EnableScreenSaver = (delegate* unmanaged[Cdecl]<void>)p;
                    if (NativeLibrary.TryGetExport(handle, "SDL_AddEventWatch", out p)) api.AddEventWatch = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<void*, byte*, int>, void*, void>)p;
                    if (NativeLibrary.TryGetExport(handle, "SDL_InitSubSystem", out p)) api.InitSubSystem = (delegate* unmanaged[Cdecl]<uint, int>)p;
                    if (NativeLibrary.TryGetExport(handle, "SDL_QuitSubSystem", out p)) api.QuitSubSystem = (delegate* unmanaged[Cdecl]<uint, void>)p;
                    if (NativeLibrary.TryGetExport(handle, "SDL_GetCurrentVideoDriver", out p)) api.GetCurrentVideoDriver = (delegate* unmanaged[Cdecl]<byte*>)p;
                    if (NativeLibrary.TryGetExport(handle, "SDL_CreateRGBSurfaceWithFormatFrom", out p)) api.CreateSurfaceFrom = (delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, IntPtr>)p;
                    if (NativeLibrary.TryGetExport(handle, "SDL_SetWindowIcon", out p)) api.SetWindowIcon = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)p;
                    if (NativeLibrary.TryGetExport(handle, "SDL_FreeSurface", out p)) api.FreeSurface = (delegate* unmanaged[Cdecl]<IntPtr, void>)p;
                    if (NativeLibrary.TryGetExport(handle, "SDL_SetHint", out p)) api.SetHint = (delegate* unmanaged[Cdecl]<byte*, byte*, int>)p;
                    if (NativeLibrary.TryGetExport(handle, "SDL_GetError", out p)) api.GetError = (delegate* unmanaged[Cdecl]<byte*>)p;
                    if (NativeLibrary.TryGetExport(handle, "SDL_WaitEventTimeout", out p)) api.WaitEventTimeout = (delegate* unmanaged[Cdecl]<void*, int, int>)p;
                    if (NativeLibrary.TryGetExport(handle, "SDL_ShowWindow", out p)) api.ShowWindow = (delegate* unmanaged[Cdecl]<IntPtr, void>)p;
                    if (NativeLibrary.TryGetExport(handle, "SDL_ShowSimpleMessageBox", out p)) api.ShowSimpleMessageBox = (delegate* unmanaged[Cdecl]<uint, byte*, byte*, IntPtr, int>)p;
                    if (NativeLibrary.TryGetExport(handle, "SDL_GL_GetProcAddress", out p)) api.GlGetProcAddress = (delegate* unmanaged[Cdecl]<byte*, void*>)p;
                    return api;
                }
            }
        }
        catch (Exception)
        {
            // No SDL of our own to talk to: the callers have fallbacks.
        }
        return null;
    }
}
