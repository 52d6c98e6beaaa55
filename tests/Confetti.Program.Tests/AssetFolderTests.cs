using System.Collections;
using Confetti;

namespace Confetti.AppTests;

public class AssetFolderTests
{
    private static (int Code, string Error) Run(params string[] args)
    {
        var stderr = new StringWriter();
        int code = Confetti.Program.Run(args, new Hashtable(), Path.Combine(AppContext.BaseDirectory, AppSettings.FileName), new StringWriter(), stderr);
        return (code, stderr.ToString().TrimEnd());
    }

    [Fact]
    public void A_missing_or_empty_asset_folder_stops_start_up_in_one_line()
    {
        var empty = Directory.CreateTempSubdirectory("confetti-assets-");
        try
        {
            foreach (var folder in new[] { Path.Combine(empty.FullName, "not-there"), empty.FullName })
            {
                var (code, error) = Run("--headless", "--frames", "1", "--set", $"{AssetFolder.SettingKey}={folder}");
                Assert.Equal(2, code);
                Assert.StartsWith($"Confetti: the asset folder '{folder}' (set by Assets:Folder) is ", error);
                Assert.DoesNotContain('\n', error);
            }
        }
        finally { empty.Delete(recursive: true); }
    }

    [Fact]
    public void The_asset_folder_is_the_one_beside_the_program_and_never_one_above_it()
    {
        var root = Directory.CreateTempSubdirectory("confetti-install-");
        try
        {
            // A folder named "assets" above the program must not be taken for the program's own.
            Directory.CreateDirectory(Path.Combine(root.FullName, "assets", "Core"));
            File.WriteAllText(Path.Combine(root.FullName, "assets", "Core", "x.svg"), "<svg/>");
            var program = Directory.CreateDirectory(Path.Combine(root.FullName, "bin", "player"));

            var settings = new Confetti.Engine.Settings();
            var ex = Assert.Throws<StartupException>(() => AssetFolder.Resolve(settings, program.FullName));
            Assert.Contains(Path.Combine(program.FullName, "assets"), ex.Message);

            Directory.CreateDirectory(Path.Combine(program.FullName, "assets", "Core"));
            File.WriteAllText(Path.Combine(program.FullName, "assets", "Core", "x.svg"), "<svg/>");
            WriteManifest(Path.Combine(program.FullName, "assets"), "Core");
            Assert.Equal(Path.Combine(program.FullName, "assets"), AssetFolder.Resolve(settings, program.FullName));
        }
        finally { root.Delete(recursive: true); }
    }

    [Fact]
    public void The_shipped_program_finds_its_assets_beside_itself()
    {
        var plan = Confetti.Program.Prepare(new[] { "--headless" }, new Hashtable(), null);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), plan.AssetsFolder);
    }

    private static void WriteManifest(string folder, params string[] folders) =>
        File.WriteAllText(Path.Combine(folder, AssetManifest.FileName),
            $$"""{ "game": "Confetti", "version": "{{AssetManifest.ProgramVersion}}", "folders": [ {{string.Join(", ", folders.Select(f => $"\"{f}\""))}} ] }""");

    [Fact]
    public void A_folder_without_the_games_manifest_is_refused_in_one_line_before_anything_starts()
    {
        var dir = Directory.CreateTempSubdirectory("confetti-notassets-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Core"));
            File.WriteAllText(Path.Combine(dir.FullName, "Core", "x.svg"), "<svg/>");
            var manifest = Path.Combine(dir.FullName, AssetManifest.FileName);
            var cases = new (Action Make, string Says)[]
            {
                (() => { }, $"it has no {AssetManifest.FileName}"),
                (() => File.WriteAllText(manifest, "{ not json"), "cannot be read"),
                (() => File.WriteAllText(manifest, """{ "game": "Other", "version": "1", "folders": [] }"""), "is for 'Other'"),
                (() => File.WriteAllText(manifest, """{ "game": "Confetti", "version": "0.0.1-old", "folders": [] }"""), "is for version 0.0.1-old"),
                (() => WriteManifest(dir.FullName, "Core", "Menu"), "its folder 'Menu' is missing"),
                (() => WriteManifest(dir.FullName, "Core", "../etc"), "lists '../etc', which is not a folder name"),
            };
            foreach (var (make, says) in cases)
            {
                make();
                var (code, error) = Run("--headless", "--frames", "1", "--set", $"{AssetFolder.SettingKey}={dir.FullName}");
                Assert.Equal(2, code);
                Assert.StartsWith($"Confetti: the asset folder '{dir.FullName}' (set by Assets:Folder) is not the game's: ", error);
                Assert.Contains(says, error);
                Assert.DoesNotContain('\n', error);
            }
            WriteManifest(dir.FullName, "Core");
            Assert.Equal(dir.FullName, AssetFolder.Resolve(Settings(dir.FullName), "/nowhere"));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_system_folder_given_as_the_assets_is_refused()
    {
        var (code, error) = Run("--headless", "--frames", "1", "--set", $"{AssetFolder.SettingKey}={Path.GetTempPath()}");
        Assert.Equal(2, code);
        Assert.Contains("is not the game's", error);
    }

    private static Confetti.Engine.Settings Settings(string assets) =>
        new(new[] { new KeyValuePair<string, string?>(AssetFolder.SettingKey, assets) });

    [Fact]
    public void A_relative_asset_folder_is_found_from_the_program_and_never_from_the_working_folder()
    {
        var program = Directory.CreateTempSubdirectory("confetti-program-");
        var elsewhere = Directory.CreateTempSubdirectory("confetti-cwd-");
        var before = Directory.GetCurrentDirectory();
        try
        {
            var art = Directory.CreateDirectory(Path.Combine(program.FullName, "art", "Core")).Parent!.FullName;
            File.WriteAllText(Path.Combine(art, "Core", "x.svg"), "<svg/>");
            WriteManifest(art, "Core");
            // The same relative name in the working folder holds something else.
            Directory.CreateDirectory(Path.Combine(elsewhere.FullName, "art", "Core"));
            File.WriteAllText(Path.Combine(elsewhere.FullName, "art", "Core", "x.svg"), "<svg/>");
            Directory.SetCurrentDirectory(elsewhere.FullName);

            Assert.Equal(art, AssetFolder.Resolve(Settings("art"), program.FullName));
            var ex = Assert.Throws<StartupException>(() => AssetFolder.Resolve(Settings("art2"), program.FullName));
            Assert.Contains(Path.Combine(program.FullName, "art2"), ex.Message);
        }
        finally
        {
            Directory.SetCurrentDirectory(before);
            program.Delete(recursive: true);
            elsewhere.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_build_writes_the_manifest_into_the_programs_assets()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets");
        Assert.Null(AssetManifest.Problem(shipped));
        var text = File.ReadAllText(Path.Combine(shipped, AssetManifest.FileName));
        foreach (var folder in Directory.GetDirectories(shipped)) Assert.Contains($"\"{Path.GetFileName(folder)}\"", text);
    }
}
