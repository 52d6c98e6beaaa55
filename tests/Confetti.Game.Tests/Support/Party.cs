using System.Numerics;
using System.Runtime.CompilerServices;
using Confetti.Engine;
using Confetti.Game;

namespace Confetti.Game.Tests;

/// <summary>The whole party in the headless host: build it, step it, press things, look at it.</summary>
public sealed class Party : IDisposable
{
    private readonly List<string> _log = new();
    private readonly IDisposable _capture;
    private readonly IDisposable _entered;

    public Party(int seed = 1, int width = 1280, int height = 720, Action<World>? build = null, IResourceSource? assets = null)
    {
        _capture = Log.Capture((level, line) => { lock (_log) _log.Add($"{level}: {line}"); });
        World = new World(seed, assets ?? new FileResourceSource(AssetsRoot));
        // The test's own code between frames (C_Variable.mc_this, the next button's event) reaches this world.
        _entered = World.Enter();
        World.AddScene(build ?? PartyScene.Build);
        Host = new HeadlessHost(World, width, height);
        World.BuildScene(0);
        Host.Step(); // the scene starts: services and levels initialise
    }

    public World World { get; }
    public HeadlessHost Host { get; }

    public IReadOnlyList<string> LogLines { get { lock (_log) return _log.ToArray(); } }
    public IEnumerable<string> Warnings => LogLines.Where(l => !l.StartsWith("Info"));

    public static string AssetsRoot { get; } = FindAssets();

    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Confetti.slnx"))) return Path.Combine(dir.FullName, "assets");
        return FileResourceSource.DefaultRoot();
    }

    public C_GameMananger Sequencer => C_GameMananger.mc_this!;
    public int LevelId => Sequencer.m_idLevel;

    public void Step(int frames = 1) => Host.Step(frames);
    public void Seconds(float s) => Host.StepSeconds(s);
    /// <summary>Steps until <paramref name="condition"/> holds; a timeout fails the test, naming what it waited for.</summary>
    public void Until(Func<bool> condition, float maxSeconds = 10, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        if (!Host.RunUntil(condition, maxSeconds))
            throw new Xunit.Sdk.XunitException($"waited {maxSeconds} s of game time for {what} (level {C_GameMananger.mc_this?.m_idLevel})");
    }

    public void Tap(Vector2 world) => Host.Tap(world);
    public void Tap(Component c) => Host.Tap(Pos(c));
    public static Vector2 Pos(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    /// <summary>True once the curtain is away and nothing is changing level.</summary>
    public bool Settled => C_Preloader.mc_this is { } p && !(p.mh_preloader?.ActiveSelf ?? false);

    /// <summary>Jumps to level <paramref name="id"/> through the sequencer (as if the level before had just finished) and waits for the curtain to open.</summary>
    public void EnterLevel(int id)
    {
        Sequencer.m_idLevel = id - 1;
        Sequencer.f_NextLevel();
        Seconds(0.1f);
        Until(() => Settled, 5, $"the curtain to open on level {id}");
    }

    /// <summary>Jumps to the room whose controller is <typeparamref name="T"/>, as <see cref="EnterLevel(int)"/> does.</summary>
    public void EnterLevel<T>() where T : ILevel => EnterLevel(LevelCatalog.IdOf<T>());

    /// <summary>True while the party is in the room whose controller is <typeparamref name="T"/>.</summary>
    public bool In<T>() where T : ILevel => LevelId == LevelCatalog.IdOf<T>();

    /// <summary>True once the party has gone on from the room whose controller is <typeparamref name="T"/> to the one after it.</summary>
    public bool InRoomAfter<T>() where T : ILevel => LevelId == LevelCatalog.IdOf<T>() + 1;

    /// <summary>Presses the next button once it is shown, and waits for the next level to be open.</summary>
    public void PressNext()
    {
        Until(() => C_NextButton.mc_this!.IsPressable, 10, $"the next button of level {LevelId}");
        int before = LevelId;
        Tap(C_NextButton.mc_this!);
        Until(() => LevelId != before && Settled, 10, $"the level after {before} to open");
    }

    /// <summary>The root object of level <paramref name="id"/> (its <c>mh_bg</c>), where it has one.</summary>
    public static GameObject? LevelRoot<T>() where T : ILevel => LevelRoot(LevelCatalog.IdOf<T>());

    public static GameObject? LevelRoot(int id) =>
        C_GameMananger.Level(id) is Component c ? c.GetType().GetField("mh_bg")?.GetValue(c) as GameObject : null;

    public void SaveScreenshot(string path) => Host.SaveScreenshot(path);

    /// <summary>The colour the frame shows at a world point, as the window would draw it now.</summary>
    public Color Seen(Vector2 world)
    {
        var frame = Texture2D.DecodePng(Host.RenderPng());
        var s = World.Camera.WorldToScreenPoint(new Vector3(world, 0));
        return frame.GetPixel((int)s.X, frame.Height - 1 - (int)s.Y);
    }

    public void Dispose()
    {
        World.Shutdown();
        Host.Dispose();
        if (World.Current == World) _entered.Dispose();
        _capture.Dispose();
    }
}
