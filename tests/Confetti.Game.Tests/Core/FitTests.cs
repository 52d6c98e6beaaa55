using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Menu;

namespace Confetti.Game.Tests;

/// <summary>
/// Every room at every allowed window shape: whatever a child can press lies on screen, above the advert
/// banner and clear of the shared next and home buttons; buttons waiting off screen do not peek in. The
/// autoplayer walks the whole party (every row of the level table, so rooms added later are walked too)
/// and the scene is looked at every few frames.
/// </summary>
public class FitTests
{
    /// <summary>The advert banner's strip along the bottom edge (world units).</summary>
    public const float BannerStrip = 0.15f;
    private const float Slack = 0.005f;

    public static TheoryData<int, int> Shapes => new() { { 800, 600 }, { 1280, 720 }, { 2560, 1080 } };

    public readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
    {
        public bool Overlaps(Box o) => MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;
        public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinY && p.Y <= MaxY;
        public override string ToString() => $"x {MinX:0.00}..{MaxX:0.00}, y {MinY:0.00}..{MaxY:0.00}";

        public static Box Around(IEnumerable<Vector3> corners)
        {
            var c = corners.ToList();
            return new(c.Min(v => v.X), c.Min(v => v.Y), c.Max(v => v.X), c.Max(v => v.Y));
        }
    }

    /// <summary>A collider's reach on screen, or null for one the pointer cannot press.</summary>
    public static Box? BoundsOf(Collider c)
    {
        var m = c.Transform.LocalToWorld;
        IEnumerable<Vector3> Quad(Vector2 centre, Vector2 half) => new[]
        {
            new Vector3(centre.X - half.X, centre.Y - half.Y, 0), new Vector3(centre.X + half.X, centre.Y - half.Y, 0),
            new Vector3(centre.X + half.X, centre.Y + half.Y, 0), new Vector3(centre.X - half.X, centre.Y + half.Y, 0),
        }.Select(v => Vector3.Transform(v, m));
        return c switch
        {
            BoxCollider b => Box.Around(Quad(new(b.Center.X, b.Center.Y), new(b.Size.X / 2, b.Size.Y / 2))),
            BoxCollider2D b => Box.Around(Quad(b.Offset, b.Size / 2)),
            CircleCollider2D r => Box.Around(Quad(r.Offset, new(r.Radius, r.Radius))),
            _ => null,
        };
    }

    public static Box SpriteBounds(SpriteRenderer sr)
    {
        var (min, max) = sr.Sprite!.LocalBounds;
        var m = sr.Transform.LocalToWorld;
        return Box.Around(new[] { new Vector3(min.X, min.Y, 0), new Vector3(max.X, min.Y, 0), new Vector3(max.X, max.Y, 0), new Vector3(min.X, max.Y, 0) }
            .Select(v => Vector3.Transform(v, m)));
    }

    public static Box ViewOf(World world)
    {
        var (l, b, r, t) = world.Camera.ViewRect;
        return new(l, b, r, t);
    }

    /// <summary>What is wrong with the scene as it is now; empty when everything fits.</summary>
    /// <param name="before">Where each collider was at the last look: something still on its way (a button
    /// sliding in, a balloon rising into view) is judged once it has come to rest. Null judges everything.</param>
    public static List<string> Faults(World world, Dictionary<Collider, Box>? before = null)
    {
        var faults = new List<string>();
        var view = ViewOf(world);
        var pointer = world.Camera.ScreenToWorldPoint(world.Input.MousePosition);
        bool held = world.Input.ButtonHeld;
        var live = world.Physics.All.Where(c => c.Enabled && c.IsActiveAndEnabled && !c.IsTrigger)
            .Select(c => (Collider: c, Box: BoundsOf(c)))
            .Where(x => x.Box is not null)
            .Select(x => (x.Collider, Box: x.Box!.Value))
            // A cover over the whole view (the curtain, a full-screen advert) is not a control.
            .Where(x => !(x.Box.MinX <= view.MinX && x.Box.MaxX >= view.MaxX && x.Box.MinY <= view.MinY && x.Box.MaxY >= view.MaxY))
            .ToList();

        var shared = live.Where(x => x.Collider.GetComponent<C_SlideButton>() is not null).ToList();
        var moving = new HashSet<Collider>();
        if (before is not null)
        {
            foreach (var (c, box) in live)
                if (!before.TryGetValue(c, out var was) || was != box) moving.Add(c);
            before.Clear();
            foreach (var (c, box) in live) before[c] = box;
        }
        foreach (var (c, box) in live)
        {
            if (moving.Contains(c)) continue;
            // The thing a finger holds goes where the finger goes.
            if (held && box.Contains(new Vector2(pointer.X, pointer.Y)) && c.GetComponent<C_SlideButton>() is null) continue;
            string name = Path(c.Transform);
            if (box.MinX < view.MinX - Slack || box.MaxX > view.MaxX + Slack || box.MaxY > view.MaxY + Slack || box.MinY < view.MinY - Slack)
                faults.Add($"{name} ({box}) is pressable but not all on screen ({view})");
            else if (box.MinY < view.MinY + BannerStrip - Slack)
                faults.Add($"{name} ({box}) reaches into the advert banner's strip");
            foreach (var (s, sbox) in shared)
                if (s != c && box.Overlaps(sbox) && !IsInside(c.Transform, s.Transform))
                    faults.Add($"{name} ({box}) is under the shared button {s.Name} ({sbox})");
        }

        // Buttons parked off screen must be wholly off it, whatever the window's width.
        foreach (var b in world.FindObjectsOfType<C_SlideButton>())
            if (!b.IsPressable && Parked(b.Transform.LocalPosition.X, b.ac_moveButton) && b.GetComponent<SpriteRenderer>() is { Sprite: not null } sr && SpriteBounds(sr).Overlaps(view))
                faults.Add($"the parked {b.Name} ({SpriteBounds(sr)}) shows at the edge");
        foreach (var b in world.FindObjectsOfType<C_MenuButton>())
            if (!b.IsPressable && Parked(b.SlideAxis, b.ac_muveButton) && b.GetComponent<SpriteRenderer>() is { Sprite: not null } sr && SpriteBounds(sr).Overlaps(view))
                faults.Add($"the parked {b.Name} ({SpriteBounds(sr)}) shows at the edge");
        return faults;
    }

    private static bool Parked(float axis, Curve curve) => MathF.Abs(axis - curve.Evaluate(0)) < 1e-3f;

    private static bool IsInside(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    private static string Path(Transform t) => t.Parent is null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_room_fits_the_window_while_the_whole_party_is_played(int width, int height)
    {
        using var p = new Party(seed: 7, width: width, height: height);
        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Output = _ => { } });
        var faults = new SortedDictionary<string, string>(); // one line per thing and fault: the first time it was seen
        var visited = new HashSet<int>();
        var before = new Dictionary<Collider, Box>();
        for (int frame = 0; frame < 60 * 900 && !player.Finished; frame++)
        {
            p.Step();
            // the frame of a reload: the new scene is built but not yet started, the old sequencer is gone
            if (C_GameMananger.mc_this == null) { before.Clear(); continue; }
            if (frame % 6 != 0 || !p.Settled) continue;
            visited.Add(p.LevelId);
            foreach (var f in Faults(p.World, before)) faults.TryAdd($"level {p.LevelId}: " + System.Text.RegularExpressions.Regex.Replace(f, @"\([^)]*\)", ""), $"level {p.LevelId}: {f}");
        }
        Assert.False(player.Failed);
        Assert.True(player.Finished);
        Assert.Equal(LevelCatalog.Rows.Select(r => r.Id), visited.Order());
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults.Values));
    }
}
