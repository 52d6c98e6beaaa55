using System.Numerics;
using Confetti.Engine;

namespace Confetti.Sample;

/// <summary>
/// A small party room to run until the party itself is plugged in: balloons that bob and sway, burst
/// into stars with a chime when pressed, and can be dragged about. Built with the same pipeline the
/// game uses: SVG art, components, routines, curves, colliders, a particle emitter and a sound.
/// </summary>
public static class SampleScene
{
    private static readonly Color[] StarColors =
    {
        Color.FromHex("#FF6FA8"), Color.FromHex("#FFD23F"), Color.FromHex("#5EC8F2"),
        Color.FromHex("#6BD89B"), Color.FromHex("#9B6BF2"), Color.FromHex("#FF9A3C"),
    };

    public static void Build(World world)
    {
        world.DrawList.Background = Color.FromHex("#FFF4E0");
        var res = world.Resources;

        var room = new GameObject("Room");
        room.Transform.Position = new Vector3(0, 0, 10);
        room.AddComponent<SpriteRenderer>().Sprite = res.LoadSprite("Sample/Background");

        var gift = new GameObject("Gift");
        gift.Transform.Position = new Vector3(-0.2f, -0.62f, 5);
        gift.AddComponent<SpriteRenderer>().Sprite = res.LoadSprite("Sample/Gift");

        // One emitter for every burst, nearer than the balloons so stars fly in front of them.
        var sparks = new GameObject("Stars");
        sparks.Transform.Position = new Vector3(0, 0, -1);
        var emitter = sparks.AddComponent<ParticleEmitter>();
        emitter.Sprite = res.LoadSprite("Sample/Star");
        emitter.Colors = StarColors;
        emitter.BurstCount = 18;
        emitter.MinSpeed = 0.6f;
        emitter.MaxSpeed = 1.6f;
        emitter.MinSize = 0.07f;
        emitter.MaxSize = 0.14f;

        var chime = res.LoadAudio("Sample/Chime");
        AddBalloon(world, "Pink", new Vector3(-1.25f, 0.05f, 2.0f), 0.0f, emitter, chime);
        AddBalloon(world, "Sky", new Vector3(-0.5f, 0.28f, 1.5f), 0.7f, emitter, chime);
        AddBalloon(world, "Mint", new Vector3(0.3f, 0.02f, 1.0f), 1.3f, emitter, chime);
        AddBalloon(world, "Grape", new Vector3(1.0f, 0.24f, 0.5f), 0.4f, emitter, chime);
    }

    private static void AddBalloon(World world, string colour, Vector3 home, float phase, ParticleEmitter stars, AudioClip? chime)
    {
        var go = new GameObject("Balloon" + colour);
        go.Transform.Position = home;
        go.AddComponent<SpriteRenderer>().Sprite = world.Resources.LoadSprite("Sample/Balloon" + colour);
        // The body sits in the upper part of the picture; the string below it is not a handle.
        var hit = go.AddComponent<CircleCollider2D>();
        hit.Radius = 0.26f;
        hit.Offset = new Vector2(0, 0.16f);
        var audio = go.AddComponent<AudioSource>();
        audio.Clip = chime;
        audio.Volume = 0.8f;
        var balloon = go.AddComponent<SampleBalloon>();
        balloon.Home = home;
        balloon.Phase = phase;
        balloon.Stars = stars;
    }
}
