namespace Confetti.Game.Levels.Dressing;

/// <summary>
/// Level 8's room: the wall and wardrobe, the basket on the left edge, the garment-kind buttons on the
/// left edge, the garment panel on the right edge with a page per kind, and on the guests' dressing layer
/// the three drop zones, the places worn garments sit, and the dirty clothes made draggable.
/// </summary>
public static class DressingAuthoring
{
    public static readonly string[] KindNames = { "Dress", "Cap", "Glasses" };

    // Depths in the room (smaller is nearer): the guest stands at 6 (its root is placed there).
    private const float RoomZ = 10f, BasketZ = 3f, PanelZ = 2f, ButtonsZ = 1f;

    /// <summary>Where things sit on the guests' root (before its scale): the body and head joints.</summary>
    public static readonly Vector2 BodyJoint = new(0, GuestRig.RigY + GuestRig.BodyY);
    public static readonly Vector2 HeadJoint = BodyJoint + new Vector2(0, GuestRig.NeckY);

    /// <summary>
    /// The drop zone of every kind on the guest's root (before its scale): the whole guest from its shoes to
    /// just over its hair, so a garment let go anywhere on the guest goes on. Only the chosen kind's zone is
    /// open at a time, and the worn garments lie in front of it: one let go on a worn garment swaps with it,
    /// or goes back to its page when that one is of another kind.
    /// </summary>
    public static readonly (Vector2 Centre, Vector2 Size) Zone = (new Vector2(0, -0.16f), new Vector2(0.6f, 1.0f));

    /// <summary>Where each kind's zone is placed on the guest's root: where that kind is worn (the body, over the hair, the eyes).</summary>
    public static readonly Vector2[] ZoneSpot = { BodyJoint + new Vector2(0, 0.08f), HeadJoint + new Vector2(0, 0.42f), HeadJoint + new Vector2(0, 0.15f) };

    /// <summary>Where the dirty clothes rest on the guest's root: the middle of the body with its sleeves.</summary>
    public static readonly Vector2 DirtyHome = new(0, -0.36f);

    /// <summary>How wide the board is drawn. The slide's values (in at -0.26, out at 0.3) suit a board 0.52 wide: the board hangs from a holder that stretches them to this width.</summary>
    public const float BoardWidth = 0.76f;
    private const float SlideStretch = BoardWidth / 0.52f;

    /// <summary>The board's inside, inside its frame, where a page lays its garments out: two columns, and as many rows as the page needs, spread over its whole height.</summary>
    public static readonly Vector2 PageArea = new(0.66f, 1.1f);

    /// <summary>
    /// The box each garment's picture is fitted into on the page: a child's finger needs things at least
    /// 90 px across at 1280x720 (0.25 units), so no garment is drawn smaller than that across.
    /// </summary>
    public static readonly Vector2 PictureBox = new(0.31f, 0.32f);

    /// <summary>Where garment <paramref name="i"/> of <paramref name="count"/> lies on its page, and the room it has there (its press area).</summary>
    public static (Vector2 At, Vector2 Cell) Slot(int i, int count)
    {
        int rows = (count + 1) / 2;
        float w = PageArea.X / 2, h = PageArea.Y / rows;
        int row = i / 2, column = i % 2;
        // An odd one out sits alone in the middle of the last row.
        float x = i == count - 1 && column == 0 ? 0 : (column - 0.5f) * w;
        float y = PageArea.Y / 2 - h * (row + 0.5f);
        return (new Vector2(x, y), new Vector2(w - 0.02f, MathF.Min(h, PictureBox.Y + 0.06f) - 0.02f));
    }

    public static C_MG_Dressing Build(World world)
    {
        var holder = SceneKit.Obj(world, "Level_8");
        var level = holder.AddComponent<C_MG_Dressing>();
        var root = SceneKit.Obj(world, "Dressing", holder.Transform);
        level.mh_bg = root;
        SceneKit.Sprite(world, "Room", "Dressing/Room", root.Transform, new Vector3(0, 0, RoomZ));

        // The basket waits past the left edge and slides in along it.
        var anchor = SceneKit.Obj(world, "BasketAnchor", root.Transform, new Vector3(-1.78f, -0.48f, BasketZ));
        anchor.AddComponent<C_BorderAuto>().me_position = 3;
        var basket = SceneKit.Sprite(world, "Basket", "Dressing/Basket", anchor.Transform, new Vector3(C_MG_Dressing.BasketOutX, 0, 0));
        basket.GameObject.Tag = "Korzina";
        SceneKit.Box(basket.GameObject, pad: 1.15f);
        SceneKit.Sprite(world, "BasketFront", "Dressing/BasketFront", basket.Transform, new Vector3(0, 0, -0.35f));
        level.mh_korzinaAnhor = anchor.Transform;
        level.mh_korzina = basket.Transform;

        var panelHolder = SceneKit.Obj(world, "PanelDressing", root.Transform, new Vector3(1.78f, 0.3f, PanelZ));
        panelHolder.AddComponent<C_BorderAuto>().me_position = 5;
        var panel = panelHolder.AddComponent<C_PanelDressing>();
        var stretch = SceneKit.Obj(world, "Slide", panelHolder.Transform);
        stretch.Transform.LocalScale = new Vector3(SlideStretch, SlideStretch, 1);
        var slider = SceneKit.Obj(world, "Board", stretch.Transform, new Vector3(C_PanelDressing.PanelOutX, 0, 0));
        panel.mh_panel = slider.Transform;
        // Inside the slide everything is at its own size again.
        var face = SceneKit.Obj(world, "Face", slider.Transform);
        face.Transform.LocalScale = new Vector3(1 / SlideStretch, 1 / SlideStretch, 1);
        var board = SceneKit.Sprite(world, "Panel", "Dressing/Panel", face.Transform, Vector3.Zero);

        var buttons = SceneKit.Obj(world, "KindButtons", root.Transform, new Vector3(-1.78f, 0, ButtonsZ));
        buttons.AddComponent<C_BorderAuto>().me_position = 3;
        panel.mh_buttons = buttons.Transform;
        for (int k = 0; k < 3; k++)
        {
            var sr = SceneKit.Sprite(world, $"Button_{KindNames[k]}", $"Dressing/Button_{KindNames[k]}_Off", buttons.Transform,
                new Vector3(C_PanelDressing.ButtonOutX, 0.35f - 0.35f * k, 0));
            SceneKit.Box(sr.GameObject);
            var b = sr.GameObject.AddComponent<C_ButtonDress>();
            b.ms_spriteRenderer = sr;
            b.ms_sprite = new[] { sr.Sprite, SceneKit.LoadSprite(world, $"Dressing/Button_{KindNames[k]}_On") };
            b._idButton = k;
            panel.c_buttonDress[k] = b;
        }

        // The guests of this scene, not a current instance left from the one before a reload.
        var player = world.FindObjectOfType<C_Player>(includeInactive: true);
        var layer = player?.mh_dress?.Transform;
        var worn = new GameObject?[3];
        if (layer != null)
        {
            for (int k = 0; k < 3; k++)
            {
                var (centre, size) = Zone;
                var zone = SceneKit.Obj(world, $"Zone_{KindNames[k]}", layer, new Vector3(ZoneSpot[k], 0));
                zone.Tag = "Human";
                var box = zone.AddComponent<BoxCollider>();
                box.Center = new Vector3(centre - ZoneSpot[k], 0);
                box.Size = new Vector3(size, 0.1f);
                box.Enabled = false;
                panel.mh_collider[k] = box;
                var joint = k == 0 ? BodyJoint : HeadJoint;
                worn[k] = SceneKit.Obj(world, $"Worn_{KindNames[k]}", layer, new Vector3(joint, -0.1f - 0.01f * k));
            }
            BuildDirtyClothes(world, player!, layer);
        }

        for (int k = 0; k < 3; k++)
        {
            var page = SceneKit.Obj(world, $"Page_{KindNames[k]}", board.Transform, new Vector3(0, 0, -0.05f));
            page.SetActive(false);
            panel.mh_dressPanel[k] = page;
            int count = k switch { 0 => PlayerAuthoring.GirlDresses, 1 => PlayerAuthoring.Caps, _ => PlayerAuthoring.Glasses };
            var garments = new C_DressMuve?[count];
            for (int i = 0; i < count; i++)
                garments[i] = Garment(world, k, i, page.Transform, Slot(i, count), worn[k]);
            if (k == 0) panel.c_dressMuve_0 = garments;
            else if (k == 1) panel.c_dressMuve_1 = garments;
            else panel.c_dressMuve_2 = garments;
        }
        return level;
    }

    private static C_DressMuve Garment(World world, int kind, int i, Transform page, (Vector2 At, Vector2 Cell) slotAt, GameObject? worn)
    {
        var slot = SceneKit.Obj(world, $"Slot_{i}", page, new Vector3(slotAt.At, -0.05f));
        string art = kind switch { 0 => $"Player/Dress/Girl_{i}", 1 => $"Player/Cap/Cap_{i}", _ => $"Player/Glasses/Glasses_{i}" };
        var look = PuppetArt.Load(world, art);
        var go = SceneKit.Obj(world, $"{KindNames[kind]}_{i}", slot.Transform);
        go.Tag = "Dress";
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = look;
        var g = go.AddComponent<C_DressMuve>();
        g.mh_parent = slot;
        g.mh_parentDone = worn;
        g.ms_spriteRenderer = sr;
        g._idDress = kind;
        g._idSpriteDress = i;
        var (min, max) = Extent(look);
        if (kind == 0)
        {
            var shirt = PuppetArt.Load(world, $"Player/Dress/Boy_{i}");
            g.ms_sprite = new[] { look, shirt };
            // The boys' shirts come with their sleeves, hung at the shoulders as on the guest.
            var arm = SceneKit.Obj(world, "Arm", go.Transform);
            var boy = Extent(shirt);
            foreach (var sleeve in new[] { Sleeve(world, $"Player/Dress/Left_{i}", arm.Transform, -1), Sleeve(world, $"Player/Dress/Right_{i}", arm.Transform, 1) })
                boy = Union(boy, Extent(sleeve));
            arm.SetActive(false);
            g.mg_arm = arm;
            (min, max) = Union((min, max), boy);
        }
        // The picture, whichever look it takes, fills its box on the page, centred in its slot; the
        // garment's own origin stays its joint, where it sits on the guest.
        var size = max - min;
        float fit = size.X > 0 && size.Y > 0 ? MathF.Min(PictureBox.X / size.X, PictureBox.Y / size.Y) : 1;
        slot.Transform.LocalScale = new Vector3(fit, fit, 1);
        var centre = (min + max) / 2;
        go.Transform.LocalPosition = new Vector3(-centre, -0.05f);
        var box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(centre, 0);
        box.Size = new Vector3(slotAt.Cell / fit, 0.1f);
        g.m_pageBox = (centre, slotAt.Cell / fit);
        return g;
    }

    /// <summary>The picture's corners about its pivot, where it sits on its object.</summary>
    private static (Vector2 Min, Vector2 Max) Extent(Sprite? look) => look?.LocalBounds ?? (Vector2.Zero, Vector2.Zero);

    /// <summary>The sleeve's picture on the garment, turned as it hangs.</summary>
    private static (Vector2 Min, Vector2 Max) Extent(SpriteRenderer sleeve)
    {
        var (min, max) = Extent(sleeve.Sprite);
        var m = sleeve.Transform.LocalMatrix;
        var corners = new[] { min, max, new Vector2(min.X, max.Y), new Vector2(max.X, min.Y) }.Select(c => Vector2.Transform(c, m)).ToArray();
        return (corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    private static (Vector2 Min, Vector2 Max) Union((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        (Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));

    private static SpriteRenderer Sleeve(World world, string art, Transform arm, int side)
    {
        var s = SceneKit.Obj(world, "Sleeve", arm, new Vector3(side * GuestRig.ShoulderX, GuestRig.ShoulderY, -0.012f));
        s.Transform.EulerZ = side * 10;
        var sr = s.AddComponent<SpriteRenderer>();
        sr.Sprite = PuppetArt.Load(world, art);
        return sr;
    }

    /// <summary>The guests' dirty clothes object becomes the thing the child pulls off: it rests on the body.</summary>
    private static void BuildDirtyClothes(World world, C_Player player, Transform layer)
    {
        var clothes = layer.Find("DirtyClothes");
        if (clothes is null) return;
        var home = SceneKit.Obj(world, "DirtyHome", layer, new Vector3(DirtyHome, 0));
        clothes.SetParent(home.Transform, false);
        clothes.LocalPosition = new Vector3(0, 0, -0.2f);
        clothes.GameObject.AddComponent<BoxCollider>().Size = new Vector3(0.46f, 0.46f, 0.1f);
        var dirty = clothes.GameObject.AddComponent<C_DirtyClothes>();
        dirty.mt_dressWorkParent = clothes;
        dirty.mt_dress = new[] { clothes.Find("Body"), clothes.Find("Left"), clothes.Find("Right") };
        dirty.ms_spriteRendereBady = dirty.mt_dress[0]?.GameObject.GetComponent<SpriteRenderer>();
        dirty.ms_spriteRendereLeft = dirty.mt_dress[1]?.GameObject.GetComponent<SpriteRenderer>();
        dirty.ms_spriteRendereRight = dirty.mt_dress[2]?.GameObject.GetComponent<SpriteRenderer>();
        for (int g = 0; g < 4; g++)
        {
            if (player.mh_player[g] is not { } guest) continue;
            dirty.mt_dressPlayerParent[g] = GuestRig.Find(guest, GuestRig.Dress);
            dirty.mt_dressPlayerLeftParent[g] = GuestRig.Find(guest, GuestRig.SleeveL);
            dirty.mt_dressPlayerRightParent[g] = GuestRig.Find(guest, GuestRig.SleeveR);
        }
        // Up over the basket's rim and down inside it; the start is set when it is let go.
        dirty.ac_moveX = new Curve(new Keyframe(0, 0), new Keyframe(1, 0));
        dirty.ac_moveY = new Curve(new Keyframe(0, 0), new Keyframe(0.5f, 0.55f), new Keyframe(1, 0.04f));
    }
}
