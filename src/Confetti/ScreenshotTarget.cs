using Confetti.Engine;

namespace Confetti;

/// <summary>
/// A file the run will write (a screenshot, a recording of the sound) is checked before anything opens: its
/// folder must be there (a typo must not grow folders), the file must be one that can be written, and a pipe,
/// a device or a folder in its place is refused.
/// </summary>
internal static class ScreenshotTarget
{
    /// <summary>Throws <see cref="StartupException"/> naming the option, the path and what is wrong with it.</summary>
    public static void Check(string path, string option = "--screenshot")
    {
        string full, dir;
        try
        {
            full = Path.GetFullPath(path);
            dir = Path.GetDirectoryName(full) ?? "";
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new StartupException($"option {option}: '{AppSettings.Shown(path)}' is not a file path");
        }
        if (!Directory.Exists(dir))
            throw new StartupException($"option {option}: the folder '{dir}' is missing (it is not made for you)");
        if (SafeFile.Check(full) is { } refused)
            throw new StartupException($"option {option}: '{full}' {refused}");
        try
        {
            if (File.Exists(full))
            {
                using var _ = SafeFile.Open(full, FileMode.Open, FileAccess.Write); // opened, never emptied
            }
            else
            {
                // A file of our own beside it says whether the folder takes new files.
                var probe = Path.Combine(dir, $".confetti-{Guid.NewGuid():N}.tmp");
                using (SafeFile.Open(probe, FileMode.CreateNew, FileAccess.Write)) { }
                File.Delete(probe);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"option {option}: '{full}' cannot be written ({Log.OneLine(ex.Message)})");
        }
    }
}
