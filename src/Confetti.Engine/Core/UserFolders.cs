namespace Confetti.Engine;

/// <summary>
/// The user's own folders for the game on each OS: where the cache, a parent's settings, the game's data
/// and the child's pictures live. The install folder may be read-only, so nothing the game writes goes there.
/// </summary>
public static class UserFolders
{
    /// <summary><c>%LOCALAPPDATA%\Confetti\Cache</c>, <c>~/Library/Caches/Confetti</c>, <c>$XDG_CACHE_HOME/confetti</c>.</summary>
    public static string Cache()
    {
        if (OperatingSystem.IsWindows()) return Path.Combine(Local(), "Confetti", "Cache");
        if (OperatingSystem.IsMacOS()) return Path.Combine(Home(), "Library", "Caches", "Confetti");
        return Path.Combine(Xdg("XDG_CACHE_HOME", ".cache"), "confetti");
    }

    /// <summary><c>%APPDATA%\Confetti</c>, <c>~/Library/Application Support/Confetti</c>, <c>$XDG_CONFIG_HOME/confetti</c>.</summary>
    public static string Config()
    {
        if (OperatingSystem.IsWindows()) return Path.Combine(Roaming(), "Confetti");
        if (OperatingSystem.IsMacOS()) return Path.Combine(Home(), "Library", "Application Support", "Confetti");
        return Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), "confetti");
    }

    /// <summary><c>%LOCALAPPDATA%\Confetti</c>, <c>~/Library/Application Support/Confetti</c>, <c>$XDG_DATA_HOME/confetti</c>.</summary>
    public static string Data()
    {
        if (OperatingSystem.IsWindows()) return Path.Combine(Local(), "Confetti");
        if (OperatingSystem.IsMacOS()) return Path.Combine(Home(), "Library", "Application Support", "Confetti");
        return Path.Combine(Xdg("XDG_DATA_HOME", Path.Combine(".local", "share")), "confetti");
    }

    /// <summary>
    /// The user's Pictures folder: the OS's own on Windows and macOS; on Linux <c>XDG_PICTURES_DIR</c> from
    /// the environment or from <c>user-dirs.dirs</c> (what <c>xdg-user-dir PICTURES</c> prints), else <c>~/Pictures</c>.
    /// </summary>
    public static string Pictures()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var mine = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            return string.IsNullOrWhiteSpace(mine) ? Path.Combine(Home(), "Pictures") : mine;
        }
        if (Rooted(Environment.GetEnvironmentVariable("XDG_PICTURES_DIR")) is { } fromEnv) return fromEnv;
        var dirs = Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), "user-dirs.dirs");
        return PicturesFromUserDirs(SafeRead(dirs), Home()) ?? Path.Combine(Home(), "Pictures");
    }

    /// <summary>
    /// The <c>XDG_PICTURES_DIR</c> line of a <c>user-dirs.dirs</c> file (<c>"$HOME/Pictures"</c> or an absolute
    /// path), or null when it has none. A value that names the home folder itself means "no such folder".
    /// </summary>
    public static string? PicturesFromUserDirs(string? text, string home)
    {
        if (text is null) return null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
            value = value.TrimEnd('/');
            if (!Path.IsPathRooted(value) || value == home.TrimEnd('/')) return null;
            return value;
        }
        return null;
    }

    private static string? SafeRead(string file)
    {
        // A plain, small file only: a pipe or a device in its place would hang or never end.
        try
        {
            using var reader = new StreamReader(new MemoryStream(SafeFile.ReadAllBytes(file, 64 * 1024)));
            return reader.ReadToEnd();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    private static string Local() => Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
    private static string Roaming() => Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);

    /// <summary>An XDG base folder: the variable when it is an absolute path (the rule says to ignore others), else under home.</summary>
    private static string Xdg(string variable, string fallbackUnderHome) =>
        Rooted(Environment.GetEnvironmentVariable(variable)) ?? Path.Combine(Home(), fallbackUnderHome);

    private static string? Rooted(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? path : null;
}
