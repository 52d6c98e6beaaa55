using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Confetti.Desktop;
using Confetti.Engine;

namespace Confetti.AppTests;

/// <summary>The window's start builds the first scene on a worker, beside the sound read-ahead, and hands the world over.</summary>
[Collection(LogSinkCollection.Name)]
public class ThreadedStartupTests
{
    private static readonly string ShippedFile = Path.Combine(AppContext.BaseDirectory, AppSettings.FileName);

    private static StartupPlan Plan() =>
        Confetti.Program.Prepare(new[] { "--seed", "7", "--set", "Cache:Enabled=false" }, new Hashtable(), ShippedFile);

    [Fact]
    public void The_scene_built_on_a_worker_while_the_sounds_are_read_is_the_scene_built_on_one_thread()
    {
        Log.SetSink((_, _) => { });
        try
        {
            var alone = Confetti.Program.CreateWorld(Plan());
            alone.BuildScene(0);
            var expected = SceneShape.Of(alone);
            Assert.Contains(expected, line => line.StartsWith("  C_GameMananger ", StringComparison.Ordinal));
            alone.Shutdown();

            var plan = Plan();
            var source = new FileResourceSource(plan.AssetsFolder);
            var filesRead = DesktopStartup.ReadFilesAhead(source, ".svg", ".score", ".sfx");
            var world = Confetti.Program.CreateWorld(plan, source);
            using var startup = new DesktopStartup(world, wantedSoon: _ => false);
            // Each of the two waits for the other to begin, so the build surely runs while the sounds are read.
            using var both = new Barrier(2);
            int builtOn = 0, soundsReadOn = 0;
            var real = Confetti.Program.DesktopWarmUpsFor(world, TextWriter.Null);
            var warmUps = real with
            {
                BuildScene = () =>
                {
                    builtOn = Environment.CurrentManagedThreadId;
                    Assert.True(both.SignalAndWait(TimeSpan.FromSeconds(30)));
                    return real.BuildScene();
                },
                ReadSounds = () =>
                {
                    soundsReadOn = Environment.CurrentManagedThreadId;
                    Assert.True(both.SignalAndWait(TimeSpan.FromSeconds(30)));
                    real.ReadSounds!();
                },
            };

            startup.Begin(warmUps, source, filesRead);
            // A thread that waits on a task the pool has not started yet may run it itself: let the build
            // begin on its worker first, so the hand-over below is the one the window's thread makes.
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref builtOn) != 0, TimeSpan.FromSeconds(30)));
            Assert.True(startup.TakeWorld());

            Assert.NotEqual(Environment.CurrentManagedThreadId, builtOn);
            Assert.NotEqual(builtOn, soundsReadOn);
            Assert.Equal(expected, SceneShape.Of(world));
            // The world is this thread's now (strict threads are on in tests): it steps here.
            Assert.Equal(Environment.CurrentManagedThreadId, world.OwnerThread);
            world.Step(1f / 60f);
            world.Shutdown();
        }
        finally { Log.SetSink(null); }
    }

    [Fact]
    public async Task The_art_schedule_answers_other_threads_from_the_level_it_was_told()
    {
        var board = new Texture2D(1, 1, "Drawing/Board");
        try
        {
            // No party is running: the schedule goes by what the window's thread last said, not by the game.
            ArtSchedule.Level = Confetti.Game.LevelCatalog.IdOf<Confetti.Game.Levels.Drawing.C_MG_DrawingBoard>();
            Assert.True(await Task.Run(() => ArtSchedule.WantedSoon(board)));
            ArtSchedule.Level = 0;
            Assert.False(await Task.Run(() => ArtSchedule.WantedSoon(board)));
        }
        finally { ArtSchedule.Level = 0; }
    }
}

/// <summary>
/// A scene written out line by line: each object with its place in the tree, flags and transform, each
/// component with its fields (numbers, flags, texts, vectors, colours; references as the path or name of
/// what they point at), in the order the world holds them.
/// </summary>
internal static class SceneShape
{
    public static List<string> Of(World world)
    {
        var lines = new List<string>();
        foreach (var go in world.Objects)
        {
            var t = go.Transform;
            lines.Add($"{PathOf(go)} active={go.ActiveSelf} tag={go.Tag} layer={go.Layer} at={Show(t.LocalPosition)} turn={Show(t.LocalRotation)} scale={Show(t.LocalScale)}");
            foreach (var c in go.Components)
            {
                lines.Add($"  {c.GetType().Name} enabled={c.Enabled}");
                foreach (var f in FieldsOf(c.GetType()))
                    lines.Add($"    {f.Name}={Show(f.GetValue(c))}");
            }
        }
        return lines;
    }

    private static IEnumerable<FieldInfo> FieldsOf(Type type)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!typeof(Delegate).IsAssignableFrom(f.FieldType)) yield return f;
    }

    private static string PathOf(GameObject go) =>
        go.Transform.Parent is { } parent ? PathOf(parent.GameObject) + "/" + go.Name : go.Name;

    private static string Show(object? value, int depth = 0) => value switch
    {
        null => "null",
        string s => '"' + s + '"',
        float f => f.ToString("0.####", CultureInfo.InvariantCulture),
        double d => d.ToString("0.####", CultureInfo.InvariantCulture),
        IFormattable n when value.GetType().IsPrimitive || value.GetType().IsEnum => n.ToString(null, CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        Vector2 v => $"({Show(v.X)}, {Show(v.Y)})",
        Vector3 v => $"({Show(v.X)}, {Show(v.Y)}, {Show(v.Z)})",
        Quaternion q => $"({Show(q.X)}, {Show(q.Y)}, {Show(q.Z)}, {Show(q.W)})",
        Color c => $"#{c.ToRgba32():x8}",
        GameObject go => "object " + PathOf(go),
        Transform tr => "transform " + PathOf(tr.GameObject),
        Component c => $"{c.GetType().Name} on {PathOf(c.GameObject)}",
        Texture2D tex => $"texture {tex.Name} {tex.Width}×{tex.Height}",
        Sprite sp => $"sprite {sp.Texture.Name}",
        AudioClip clip => "clip " + clip.Name,
        Curve curve => $"curve of {curve.Length} keys",
        IEnumerable items when depth < 2 => "[" + string.Join(", ", items.Cast<object?>().Select(i => Show(i, depth + 1))) + "]",
        _ => value.GetType().Name,
    };
}
