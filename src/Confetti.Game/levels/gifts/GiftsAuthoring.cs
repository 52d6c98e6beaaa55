namespace Confetti.Game.Levels.Gifts;

/// <summary>
/// Level 9's room: the hall with the front door (its frames) in its frame, the bell beside it, a little table before the
/// door, the shelf where the presents line up, and the gift box with its lid, its three presents and the
/// burst of light.
/// </summary>
public static class GiftsAuthoring
{
    public const int DoorFrames = 5, BellFrames = 4, BoxDesigns = 3;
    public static readonly string[] Presents = { "Teddy", "Ball", "Car", "Rocket" };

    // Depths (smaller is nearer). The visitor waits behind the door and its frame (8) and steps in before
    // them (about 4.8); the box in its hands lies at about 4.56, so the table place sits 0.9 behind it: a
    // present rising at the table's -0.9 is then inside the box, between its back and its front.
    private const float RoomZ = 10f, DoorZ = 6f, BellZ = 5.5f, ShelfZ = 5.8f, TableZ = 5.0f, TablePlaceZ = 5.46f, HeaderZ = 7f, FrameZ = 7.2f;

    /// <summary>Where the door frame's picture hangs: round the doorway, the door's own place.</summary>
    public static readonly Vector3 FramePlace = new(0, -0.0325f, FrameZ);

    public static readonly Vector3 TablePlace = new(0, 0.1f, TablePlaceZ);

    public static C_MG_Gifts Build(World world)
    {
        var holder = SceneKit.Obj(world, "Level_9");
        var level = holder.AddComponent<C_MG_Gifts>();
        var root = SceneKit.Obj(world, "Gifts", holder.Transform);
        level.mh_bg = root;
        SceneKit.Sprite(world, "Room", "Gifts/Room", root.Transform, new Vector3(0, 0, RoomZ));

        var frames = Enumerable.Range(0, DoorFrames).Select(i => SceneKit.LoadSprite(world, $"Gifts/Door_{i}")).ToArray();
        var doorSr = SceneKit.Sprite(world, "Door", "Gifts/Door_0", root.Transform, new Vector3(0, -0.08f, DoorZ));
        var door = doorSr.GameObject.AddComponent<C_Door>();
        door.ms_spriteRenderer = doorSr;
        door.ms_sprite = frames;
        door.mh_collider = doorSr.GameObject.AddComponent<BoxCollider>();
        door.mh_collider.Size = new Vector3(0.84f, 1.36f, 0.1f);
        door.mh_collider.Enabled = false;

        // In front of a visitor who waits outside (8), behind one who has stepped in: a visitor wider than
        // the doorway is hidden by the frame round it.
        SceneKit.Sprite(world, "DoorFrame", "Gifts/DoorFrame", root.Transform, FramePlace);
        SceneKit.Sprite(world, "DoorHeader", "Gifts/DoorHeader", root.Transform, new Vector3(0, 0.72f, HeaderZ));

        var bellSr = SceneKit.Sprite(world, "Bell", "Gifts/Bell_0", root.Transform, new Vector3(0.64f, 0.48f, BellZ));
        var bell = bellSr.GameObject.AddComponent<C_Bell>();
        bell.ms_sprite = Enumerable.Range(0, BellFrames).Select(i => SceneKit.LoadSprite(world, $"Gifts/Bell_{i}")).ToArray();
        bellSr.Transform.LocalScale = new Vector3(0, 0, 1);

        SceneKit.Sprite(world, "Shelf", "Gifts/Shelf", root.Transform, new Vector3(1.06f, 0.1f, ShelfZ));
        SceneKit.Sprite(world, "Table", "Gifts/Table", root.Transform, new Vector3(0, -0.72f, TableZ));

        var table = SceneKit.Obj(world, "GiftTable", root.Transform, TablePlace);
        var boxGo = SceneKit.Obj(world, "GiftBox", table.Transform, new Vector3(0, 0, 1));
        boxGo.AddComponent<BoxCollider>().Size = new Vector3(0.27f, 0.24f, 0.1f);
        var box = boxGo.AddComponent<C_GiftsMuver>();
        box.mh_parent = new[] { table, world.FindObjectOfType<C_Player>(includeInactive: true)?.mh_gifts };
        box.ms_boxSprite = Designs(world, "Back");
        box.ms_boxSprite_0 = Designs(world, "Front");
        box.ms_topBoxSprite = Designs(world, "Lid");
        box.ms_boxSpriteRenderer = SceneKit.Sprite(world, "Back", "Gifts/Box_Back_0", boxGo.Transform, new Vector3(0, 0.01f, 0.05f));
        box.ms_boxSpriteRenderer_0 = SceneKit.Sprite(world, "Front", "Gifts/Box_Front_0", boxGo.Transform, new Vector3(0, -0.02f, -0.05f));
        var lid = SceneKit.Sprite(world, "Lid", "Gifts/Box_Lid_0", boxGo.Transform, new Vector3(0, 0.095f, -0.06f));
        box.ms_topBoxSpriteRenderer = lid;
        box.mh_topBox = lid.Transform;
        box.ms_giftsSprite = Presents.Select(n => SceneKit.LoadSprite(world, $"Gifts/Present_{n}")).ToArray();
        for (int k = 0; k < 3; k++)
        {
            var sr = SceneKit.Sprite(world, $"Present_{k}", $"Gifts/Present_{Presents[k]}", boxGo.Transform, new Vector3(0, -0.03f, 0), 0.5f);
            SceneKit.Box(sr.GameObject).Enabled = false;
            sr.GameObject.AddComponent<C_Gifts>();
            sr.GameObject.SetActive(false);
            box.mh_gifts[k] = sr.GameObject;
            box.ms_giftsSpriteRenderer[k] = sr;
        }

        var light = SceneKit.Obj(world, "Light", table.Transform, new Vector3(0, -0.1f, -3.8f));
        var rays = SceneKit.Sprite(world, "Rays", "Gifts/Light_0", light.Transform, new Vector3(0, 0, 0.02f));
        var glow = SceneKit.Sprite(world, "Glow", "Gifts/Light_1", light.Transform, new Vector3(0, 0, 0.01f));
        box.mh_light = light;
        box.mh_lightTrans = new[] { rays.Transform, glow.Transform };
        light.SetActive(false);

        // From the size it is carried at, a little overshoot, then a bit bigger on the table.
        box.ac_scaleGifts = new Curve(new Keyframe(0, 1.6f), new Keyframe(0.7f, 2.1f), new Keyframe(1, 2f));
        box.ac_muveBoxTopX = new Curve(new Keyframe(0, 0), new Keyframe(0.6f, 0.1f), new Keyframe(1, 0.16f));
        box.ac_rotationBoxTop = new Curve(new Keyframe(0, 0), new Keyframe(1, -0.35f));
        box.ac_lightScale = new Curve(new Keyframe(0, 0), new Keyframe(0.2f, 1.15f), new Keyframe(0.85f, 1f), new Keyframe(1, 0));
        box.ac_lightRotation = new[]
        {
            new Curve(new Keyframe(0, 0), new Keyframe(1, 1f)),
            new Curve(new Keyframe(0, 0), new Keyframe(1, -0.6f)),
        };
        return level;
    }

    private static Sprite?[] Designs(World world, string part) =>
        Enumerable.Range(0, BoxDesigns).Select(d => SceneKit.LoadSprite(world, $"Gifts/Box_{part}_{d}")).ToArray();
}
