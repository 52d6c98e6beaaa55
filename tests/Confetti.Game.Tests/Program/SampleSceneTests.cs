/*
 * Exercises the sample scene twice: once by building it in a headless host and playing with its
 * balloon, once by running the whole program from command-line arguments. The first test steps
 * frames between pointer actions so the scene can react to each, the second reads the written
 * screenshots back from disk.
 */
using System.Collections;
using System.Numerics;
using Confetti.Engine;
using Confetti.Sample;

namespace Confetti.Game.Tests.Program;

public class SampleSceneTests
{
    [Fact]
    public void The_sample_room_builds_renders_and_answers_a_press_with_stars()
    {
        var world = new World(1, new FileResourceSource(Party.AssetsRoot));
        world.AddScene(SampleScene.Build);
        using var host = new HeadlessHost(world);
        world.BuildScene(0);
        host.Step(30);

        var balloon = world.FindObjectOfType<SampleBalloon>()!;
        var stars = world.FindObjectOfType<ParticleEmitter>()!;
        // Aims 0.16 above the balloon's origin, at its body.
        var body = balloon.Transform.Position + new Vector3(0, 0.16f, 0);
        host.PressWorld(new Vector2(body.X, body.Y));
        host.Step();
        Assert.Equal(1, balloon.Presses);
        Assert.True(stars.ParticleCount > 0);

        // Dragged, it follows the pointer; let go, it stays there and bobs on.
        host.MoveWorld(new Vector2(body.X + 0.4f, body.Y - 0.2f));
        host.Step(3);
        host.Release();
        host.Step(10);
        Assert.False(balloon.Dragging);
        // The pointer moved 0.4 to the right, so the resting place must have moved as far, give or
        // take 0.01.
        Assert.InRange(balloon.Home.X - body.X, 0.39f, 0.41f);

        var png = host.RenderPng();
        Assert.True(png.Length > 20_000); // a real picture, not a blank one
    }

    [Fact]
    public void Headless_program_run_writes_the_screenshots_it_was_asked_for()
    {
        using var folder = new SettingsFolder("{}");
        string shot = Path.Combine(folder.Dir, "shots", "room.png");
        // With two --screenshot-at values the frame number is added to the name, so room.png
        // becomes room-4.png and room-12.png.
        int code = Confetti.Program.Run(new[] { "--headless", "--frames", "12", "--window", "320x180", "--screenshot", shot, "--screenshot-at", "4", "--screenshot-at", "12" },
            new Hashtable(), folder.File, new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        foreach (var n in new[] { 4, 12 })
        {
            var tex = Texture2D.DecodePng(File.ReadAllBytes(Path.Combine(folder.Dir, "shots", $"room-{n}.png")));
            Assert.Equal((320, 180), (tex.Width, tex.Height));
        }
    }
}
