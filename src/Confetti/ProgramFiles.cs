namespace Confetti;

/// <summary>
/// Where the game's own read-only files (<c>appsettings.json</c> and <c>assets/</c>) are: beside the program,
/// except in a macOS bundle, where the program runs from <c>Confetti.app/Contents/MacOS</c> and its files
/// are in <c>Contents/Resources</c>, where macOS wants them.
/// </summary>
internal static class ProgramFiles
{
    public static string Folder(string programFolder)
    {
        var macos = new DirectoryInfo(Path.TrimEndingDirectorySeparator(programFolder));
        if (macos.Name == "MacOS" && macos.Parent is { Name: "Contents" } contents
            && contents.Parent is { } bundle && bundle.Name.EndsWith(".app", StringComparison.OrdinalIgnoreCase))
        {
            var resources = Path.Combine(contents.FullName, "Resources");
            if (File.Exists(Path.Combine(resources, AppSettings.FileName)) || Directory.Exists(Path.Combine(resources, AssetFolder.FolderName)))
                return resources;
        }
        return programFolder;
    }
}
