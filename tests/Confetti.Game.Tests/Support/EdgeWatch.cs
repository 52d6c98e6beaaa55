using Confetti.Engine;

namespace Confetti.Game.Tests;

/// <summary>
/// Plays one room with the scripted child and looks at it every few frames: whatever stands still there
/// (waiting to come in, or parked after its turn) is either on the screen or off it, never cut by a side
/// edge. Pictures as wide as the view are the room's backdrop, which bleeds past the edges by design.
/// </summary>
internal static class EdgeWatch
{
    /// <summary>Every picture of the room that stood cut by a side edge, once each, with where it was.</summary>
    public static List<string> PlayRoom<T>(int width, int height) where T : ILevel
    {
        using var p = new Party(seed: 7, width: width, height: height);
        p.EnterLevel<T>();
        var lines = new List<string>();
        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Output = lines.Add });
        var root = Party.LevelRoot<T>()!;
        var before = new Dictionary<SpriteRenderer, FitTests.Box>();
        var faults = new SortedDictionary<string, string>(StringComparer.Ordinal);
        for (int frame = 0; frame < 60 * 300 && !p.InRoomAfter<T>(); frame++)
        {
            p.Step();
            if (frame % 6 != 0 || !p.Settled) continue;
            var view = FitTests.ViewOf(p.World);
            var now = new Dictionary<SpriteRenderer, FitTests.Box>();
            foreach (var sr in root.GetComponentsInChildren<SpriteRenderer>())
            {
                if (!sr.IsActiveAndEnabled || sr.Sprite is null || sr.Color.A <= 0) continue;
                var box = FitTests.SpriteBounds(sr);
                if (box.MaxX - box.MinX >= view.MaxX - view.MinX) continue;
                now[sr] = box;
                bool cut = box.Overlaps(view) && (box.MinX < view.MinX || box.MaxX > view.MaxX);
                if (cut && before.TryGetValue(sr, out var was) && was == box)
                    faults.TryAdd(Name(sr.Transform), $"{Name(sr.Transform)} ({box}) waits cut by the edge of {view}");
            }
            before = now;
        }
        Assert.False(player.Failed, string.Join("\n", lines));
        Assert.True(p.InRoomAfter<T>(), "the room was not played through");
        return faults.Values.ToList();
    }

    private static string Name(Transform t) => t.Parent is null ? t.GameObject.Name : Name(t.Parent) + "/" + t.GameObject.Name;
}
