using System.Runtime.InteropServices;
using System.Text;

namespace Confetti.Desktop;

/// <summary>
/// The line a refused or failed start prints, shown in a message box as well where nobody reads the
/// program's standard error: the Windows game is a window program, and started from the Start menu or a
/// shortcut it has no standard error at all, so a parent would see the game not open and nothing else.
/// Anywhere the line goes somewhere (a console, a file, a pipe, a test's log) no box is shown, since
/// it would hold the run up until someone closed it. The macOS and Linux games show none: started from
/// their desktops they still have a standard error, and nothing tells as surely that nobody reads it.
/// </summary>
public static partial class ErrorBox
{
    public const string Title = WindowIdentity.Name;

    /// <summary>
    /// What the box says after a run that ended with <paramref name="exitCode"/>, having printed
    /// <paramref name="printed"/> first on its standard error (null for none); null where no box is shown.
    /// </summary>
    public static string? Text(bool windows, bool headless, bool standardErrorGoesNowhere, int exitCode, string? printed)
    {
        if (!windows || headless || !standardErrorGoesNowhere || exitCode == 0 || string.IsNullOrWhiteSpace(printed)) return null;
        // A fatal error prints the exception whole; its first line names it.
        int end = printed.IndexOfAny(['\r', '\n']);
        return end < 0 ? printed : printed[..end];
    }

    /// <summary>Whether <paramref name="args"/> run the game without a window (they may not even parse).</summary>
    public static bool Headless(IEnumerable<string> args) => args.Contains("--headless");

    /// <summary>
    /// Whether this process has no standard error to write to: on Windows, a program started from Explorer
    /// with none given it has no handle (null, or the invalid handle) where a console or a redirect would be.
    /// </summary>
    public static bool StandardErrorGoesNowhere()
    {
        if (!OperatingSystem.IsWindows()) return false;
        try
        {
            var handle = GetStdHandle(StdErrorHandle);
            return handle == IntPtr.Zero || handle == new IntPtr(-1);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Shows <see cref="Text"/>'s answer for this process, if any, and returns once it is closed.</summary>
    public static void ShowAfter(IEnumerable<string> args, int exitCode, string? printed)
    {
        if (Text(OperatingSystem.IsWindows(), Headless(args), StandardErrorGoesNowhere(), exitCode, printed) is not { } text) return;
        try
        {
            ExitGuard.Hold(() => Sdl.ShowErrorBox(Title, text));
        }
        catch (Exception)
        {
            // The line is printed; only the box is lost.
        }
    }

    private const int StdErrorHandle = -12; // STD_ERROR_HANDLE

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int which);
}

/// <summary>Standard error as the program writes it, keeping the first line it printed for <see cref="ErrorBox"/>.</summary>
public sealed class FirstLineKept(TextWriter inner) : TextWriter
{
    private string? _first;

    /// <summary>The first whole line written, or null.</summary>
    public string? First => Volatile.Read(ref _first);

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => inner.Write(value);

    public override void Write(string? value) => inner.Write(value);

    public override void WriteLine(string? value)
    {
        if (value is not null) Interlocked.CompareExchange(ref _first, value, null);
        inner.WriteLine(value);
    }

    public override void Flush() => inner.Flush();
}
