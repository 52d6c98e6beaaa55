using System.Numerics;
using Confetti.Engine;

namespace Confetti.Game.Tests.Art;

/// <summary>
/// Star bursts land on white paper (the drawing board) as often as on the party rooms: their soft edges
/// must only ever lighten towards white, never leave a grey rim that piles up into smudges.
/// </summary>
public class SparkleBlendTests
{
    private static float Luma(float r, float g, float b) => 0.2126f * r + 0.7152f * g + 0.0722f * b;

    [Theory]
    [InlineData("Core/Star", true)]
    [InlineData("Core/Sparkle", true)]
    [InlineData("Core/Sparkle", false)]
    public void Bursts_over_white_are_nowhere_darker_than_both_the_star_and_the_white(string sprite, bool tinted)
    {
        var world = new World(3, new FileResourceSource(Party.AssetsRoot));
        world.DrawList.Background = Color.White;
        using var host = new HeadlessHost(world, 640, 360);
        var star = world.Resources.LoadSprite(sprite)!;
        var emitter = new GameObject("Stars", world).AddComponent<ParticleEmitter>();
        emitter.Sprite = star;
        emitter.Colors = tinted ? CoreAuthoring.PartyColours : new[] { Color.White };
        emitter.BurstCount = 150;
        emitter.MinSpeed = 0.1f; emitter.MaxSpeed = 0.6f;
        emitter.MinSize = 0.1f; emitter.MaxSize = 0.3f;
        host.Step();
        emitter.Play();
        host.Step(12); // half-way through their lives: fading, spinning, many on top of each other

        // The darkest the star itself can be: its most opaque texels under its darkest tint.
        var tex = star.Texture;
        float darkest = 1f;
        for (int i = 0; i < tex.Pixels.Length; i += 4)
        {
            if (tex.Pixels[i + 3] < 250) continue;
            foreach (var c in emitter.Colors)
                darkest = Math.Min(darkest, Luma(c.R * tex.Pixels[i] / 255f, c.G * tex.Pixels[i + 1] / 255f, c.B * tex.Pixels[i + 2] / 255f));
        }

        var frame = Texture2D.DecodePng(host.RenderPng());
        int below = 0, covered = 0;
        var px = frame.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            float l = Luma(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f);
            if (l < 0.999f) covered++;
            if (l < darkest - 0.04f) below++; // a few levels of 8-bit rounding
        }
        if (tinted) Assert.True(covered > 2000, $"the burst covers only {covered} pixels"); // white on white hides, as it should
        Assert.True(below == 0, $"{below} pixels are darker than the star's darkest ({darkest:0.000})");
        world.Shutdown();
    }
}
