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

    /// <summary>The reactions the guest may show in the rooms where it stands behind the table.</summary>
    public static readonly string[] TableReactions = { "Happy_0", "Happy_1", "Happy_2", "Happy_3", "LookingLeft_0", "LookingRight_0", "Finish_0", "Finish_1" };

    /// <summary>
    /// Guest <paramref name="guest"/> walks into the room of <typeparamref name="T"/> and shows every reaction
    /// there in turn; the highest point any of its pictures reaches, with the window's top.
    /// </summary>
    public static (float Highest, float Top, string What) GuestTop<T>(int guest, int width = 1280, int height = 720) where T : ILevel
    {
        using var p = new Party(width: width, height: height);
        C_Player.mc_this!._idPlayers = guest;
        p.Sequencer.m_idLevel = LevelCatalog.IdOf<T>() - 1;
        p.Sequencer.f_NextLevel();
        var body = C_Player.mc_this.Guest(guest)!;
        float highest = float.MinValue;
        string what = "";
        void Look(string moment)
        {
            foreach (var sr in body.GameObject.GetComponentsInChildren<SpriteRenderer>())
            {
                if (!sr.IsActiveAndEnabled || sr.Sprite is null || sr.GameObject.Name == "Shadow") continue;
                var top = DrawnTop(sr);
                if (top > highest) (highest, what) = (top, $"{sr.GameObject.Name} in {moment}");
            }
        }
        for (int f = 0; f < 60 * 4; f++) { p.Step(); Look("the walk"); }
        var anim = C_Animation.mc_this!.ma_anim[guest]!;
        foreach (var clip in TableReactions)
        {
            anim.SetTrigger(clip);
            for (int f = 0; f < 60 * 2.5f; f++) { p.Step(); Look(clip); }
        }
        return (highest, FitTests.ViewOf(p.World).MaxY, what);
    }

    /// <summary>The highest point (world y) of what the picture draws: its own pixels, not its empty margin.</summary>
    public static float DrawnTop(SpriteRenderer sr) => DrawnSpan(sr).Top;

    /// <summary>The lowest and the highest point (world y) of what the picture draws.</summary>
    public static (float Bottom, float Top) DrawnSpan(SpriteRenderer sr)
    {
        var box = DrawnBox(sr);
        return (box.MinY, box.MaxY);
    }

    /// <summary>What the picture draws, on screen: its own pixels, not its empty margin (an empty box for a picture that draws nothing).</summary>
    public static FitTests.Box DrawnBox(SpriteRenderer sr)
    {
        var sprite = sr.Sprite!;
        var tex = sprite.Texture;
        var px = tex.Pixels;
        var r = sprite.Rect;
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = r.Y; y < r.Y + r.Height; y++)
            for (int x = r.X; x < r.X + r.Width; x++)
                if (px[(y * tex.Width + x) * 4 + 3] > 8)
                {
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x + 1);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y + 1);
                }
        if (maxX < 0) return new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        var (lo, hi) = sprite.LocalBounds;
        float ppu = sprite.PixelsPerUnit;
        // Texture rows run down from the top edge.
        var m = sr.Transform.LocalToWorld;
        return FitTests.Box.Around(new[] { (minX, minY), (maxX, minY), (minX, maxY), (maxX, maxY) }
            .Select(c => System.Numerics.Vector3.Transform(new System.Numerics.Vector3(lo.X + (c.Item1 - r.X) / ppu, hi.Y - (c.Item2 - r.Y) / ppu, 0), m)));
    }

    private static string Name(Transform t) => t.Parent is null ? t.GameObject.Name : Name(t.Parent) + "/" + t.GameObject.Name;
}
