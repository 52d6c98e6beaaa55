using System.Numerics;
using System.Runtime.CompilerServices;

namespace Confetti.Engine.Tests;

/// <summary>Small helpers shared by the engine tests: worlds, objects, a journal of what happened in which order.</summary>
internal static class TestWorld
{
    public const float Dt = 1f / 60f;

    public static World New(int seed = 0, IResourceSource? resources = null) => new(seed, resources ?? new MemoryResourceSource());

    public static GameObject Obj(this World world, string name, float x = 0, float y = 0, float z = 0, Transform? parent = null)
    {
        var go = new GameObject(name, world);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(x, y, z);
        return go;
    }

    public static void Frames(this World world, int frames, Action<World>? draw = null)
    {
        for (int i = 0; i < frames; i++) world.Step(Dt, draw);
    }

    /// <summary>A solid texture of one colour (every pixel opaque unless the colour says otherwise).</summary>
    public static Texture2D Solid(int width, int height, Color color, string name = "solid")
    {
        var t = new Texture2D(width, height, name);
        t.Fill(color);
        return t;
    }

    public static Sprite SolidSprite(int width, int height, Color color, string name = "solid") => new(Solid(width, height, color, name));
}

/// <summary>What happened, in order, in one world.</summary>
internal sealed class Journal : List<string>
{
    private static readonly ConditionalWeakTable<World, Journal> s_byWorld = new();

    public static Journal Of(World world) => s_byWorld.GetValue(world, _ => new Journal());

    public override string ToString() => string.Join(", ", this);
}

/// <summary>A component that records its life and pointer events into the world's journal, with optional hooks.</summary>
internal sealed class Probe : Component
{
    public Action<Probe>? OnTicked, OnDown;
    public int Awakes, Starts, Updates, Downs, Drags, Ups, Enables, Disables, Destroys;
    public long StartFrame = -1, FirstUpdateFrame = -1;

    private void Note(string what) => Journal.Of(World).Add($"{Name}.{what}");

    protected override void Awake() { Awakes++; Note("awake"); }
    protected override void OnEnable() { Enables++; }
    protected override void OnDisable() { Disables++; }
    protected override void OnDestroy() { Destroys++; Note("destroy"); }

    protected override void Start()
    {
        Starts++;
        StartFrame = World.Time.FrameCount;
        Note("start");
    }

    protected override void Update()
    {
        Updates++;
        if (FirstUpdateFrame < 0) FirstUpdateFrame = World.Time.FrameCount;
        Note("update");
        OnTicked?.Invoke(this);
    }

    public override void OnPointerDown() { Downs++; Note("down"); OnDown?.Invoke(this); }
    public override void OnPointerDrag() { Drags++; Note("drag"); }
    public override void OnPointerUp() { Ups++; Note("up"); }
}

/// <summary>Lines the test's own work writes to the engine log while the capture lives (other tests' lines are not caught).</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    private readonly IDisposable _capture;

    public LogCapture() => _capture = Log.Capture((level, text) => { lock (_lines) _lines.Add((level, text)); });

    public List<(LogLevel Level, string Text)> Lines { get { lock (_lines) return _lines.ToList(); } }

    public List<string> Matching(LogLevel level, string fragment) =>
        Lines.Where(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal)).Select(l => l.Text).ToList();

    public void Dispose() => _capture.Dispose();
}

