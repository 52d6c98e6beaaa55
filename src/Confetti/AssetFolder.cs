using Confetti.Engine;

namespace Confetti;

/// <summary>
/// Where the program's pictures and sounds are: the <c>assets</c> folder beside the program, or the folder
/// the <c>Assets:Folder</c> setting names. Never found by searching upwards: a folder of that name
/// somewhere above could be anything. Without it the party would start blank and mute, so start-up stops.
/// </summary>
internal static class AssetFolder
{
    public const string SettingKey = "Assets:Folder";
    public const string FolderName = "assets";

    /// <summary>The full path of the asset folder. Throws <see cref="StartupException"/> when it is missing or cannot be read.</summary>
    public static string Resolve(Settings settings, string programFolder)
    {
        string? asked = settings[SettingKey];
        string folder = string.IsNullOrWhiteSpace(asked) ? Path.Combine(programFolder, FolderName) : Path.GetFullPath(asked);
        string how = string.IsNullOrWhiteSpace(asked) ? "beside the program" : $"set by {SettingKey}";
        if (!Directory.Exists(folder))
            throw new StartupException($"the asset folder '{folder}' ({how}) is missing; the game cannot start without its pictures and sounds");
        try
        {
            using var entries = Directory.EnumerateFileSystemEntries(folder).GetEnumerator();
            if (!entries.MoveNext())
                throw new StartupException($"the asset folder '{folder}' ({how}) is empty; the game cannot start without its pictures and sounds");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"the asset folder '{folder}' ({how}) cannot be read: {Log.OneLine(ex.Message)}");
        }
        return folder;
    }
}
