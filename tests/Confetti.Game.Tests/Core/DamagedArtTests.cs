using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Drawing;

namespace Confetti.Game.Tests;

/// <summary>A damaged install: one picture gone or broken must never leave a child behind an invisible button.</summary>
public class DamagedArtTests
{
    /// <summary>The real assets with some pictures deleted and others overwritten with junk.</summary>
    private sealed class Damaged(IResourceSource real, string[] gone, string[] broken) : IResourceSource
    {
        /// <summary>
        /// Unique per instance, so anything comparing sources by Id cannot mistake one damaged set
        /// for another or for the real assets.
        /// </summary>
        public string Id { get; } = "damaged:" + Guid.NewGuid().ToString("N");

        public bool TryRead(string relativePath, out byte[] data)
        {
            // Paths are compared with forward slashes and no extension, so a backslashed
            // "Core\NextButton.png" still matches the entry "Core/NextButton".
            string path = relativePath.Replace('\\', '/');
            string bare = Path.ChangeExtension(path, null);
            if (gone.Contains(bare)) { data = Array.Empty<byte>(); return false; }
            if (!real.TryRead(relativePath, out data)) return false;
            // A file of 200 bytes or fewer would come through whole.
            if (broken.Contains(bare)) data = data[..Math.Min(200, data.Length)]; // the header survives, the body does not
            return true;
        }
    }

    /// <summary>
    /// Four bytes a pixel with alpha last: at width 158, pixel (79, 88) reads byte (88 * 158 + 79)
    /// * 4 + 3 = 55935.
    /// </summary>
    private static bool Opaque(Texture2D t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3] > 200;

    [Theory]
    [InlineData(true)]   // the file deleted
    [InlineData(false)]  // the file cut short
    public void A_lost_next_button_is_a_visible_stand_in_of_its_size_and_still_moves_the_party_on(bool deleted)
    {
        // Just one of the two lists names the button, so each case takes its own route: a read
        // that fails, or bytes that end early.
        var assets = new Damaged(new FileResourceSource(Party.AssetsRoot),
            deleted ? new[] { "Core/NextButton" } : Array.Empty<string>(),
            deleted ? Array.Empty<string>() : new[] { "Core/NextButton" });
        using var p = new Party(assets: assets);
        var next = C_NextButton.mc_this!;
        var sprite = next.GetComponent<SpriteRenderer>()!.Sprite!;

        Assert.Equal((158, 176), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.True(Opaque(sprite.Texture, 79, 88), "the stand-in is solid in the middle");
        Assert.False(Opaque(sprite.Texture, 0, 0), "and rounded at the corners");
        Assert.Contains(p.Warnings, w => w.Contains("Core/NextButton"));

        p.EnterLevel<C_MG_DrawingBoard>(); // the drawing board ends through the shared next button
        p.PressNext();
        Assert.Equal(4, p.LevelId);
    }

    [Fact]
    public void The_known_sizes_of_the_buttons_are_the_sizes_of_their_art()
    {
        var source = new FileResourceSource(Party.AssetsRoot);
        foreach (var (path, size) in StandInArt.KnownSizes)
        {
            // A new store for each path keeps one load from affecting the next; a null texture
            // fails with the path as its message.
            var tex = new ResourceStore(source).LoadTexture(path);
            Assert.True(tex is not null, path);
            Assert.Equal(size, (tex!.Width, tex.Height));
        }
    }

    [Fact]
    public void A_picture_nothing_knows_the_size_of_is_a_middling_tile()
    {
        var world = new World(1, new MemoryResourceSource());
        // Captured with an empty handler; the finally ends the capture and shuts the world down
        // even when an assert fails.
        var logCapture = Log.Capture((_, _) => { });
        try
        {
            var s = SceneKit.LoadSprite(world, "Somewhere/Gone");
            Assert.Equal((StandInArt.DefaultSide, StandInArt.DefaultSide), (s.Texture.Width, s.Texture.Height));
            Assert.True(s.Size.X > 0.3f);
        }
        finally { logCapture.Dispose(); world.Shutdown(); }
    }
}
