namespace Confetti.Game.Levels.Room;

/// <summary>Where a copied decoration stands with the finger after a frame.</summary>
internal enum DecorHold { Free, Held, Released, PageLost }

/// <summary>What the room's decor items share: the pointer in the world, the pick and drop rays.</summary>
internal static class RoomDecorKit
{
    public const string PanelTag = "Panel";

    /// <summary>The pointer's world point at depth <paramref name="z"/>.</summary>
    public static Vector3 Pointer(World world, float z)
    {
        var p = world.Camera.ScreenToWorldPoint(world.Input.MousePosition);
        return new Vector3(p.X, p.Y, z);
    }

    /// <summary>True when the ray from the camera through the pointer, <paramref name="length"/> long, first meets <paramref name="go"/>.</summary>
    public static bool PointerPicks(World world, GameObject go, float length)
    {
        var ray = world.Camera.ScreenPointToRay(world.Input.Position);
        return world.Physics.Raycast(ray.Origin, ray.Direction, out var hit, length) && ReferenceEquals(hit.GameObject, go);
    }

    /// <summary>The first collider straight behind the item, or null.</summary>
    public static Collider? Behind(Transform item, float length) =>
        item.GameObject.World.Physics.Raycast(item.Position, item.Forward, out var hit, length) ? hit.Collider : null;

    /// <summary>
    /// One frame of a copied decoration on the finger: while its page is chosen, a press on it picks it up
    /// and it then follows the finger at depth <paramref name="dragZ"/>. When the finger lifts, or its page
    /// goes away while it is held, the hold ends (<paramref name="held"/> false, the panel told) and the
    /// caller sends it on its way.
    /// </summary>
    public static DecorHold FollowFinger(Component item, Transform t, ref bool held, int page, float pickLength, float dragZ)
    {
        var world = item.World;
        var input = world.Input;
        if (C_PanelDecor._idDecorWork != page)
        {
            if (!held) return DecorHold.Free;
            input.LetGoCarry();
            return EndHold(item, ref held, DecorHold.PageLost);
        }
        if (!held && input.ButtonDown && PointerPicks(world, item.GameObject, pickLength))
        {
            held = true;
            input.CarryOnTap();
            C_PanelDecor.mc_this?.f_Hold(item);
            C_PanelDecor.mc_this?.f_OnOffCollider(true);
        }
        if (!held) return DecorHold.Free;
        if (!input.ButtonHeld) return EndHold(item, ref held, DecorHold.Released);
        t.Position = Pointer(world, dragZ);
        return DecorHold.Held;
    }

    private static DecorHold EndHold(Component item, ref bool held, DecorHold why)
    {
        held = false;
        C_PanelDecor.mc_this?.f_LetGo(item);
        return why;
    }

    /// <summary>
    /// A decoration sets off with its collider off; one staying in the room (not <paramref name="home"/>)
    /// first moves under its kind's holder there, at depth <paramref name="placeZ"/>.
    /// </summary>
    public static void SetOff(Component item, Transform t, bool home, int roomParent, float placeZ)
    {
        if (item.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
        if (home) return;
        if (C_PanelDecor.mc_this?.f_GetParent(roomParent) is { } parent) t.SetParent(parent.Transform, true);
        t.LocalPosition = t.LocalPosition with { Z = placeZ };
    }

    /// <summary>A decoration is done moving: the panel's colliders off again and its own on.</summary>
    public static void Ready(Component item)
    {
        C_PanelDecor.mc_this?.f_OnOffCollider(false);
        if (item.GetComponent<BoxCollider>() is { } box) box.Enabled = true;
    }

    public static bool IsPanel(Collider? c) => c != null && c.GameObject.CompareTag(PanelTag);

    public static void Saund(int id) => C_SaundMananger.mc_this?.f_Saund(id);

    // Room kept between a resting decoration and the screen's edges, and around the shared buttons
    // (they pulse a little while offered).
    private const float EdgeMargin = 0.02f, ButtonMargin = 0.06f, Hair = 1e-3f;

    /// <summary>
    /// Where a decoration let go at <paramref name="at"/> (its centre, world x and y) comes to rest: the
    /// nearest place where its collider lies wholly on screen, above the advert banner's strip and clear
    /// of the shared next and home buttons. A narrow window leaves little room, and a garland let go in a
    /// top corner would otherwise hang past the edge and under the home button.
    /// </summary>
    public static Vector2 Settle(GameObject item, Vector2 at)
    {
        var world = item.World;
        if (item.GetComponent<BoxCollider>() is not { } box) return at;
        var off = new Vector2(box.Center.X, box.Center.Y);
        var half = new Vector2(box.Size.X, box.Size.Y) / 2;
        var (left, bottom, right, top) = world.Camera.ViewRect;
        float minX = left + EdgeMargin + half.X - off.X, maxX = right - EdgeMargin - half.X - off.X;
        float minY = bottom + BannerStrip + EdgeMargin + half.Y - off.Y, maxY = top - EdgeMargin - half.Y - off.Y;
        Vector2 Inside(Vector2 c) => new(Within(c.X, minX, maxX), Within(c.Y, minY, maxY));

        var blocks = Blocks(world);
        (Vector2 Min, Vector2 Max) BoxAt(Vector2 c) => (c + off - half, c + off + half);
        bool Clear(Vector2 c)
        {
            var (lo, hi) = BoxAt(c);
            return blocks.All(b => lo.X >= b.Max.X || hi.X <= b.Min.X || lo.Y >= b.Max.Y || hi.Y <= b.Min.Y);
        }

        var best = Inside(at);
        if (Clear(best)) return best;
        // Try the places where its edges meet the buttons' edges (beside, below or above each of them,
        // or past two at once) and keep the nearest that is on screen and clear of every button.
        var xs = new List<float> { best.X };
        var ys = new List<float> { best.Y };
        foreach (var (lo, hi) in blocks)
        {
            // (a hair further, so that rounding never leaves the two edges overlapping)
            xs.Add(lo.X - half.X - off.X - Hair); xs.Add(hi.X + half.X - off.X + Hair);
            ys.Add(lo.Y - half.Y - off.Y - Hair); ys.Add(hi.Y + half.Y - off.Y + Hair);
        }
        Vector2? found = null;
        foreach (var x in xs)
            foreach (var y in ys)
            {
                var c = Inside(new Vector2(x, y));
                if (Clear(c) && (found is null || Vector2.Distance(c, at) < Vector2.Distance(found.Value, at))) found = c;
            }
        return found ?? best;
    }

    /// <summary>The advert banner's strip along the bottom edge (world units).</summary>
    public const float BannerStrip = 0.15f;

    private static float Within(float v, float min, float max) => min > max ? (min + max) / 2 : Math.Clamp(v, min, max);

    /// <summary>
    /// The pressable boxes of the buttons a decoration must not lie under, where they stand while offered:
    /// the shared next and home buttons, and the room's own buttons along the left edge (they lie in
    /// front of the decorations and would take every press meant for one behind them).
    /// </summary>
    private static List<(Vector2 Min, Vector2 Max)> Blocks(World world)
    {
        var boxes = new List<(Vector2, Vector2)>();
        foreach (var b in new C_SlideButton?[] { C_NextButton.mc_this, C_ReturnButton.mc_this })
            if (b != null) Add(b, b.ac_moveButton.Evaluate(1));
        foreach (var b in world.FindObjectsOfType<C_ButtonDecor>()) Add(b, C_PanelController.ButtonInX);
        return boxes;

        void Add(Component b, float shownX)
        {
            if (b.GetComponent<BoxCollider>() is not { } c) return;
            var t = b.Transform;
            var shown = t.LocalPosition with { X = shownX };
            var at = t.Parent is { } parent ? Vector3.Transform(shown, parent.LocalToWorld) : shown;
            var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
            var centre = new Vector2(at.X, at.Y) + new Vector2(c.Center.X, c.Center.Y) * scale;
            var half = new Vector2(c.Size.X, c.Size.Y) * scale / 2 + new Vector2(ButtonMargin);
            boxes.Add((centre - half, centre + half));
        }
    }
}
