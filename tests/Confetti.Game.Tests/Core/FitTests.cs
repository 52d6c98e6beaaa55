using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.CakeDecor;
using Confetti.Game.Levels.ChoosePlayer;
using Confetti.Game.Levels.Dressing;
using Confetti.Game.Levels.Drawing;
using Confetti.Game.Levels.Garlands;
using Confetti.Game.Levels.Menu;
using Confetti.Game.Levels.Room;
using Confetti.Game.Levels.Stove;

namespace Confetti.Game.Tests;

/// <summary>
/// Every room at every allowed window shape: whatever a child can press lies on screen, above the advert
/// banner and clear of the shared next and home buttons; nothing waiting off screen (a button, an item
/// parked for its turn) peeks in at an edge; no two controls overlap, and no control lies on the table,
/// the gifts or the letters. The autoplayer walks the whole party (every row of the level table, so rooms
/// added later are walked too) and the scene is looked at every few frames; a thing still on its way is
/// judged once it has come to rest.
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
    /// <param name="watch">What the walk remembers between looks: something still on its way (a button sliding
    /// in, a balloon rising into view) is judged once it has come to rest, and a picture past an edge is judged
    /// when its room is left, as a thing that moves in the room (scenery drawn for the bleed may be cut at
    /// 4:3). Null judges everything now. The known offenders are left out either way.</param>
    public static List<string> Faults(World world, FitWatch? watch = null)
    {
        var all = AllFaults(world, watch);
        var (shape, level) = (ShapeOf(world), C_GameMananger.mc_this?.m_idLevel ?? -1);
        return all.Where(f => !IsKnown(shape, level, f, watch)).ToList();
    }

    private static List<string> AllFaults(World world, FitWatch? watch)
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
            .Where(x => !Covers(x.Box, view))
            .ToList();
        var shown = world.FindObjectsOfType<SpriteRenderer>()
            .Where(sr => sr.IsActiveAndEnabled && sr.Sprite is not null && sr.Color.A > 0.02f)
            .Select(sr => (Sprite: sr, Box: SpriteBounds(sr)))
            .ToList();

        var moving = new HashSet<object>();
        if (watch is not null)
        {
            var before = watch.Last;
            foreach (var (c, box) in live)
                if (!before.TryGetValue(c, out var was) || was != box) moving.Add(c);
            foreach (var (sr, box) in shown)
                if (!before.TryGetValue(sr, out var was) || was != box) moving.Add(sr);
            // a thing seen for the first time has not moved yet, only come into the looks
            foreach (var m in moving) if (before.ContainsKey(m)) watch.Moved.Add(m);
            before.Clear();
            foreach (var (c, box) in live) before[c] = box;
            foreach (var (sr, box) in shown) before[sr] = box;
        }
        // The thing a finger holds goes where the finger goes.
        bool Held(Collider c, Box box) => held && box.Contains(new Vector2(pointer.X, pointer.Y)) && c.GetComponent<C_SlideButton>() is null;
        var resting = live.Where(x => !moving.Contains(x.Collider) && !Held(x.Collider, x.Box)).ToList();

        var shared = live.Where(x => x.Collider.GetComponent<C_SlideButton>() is not null).ToList();
        foreach (var (c, box) in resting)
        {
            string name = Path(c.Transform);
            if (box.MinX < view.MinX - Slack || box.MaxX > view.MaxX + Slack || box.MaxY > view.MaxY + Slack || box.MinY < view.MinY - Slack)
                faults.Add($"{name} ({box}) is pressable but not all on screen ({view})");
            else if (box.MinY < view.MinY + BannerStrip - Slack)
                faults.Add($"{name} ({box}) reaches into the advert banner's strip");
            foreach (var (s, sbox) in shared)
                if (s != c && box.Overlaps(sbox) && !IsInside(c.Transform, s.Transform))
                    faults.Add($"{name} ({box}) is under the shared button {s.Name} ({sbox})");
        }

        // No two controls overlap (the shared buttons are judged above), and none lies on the table, the
        // gifts or the letters.
        var controls = resting.Where(x => IsControl(x.Collider) && x.Collider.GetComponent<C_SlideButton>() is null).ToList();
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var (a, abox) = controls[i];
                var (b, bbox) = controls[j];
                if (Overlap(abox, bbox) > OverlapSlack && !IsInside(a.Transform, b.Transform) && !IsInside(b.Transform, a.Transform))
                    faults.Add($"{Path(a.Transform)} ({abox}) overlaps the control {Path(b.Transform)} ({bbox})");
            }
        var clear = KeepClear(shown.Where(x => !moving.Contains(x.Sprite)).Select(x => x.Sprite)).ToList();
        foreach (var (c, box) in resting.Where(x => IsControl(x.Collider)))
            foreach (var (what, onIt) in clear)
                if (!IsInside(c.Transform, what.Transform) && onIt(c, box))
                    faults.Add($"{Path(c.Transform)} ({box}) lies on {Path(what.Transform)}");

        // Nothing waits off screen where a wider window shows it: a picture at rest is all in view or all
        // out of it, unless it spans the view (a wall, a table) or is in the middle of a move.
        foreach (var (sr, box) in shown)
            if (!moving.Contains(sr) && !Covers(box, view) && PeeksIn(sr, box, view) is { } edge)
            {
                var fault = $"{Path(sr.Transform)} ({box}) waits past the {edge} edge and shows there";
                if (watch is null) faults.Add(fault);
                else watch.Peeks.TryAdd(sr, fault);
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

    /// <summary>How far past an edge a picture anchored to it may run (its outline).</summary>
    private const float EdgeBleed = 0.02f;

    /// <summary>What the walk remembers between looks.</summary>
    public sealed class FitWatch
    {
        internal readonly Dictionary<object, Box> Last = new();
        /// <summary>Things that moved at some look in the room being visited.</summary>
        internal readonly HashSet<object> Moved = new();
        /// <summary>Pictures seen past an edge in the room being visited, with their fault.</summary>
        internal readonly Dictionary<object, string> Peeks = new();
        /// <summary>The known offenders seen, as "shape level says".</summary>
        public readonly HashSet<string> KnownSeen = new();

        /// <summary>The room is left: the pictures it showed past an edge that moved in it, less the known offenders.</summary>
        public List<string> Leave(World world, int level)
        {
            var shape = ShapeOf(world);
            var found = Peeks.Where(p => Moved.Contains(p.Key)).Select(p => p.Value)
                .Where(f => !IsKnown(shape, level, f, this)).ToList();
            Peeks.Clear();
            Moved.Clear();
            Last.Clear();
            return found;
        }
    }

    public static string ShapeOf(World world)
    {
        float aspect = world.Camera.PixelWidth / (float)Math.Max(1, world.Camera.PixelHeight);
        return aspect < 1.5f ? "4:3" : aspect < 2.1f ? "16:9" : "21:9";
    }

    private static bool IsKnown(string shape, int level, string fault, FitWatch? watch)
    {
        foreach (var k in KnownOffenders)
        {
            if (!k.Shapes.Split(' ').Contains(shape) || LevelCatalog.IdOf(k.Room) != level || !fault.Contains(k.Says, StringComparison.Ordinal)) continue;
            watch?.KnownSeen.Add($"{shape} {level} {k.Says}");
            return true;
        }
        return false;
    }

    /// <summary>
    /// What today's rooms break of the rules above, each with the fault it is; the rooms' own work takes
    /// them off this list (the walk fails on an entry it no longer sees).
    /// </summary>
    public static readonly (string Shapes, Type Room, string Says, string Fault)[] KnownOffenders =
    {
    };

    /// <summary>How far two boxes overlap along their narrower shared extent (0 when apart).</summary>
    private static float Overlap(Box a, Box b) =>
        MathF.Max(0, MathF.Min(MathF.Min(a.MaxX, b.MaxX) - MathF.Max(a.MinX, b.MinX), MathF.Min(a.MaxY, b.MaxY) - MathF.Max(a.MinY, b.MinY)));

    /// <summary>Boxes that only touch (a collider's padding) are not an overlap a finger would notice.</summary>
    private const float OverlapSlack = 0.01f;

    private static bool Covers(Box b, Box view) => b.MinX <= view.MinX && b.MaxX >= view.MaxX;

    /// <summary>The things a child presses to choose or to work: buttons, tabs, panel sources, pots, the brush.</summary>
    private static readonly Type[] s_controls =
    {
        typeof(C_SlideButton), typeof(C_MenuButton), typeof(C_ButtonArrow), typeof(C_ButtonPlayer), typeof(C_Brush),
        typeof(C_ColorDraw), typeof(C_ButtonDecor), typeof(C_PanelButtonRoom), typeof(C_ButtonStove),
        typeof(C_ButtonsDecorCake), typeof(C_ButtonsPanelDecorCake), typeof(C_ButtonDress),
    };

    public static bool IsControl(Collider c) => c.GameObject.Components.Any(k => s_controls.Any(t => t.IsInstanceOfType(k)));

    /// <summary>
    /// Things drawn into a room's picture that controls keep clear of, in the picture's pixels (x, y from
    /// its top left): the menu's four presents and its table (the top and the cloth, apart), and the
    /// decorated room's table.
    /// </summary>
    private static readonly (string Art, string What, float Left, float Top, float Right, float Bottom)[] s_drawnIn =
    {
        ("Menu/Background", "present 1", 445, 556, 595, 700),
        ("Menu/Background", "present 2", 582, 612, 698, 730),
        ("Menu/Background", "present 3", 70, 586, 210, 720),
        ("Menu/Background", "present 4", 1725, 590, 1855, 720),
        ("Menu/Background", "table top", 606, 392, 1314, 420),
        ("Menu/Background", "table cloth", 636, 406, 1304, 644),
        ("Room/Room", "table", 576, 516, 1278, 672),
    };

    /// <summary>Controls that stand on a thing drawn in a picture by design, by the thing and the control's name.</summary>
    private static readonly (string What, string Control)[] s_standsOn =
    {
        ("table top", "Play"),   // the menu's play button is the table's centrepiece, in front of the cake
        ("table cloth", "Play"),
    };

    /// <summary>The table, the gifts and the letters on show, each with a test: does a control's box lie on it?</summary>
    private static IEnumerable<(SpriteRenderer What, Func<Collider, Box, bool> OnIt)> KeepClear(IEnumerable<SpriteRenderer> shown)
    {
        foreach (var sr in shown)
        {
            string name = sr.GameObject.Name;
            if (name == "Table" || name.StartsWith("Letter_", StringComparison.Ordinal) || sr.Transform.Parent?.GameObject.Name == "GiftBox")
                yield return (sr, (_, box) => OnOpaque(sr, box));
            foreach (var d in s_drawnIn.Where(d => d.Art == sr.Sprite!.Name))
            {
                var area = AreaOf(sr, d.Left, d.Top, d.Right, d.Bottom);
                yield return (sr, (c, box) => !s_standsOn.Contains((d.What, c.GameObject.Name)) && Overlap(box, area) > OverlapSlack);
            }
        }
    }

    /// <summary>A rectangle of a sprite's picture (pixels from its top left) in the world.</summary>
    private static Box AreaOf(SpriteRenderer sr, float left, float top, float right, float bottom)
    {
        var sp = sr.Sprite!;
        var (min, max) = sp.LocalBounds;
        float ppu = sp.PixelsPerUnit;
        Vector3 At(float px, float py) => Vector3.Transform(new Vector3(min.X + px / ppu, max.Y - py / ppu, 0), sr.Transform.LocalToWorld);
        return Box.Around(new[] { At(left, top), At(right, top), At(right, bottom), At(left, bottom) });
    }

    /// <summary>Whether an opaque part of the sprite's picture lies inside <paramref name="box"/>.</summary>
    private static bool OnOpaque(SpriteRenderer sr, Box box)
    {
        var sbox = SpriteBounds(sr);
        if (Overlap(sbox, box) <= OverlapSlack) return false;
        var tex = sr.Sprite!.Texture;
        if (!tex.HasPixels && !tex.CanReleasePixels) return true;
        float lo = MathF.Max(box.MinX, sbox.MinX), hi = MathF.Min(box.MaxX, sbox.MaxX);
        float bo = MathF.Max(box.MinY, sbox.MinY), to = MathF.Min(box.MaxY, sbox.MaxY);
        for (float x = lo; x <= hi; x += 0.01f)
            for (float y = bo; y <= to; y += 0.01f)
                if (AlphaAt(sr, new Vector2(x, y)) >= 0.5f) return true;
        return false;
    }

    /// <summary>The sprite's alpha under a world point (0 outside its picture).</summary>
    private static float AlphaAt(SpriteRenderer sr, Vector2 world)
    {
        var sp = sr.Sprite!;
        if (!Matrix4x4.Invert(sr.Transform.LocalToWorld, out var inv)) return 0;
        var local = Vector3.Transform(new Vector3(world, sr.Transform.Position.Z), inv);
        var (min, _) = sp.LocalBounds;
        int px = (int)MathF.Floor((local.X - min.X) * sp.PixelsPerUnit);
        int py = sp.Rect.Height - 1 - (int)MathF.Floor((local.Y - min.Y) * sp.PixelsPerUnit);
        if (px < 0 || py < 0 || px >= sp.Rect.Width || py >= sp.Rect.Height) return 0;
        return sp.Texture.GetPixel(sp.Rect.X + px, sp.Rect.Y + py).A;
    }

    /// <summary>The edge ("left" or "right") where an opaque part of the picture is in view and another past it, if any.</summary>
    private static string? PeeksIn(SpriteRenderer sr, Box box, Box view)
    {
        foreach (var (edge, x) in new[] { ("left", view.MinX), ("right", view.MaxX) })
        {
            // an edge panel's art may run a hair past its edge
            if (!(box.MinX < x - EdgeBleed && box.MaxX > x + EdgeBleed)) continue;
            bool inside = false, outside = false;
            float dir = edge == "left" ? 1 : -1;
            for (float y = box.MinY; y <= box.MaxY && !(inside && outside); y += 0.01f)
            {
                // a strip a little either side of the edge
                for (float d = EdgeBleed; d <= 0.08f && !(inside && outside); d += 0.01f)
                {
                    if (AlphaAt(sr, new Vector2(x + dir * d, y)) >= 0.5f) inside = true;
                    if (AlphaAt(sr, new Vector2(x - dir * d, y)) >= 0.5f) outside = true;
                }
            }
            if (inside && outside) return edge;
        }
        return null;
    }

    private static bool Parked(float axis, Curve curve) => MathF.Abs(axis - curve.Evaluate(0)) < 1e-3f;

    private static bool IsInside(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    private static string Path(Transform t) => t.Parent is null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;

    /// <summary>
    /// The rules on a scene of their own: a button on the table's cloth and two buttons over each other are
    /// faults, a button beside the table (over its see-through corner) is not; a thing of the room parked
    /// past the edge where the window shows it is a fault once the room is left, a picture drawn for the
    /// bleed that never moves is not.
    /// </summary>
    [Fact]
    public void Each_rule_finds_its_own_fault_and_leaves_scenery_alone()
    {
        using var p = new Party(build: _ => { });
        var w = p.World;
        SpriteRenderer Picture(string name, Vector3 at, int wide, int high, bool roundedCorner = false)
        {
            var tex = new Texture2D(wide, high, name);
            tex.Fill(Color.White);
            if (roundedCorner)
                for (int y = 0; y < high / 2; y++)
                    for (int x = 0; x < wide / 4; x++) tex.SetPixel(x, y, new Color(0, 0, 0, 0)); // the top left quarter is clear
            var sr = SceneKit.Obj(w, name, null, at).AddComponent<SpriteRenderer>();
            sr.Sprite = new Sprite(tex, name: name);
            return sr;
        }
        Component Button(string name, Vector2 at)
        {
            var sr = Picture(name, new Vector3(at, 0), 80, 80);
            SceneKit.Box(sr.GameObject, pad: 1f);
            return sr.GameObject.AddComponent<C_ButtonDecor>();
        }
        Picture("Table", new Vector3(0, -0.4f, 5), 800, 200, roundedCorner: true); // x -1..1, y -0.65..-0.15
        Button("OnTheCloth", new(0.5f, -0.3f));
        Button("BesideTheTable", new(-0.9f, -0.1f)); // over the clear corner only
        Button("Under", new(0.5f, 0.5f));
        Button("Over", new(0.55f, 0.55f));
        var parked = Picture("Parked", new Vector3(0, 0.3f, 0), 120, 120);
        var view = ViewOf(w);
        Picture("Scenery", new Vector3(view.MaxX, 0.6f, 0), 120, 120);

        var watch = new FitWatch();
        p.Step();
        var faults = Faults(w, watch);
        parked.Transform.Position = new Vector3(view.MaxX + 0.1f, 0.3f, 0); // parked past the right edge, a little showing
        for (int i = 0; i < 3; i++) { p.Step(); faults.AddRange(Faults(w, watch)); }
        faults.AddRange(watch.Leave(w, -1));
        var said = string.Join("\n", faults.Distinct());
        Assert.Contains("OnTheCloth", said);
        Assert.Contains("lies on Table", said);
        Assert.Matches("Under .* overlaps the control Over|Over .* overlaps the control Under", said);
        Assert.DoesNotContain("BesideTheTable", said);
        Assert.Contains("Parked", said);
        Assert.DoesNotContain("Scenery", said);
        Assert.Equal(3, faults.Distinct().Count()); // the cloth, the overlap and the parked picture, nothing else
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_room_fits_the_window_while_the_whole_party_is_played(int width, int height)
    {
        using var p = new Party(seed: 7, width: width, height: height);
        var player = AutoPlayer.Attach(p.World, new AutoPlayOptions { Output = _ => { } });
        var faults = new SortedDictionary<string, string>(); // one line per thing and fault: the first time it was seen
        void Add(int level, string f) =>
            faults.TryAdd($"level {level}: " + System.Text.RegularExpressions.Regex.Replace(f, @"\([^)]*\)", ""), $"level {level}: {f}");
        var visited = new HashSet<int>();
        var watch = new FitWatch();
        int room = -1;
        for (int frame = 0; frame < 60 * 900 && !player.Finished; frame++)
        {
            p.Step();
            // the frame of a reload: the new scene is built but not yet started, the old sequencer is gone
            if (C_GameMananger.mc_this == null) { foreach (var f in watch.Leave(p.World, room)) Add(room, f); room = -1; continue; }
            if (frame % 6 != 0 || !p.Settled) continue;
            if (p.LevelId != room)
            {
                foreach (var f in watch.Leave(p.World, room)) Add(room, f);
                room = p.LevelId;
            }
            visited.Add(p.LevelId);
            foreach (var f in Faults(p.World, watch)) Add(p.LevelId, f);
        }
        foreach (var f in watch.Leave(p.World, room)) Add(room, f);
        var shape = ShapeOf(p.World);
        foreach (var k in KnownOffenders.Where(k => k.Shapes.Split(' ').Contains(shape)))
            if (!watch.KnownSeen.Contains($"{shape} {LevelCatalog.IdOf(k.Room)} {k.Says}"))
                faults.TryAdd("known " + k.Says, $"the known offender \"{k.Says}\" ({k.Fault}) is not seen at {shape} any more: take it off the list");
        Assert.False(player.Failed);
        Assert.True(player.Finished);
        Assert.Equal(LevelCatalog.Rows.Select(r => r.Id), visited.Order());
        Assert.True(faults.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", faults.Values));
    }
}
