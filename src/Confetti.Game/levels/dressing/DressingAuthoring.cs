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

    /// <summary>The drop zones on the guest's root, per kind: centre and size (before the guest's scale).</summary>
    public static readonly (Vector2 Centre, Vector2 Size)[] Zones =
    {
        (BodyJoint + new Vector2(0, 0.08f), new Vector2(0.42f, 0.42f)),
        (HeadJoint + new Vector2(0, 0.42f), new Vector2(0.42f, 0.3f)),
        (HeadJoint + new Vector2(0, 0.15f), new Vector2(0.46f, 0.22f)),
    };

    /// <summary>Where the dirty clothes rest on the guest's root: the middle of the body with its sleeves.</summary>
    public static readonly Vector2 DirtyHome = new(0, -0.36f);

    private static readonly Vector2[] Slots =
    {
        new(-0.125f, 0.4f), new(0.125f, 0.4f), new(-0.125f, 0f), new(0.125f, 0f), new(-0.125f, -0.4f), new(0.125f, -0.4f),
    };
    /// <summary>How big each kind is drawn on the panel: the glasses are wide, the caps narrow.</summary>
    public static readonly float[] SlotScale = { 0.6f, 0.7f, 0.5f };

    /// <summary>
    /// The room each slot has on the panel (208 x 480 px, two columns of three): a garment drawn larger is
    /// shrunk to it, so none reaches past the panel's edge, which on the right is the screen's.
    /// </summary>
    public static readonly Vector2 SlotCell = new(0.24f, 0.38f);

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
        var board = SceneKit.Sprite(world, "Panel", "Dressing/Panel", panelHolder.Transform, new Vector3(C_PanelDressing.PanelOutX, 0, 0));
        panel.mh_panel = board.Transform;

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
                var (centre, size) = Zones[k];
                var zone = SceneKit.Obj(world, $"Zone_{KindNames[k]}", layer, new Vector3(centre, 0));
                zone.Tag = "Human";
                var box = zone.AddComponent<BoxCollider>();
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
            for (int i = 0; i < count && i < Slots.Length; i++)
                garments[i] = Garment(world, k, i, page.Transform, Slots[i], worn[k]);
            if (k == 0) panel.c_dressMuve_0 = garments;
            else if (k == 1) panel.c_dressMuve_1 = garments;
            else panel.c_dressMuve_2 = garments;
        }
        return level;
    }

    private static C_DressMuve Garment(World world, int kind, int i, Transform page, Vector2 slotAt, GameObject? worn)
    {
        var slot = SceneKit.Obj(world, $"Slot_{i}", page, new Vector3(slotAt, -0.05f));
        string art = kind switch { 0 => $"Player/Dress/Girl_{i}", 1 => $"Player/Cap/Cap_{i}", _ => $"Player/Glasses/Glasses_{i}" };
        var look = PuppetArt.Load(world, art);
        var go = SceneKit.Obj(world, $"{KindNames[kind]}_{i}", slot.Transform);
        go.Tag = "Dress";
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = look;
        var box = SceneKit.Box(go, pad: 1.05f);
        // The garment is centred in its slot; its own origin stays its joint, where it sits on the guest.
        go.Transform.LocalPosition = new Vector3(-box.Center.X, -box.Center.Y, -0.05f);
        float fit = MathF.Min(SlotScale[kind], MathF.Min(SlotCell.X / box.Size.X, SlotCell.Y / box.Size.Y));
        slot.Transform.LocalScale = new Vector3(fit, fit, 1);
        var g = go.AddComponent<C_DressMuve>();
        g.mh_parent = slot;
        g.mh_parentDone = worn;
        g.ms_spriteRenderer = sr;
        g._idDress = kind;
        g._idSpriteDress = i;
        if (kind == 0)
        {
            g.ms_sprite = new[] { look, PuppetArt.Load(world, $"Player/Dress/Boy_{i}") };
            // The boys' shirts come with their sleeves, hung at the shoulders as on the guest.
            var arm = SceneKit.Obj(world, "Arm", go.Transform);
            Sleeve(world, $"Player/Dress/Left_{i}", arm.Transform, -1);
            Sleeve(world, $"Player/Dress/Right_{i}", arm.Transform, 1);
            arm.SetActive(false);
            g.mg_arm = arm;
        }
        return g;
    }

    private static void Sleeve(World world, string art, Transform arm, int side)
    {
        var s = SceneKit.Obj(world, "Sleeve", arm, new Vector3(side * GuestRig.ShoulderX, GuestRig.ShoulderY, -0.012f));
        s.Transform.EulerZ = side * 10;
        s.AddComponent<SpriteRenderer>().Sprite = PuppetArt.Load(world, art);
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
