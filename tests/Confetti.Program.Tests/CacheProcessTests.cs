using System.Diagnostics;

namespace Confetti.AppTests;

public class CacheProcessTests
{
    private static Process Start(string cache, string shot)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Confetti.dll"), "--headless", "--frames", "2", "--screenshot", shot, "--set", "Cache:Folder=" + cache })
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    private static (int Code, string Err) Finish(Process p)
    {
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not finish");
        return (p.ExitCode, err.Result);
    }

    [Fact]
    public void Two_games_starting_at_once_on_one_cache_both_draw_the_menu_right_and_leave_whole_entries()
    {
        var root = Directory.CreateTempSubdirectory("confetti-two-");
        try
        {
            var cache = Path.Combine(root.FullName, "cache");
            var a = Start(cache, Path.Combine(root.FullName, "a.png"));
            var b = Start(cache, Path.Combine(root.FullName, "b.png"));
            var (codeA, errA) = Finish(a);
            var (codeB, errB) = Finish(b);
            Assert.True(codeA == 0, errA);
            Assert.True(codeB == 0, errB);
            Assert.DoesNotContain("cache", errA + errB, StringComparison.OrdinalIgnoreCase);

            var entries = Directory.GetFiles(cache, "*.px");
            Assert.NotEmpty(entries);
            Assert.Empty(Directory.GetFiles(cache, "*.tmp"));

            // A third start reads what the two left and draws the same picture.
            var (codeC, errC) = Finish(Start(cache, Path.Combine(root.FullName, "c.png")));
            Assert.True(codeC == 0, errC);
            var first = File.ReadAllBytes(Path.Combine(root.FullName, "a.png"));
            Assert.Equal(first, File.ReadAllBytes(Path.Combine(root.FullName, "b.png")));
            Assert.Equal(first, File.ReadAllBytes(Path.Combine(root.FullName, "c.png")));
            Assert.Equal(entries.Order(), Directory.GetFiles(cache, "*.px").Order());
        }
        finally { root.Delete(recursive: true); }
    }
}
