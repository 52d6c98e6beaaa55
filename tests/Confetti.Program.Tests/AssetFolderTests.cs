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
}
