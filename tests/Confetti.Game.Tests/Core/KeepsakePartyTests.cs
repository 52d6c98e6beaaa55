/*
 * Plays one whole seeded party with the auto player and compares the picture files written along
 * the way with renders the test takes itself. The condition passed to Until does the recording:
 * besides asking whether the player has finished, it renders the scene for each moment reported in
 * KeepsakesTaken. The files are read back afterwards and matched to those renders by moment name.
 */
using Confetti.Engine;
using SkiaSharp;

namespace Confetti.Game.Tests;

public sealed class KeepsakePartyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "confetti-party-keepsakes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is missing if no picture was ever written; throwing here would add a second
        // error to the real failure.
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private static byte[] Pixels(byte[] png)
    {
        using var bmp = SKBitmap.Decode(png);
        // Both sides are brought to one byte layout, so pixels are compared and PNG encoding plays
        // no part.
        using var rgba = bmp.Copy(SKColorType.Rgba8888);
        return rgba.Bytes;
    }

    [Fact]
    public void A_whole_party_leaves_six_keepsakes_each_the_screenshot_of_its_frame_without_the_buttons()
    {
        using var p = new Party(seed: 7, build: w =>
        {
            w.Keepsakes.Enabled = true;
            w.Keepsakes.Folder = _dir;
            PartyScene.Build(w);
        });
        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Output = _ => { } });
        var shots = new Dictionary<string, byte[]>();
        var withButtons = new Dictionary<string, byte[]>();
        p.Until(() =>
        {
            foreach (var moment in p.Host.KeepsakesTaken)
            {
                p.Host.HideOverlay = true;
                shots[moment] = p.Host.RenderPng();
                p.Host.HideOverlay = false;
                withButtons[moment] = p.Host.RenderPng();
            }
            return player.Finished;
        }, 900);
        Assert.False(player.Failed);

        var files = Directory.GetFiles(_dir).Select(Path.GetFileName).Order().ToList();
        // Cuts the stamp, one separator character and the extension off the name, leaving a moment
        // such as "cake".
        var moments = files.Select(f => f![(KeepsakeWriter.StampFormat.Length + 1)..^".png".Length]).Order().ToArray();
        Assert.Equal(new[] { "cake", "drawing", "guest", "letters", "party", "room" }, moments);
        Assert.All(files, f => Assert.True(Keepsakes.IsKeepsakeName(f!)));
        foreach (var file in files)
        {
            var moment = file![(KeepsakeWriter.StampFormat.Length + 1)..^".png".Length];
            var kept = Pixels(File.ReadAllBytes(Path.Combine(_dir, file)));
            Assert.True(kept.AsSpan().SequenceEqual(Pixels(shots[moment])), $"the {moment} keepsake is not its frame's scene");
        }
        // The next button was on screen when the child pressed it; the keepsake has none of it.
        Assert.False(Pixels(withButtons["cake"]).AsSpan().SequenceEqual(Pixels(shots["cake"])));
    }

}
