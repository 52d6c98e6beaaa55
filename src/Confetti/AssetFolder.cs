using System.Reflection;
using System.Text.Json;
using Confetti.Engine;

namespace Confetti;

/// <summary>
/// Where the program's pictures and sounds are: the <c>assets</c> folder beside the program, or the folder
/// the <c>Assets:Folder</c> setting names (a relative one from the program's folder, never from wherever
/// the game was started). Never found by searching upwards: a folder of that name somewhere above could be
/// anything. Without it the party would start blank and mute, so start-up stops; and a folder is only taken
/// when it carries the manifest the build writes into the game's own assets, so that <c>/etc</c> or a
/// home folder is not read picture by picture as if it were the game's.
/// </summary>
internal static class AssetFolder
{
    public const string SettingKey = "Assets:Folder";
    public const string FolderName = "assets";

    /// <summary>The full path of the asset folder. Throws <see cref="StartupException"/> when it is missing, cannot be read or is not the game's.</summary>
    public static string Resolve(Settings settings, string programFolder)
    {
        string? asked = settings[SettingKey];
        string folder = string.IsNullOrWhiteSpace(asked) ? Path.Combine(programFolder, FolderName) : Path.GetFullPath(asked, programFolder);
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
        if (AssetManifest.Problem(folder) is { } problem)
            throw new StartupException($"the asset folder '{folder}' ({how}) is not the game's: {problem}");
        return folder;
    }
}

/// <summary>
/// The small file the build writes at the top of the game's assets (see <c>AssetManifest.targets</c>): the
/// game's name, the version it was built for and the folders it holds.
/// </summary>
internal static class AssetManifest
{
    public const string FileName = "confetti-assets.json";
    public const string Game = "Confetti";
    private const int MaxBytes = 64 * 1024;

    /// <summary>The version the program was built as; the manifest of its assets states the same.</summary>
    public static string ProgramVersion { get; } = VersionOf(typeof(AssetManifest).Assembly);

    private static string VersionOf(Assembly assembly)
    {
        var v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v; // the build metadata (a commit) is not part of it
    }

    /// <summary>Null when <paramref name="folder"/> carries a manifest of this game and version whose folders are all there, else what is wrong.</summary>
    public static string? Problem(string folder, string? version = null)
    {
        version ??= ProgramVersion;
        string file = Path.Combine(folder, FileName);
        if (SafeFile.Check(file) is { } refused) return $"{FileName} {refused}";
        if (!File.Exists(file)) return $"it has no {FileName}";
        JsonElement root;
        try
        {
            var bytes = SafeFile.ReadAllBytes(file, MaxBytes);
            using var doc = JsonDocument.Parse(bytes);
            root = doc.RootElement.Clone();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            return $"its {FileName} cannot be read ({Log.OneLine(ex.Message)})";
        }
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("game", out var game) || game.ValueKind != JsonValueKind.String
            || !root.TryGetProperty("version", out var made) || made.ValueKind != JsonValueKind.String
            || !root.TryGetProperty("folders", out var folders) || folders.ValueKind != JsonValueKind.Array)
            return $"its {FileName} does not give the game, the version and the folders";
        if (game.GetString() != Game) return $"its {FileName} is for '{AppSettings.Shown(game.GetString())}'";
        if (made.GetString() != version) return $"its {FileName} is for version {AppSettings.Shown(made.GetString())}, this program is {version}";
        foreach (var f in folders.EnumerateArray())
        {
            var name = f.ValueKind == JsonValueKind.String ? f.GetString() : null;
            // Plain names of folders inside it: the list must not point anywhere else.
            if (string.IsNullOrWhiteSpace(name) || name != Path.GetFileName(name) || name is "." or "..")
                return $"its {FileName} lists '{AppSettings.Shown(name)}', which is not a folder name";
            if (!Directory.Exists(Path.Combine(folder, name)))
                return $"its folder '{AppSettings.Shown(name)}' is missing";
        }
        return null;
    }
}
