namespace Confetti.Game.Levels.Stove;

/// <summary>Level 6's room: the kitchen wall, the stove with its door, button and timer, and the tin.</summary>
public static class StoveAuthoring
{
    // World depths (smaller is nearer). The tin is carried in front of everything and takes the
    // target's depth once dropped, behind the closed door.
    private const float WallZ = 10f, StoveZ = 3f, PanelZ = 2.8f, TargetZ = 2.5f, OpenDoorZ = 2f, ClosedDoorZ = 1f, DoorTapZ = 0.5f, TinZ = -3f;

    public const float HingeY = -0.31f;
    public static readonly Vector2 Target = new(0, -0.12f);
    public static readonly Vector2 ButtonAt = new(0.4f, 0.59f);
    public static readonly Vector2 TimerAt = new(-0.18f, 0.59f);

    public static C_MG_Stove Build(World world)
    {
        var holder = SceneKit.Obj(world, "Level_6");
        var level = holder.AddComponent<C_MG_Stove>();
        var root = SceneKit.Obj(world, "Stove", holder.Transform);
        level.mh_bg = root;
        var r = root.Transform;

        SceneKit.Sprite(world, "Kitchen", "Stove/StoveWall", r, new Vector3(0, 0, WallZ));
        SceneKit.Sprite(world, "StoveBody", "Stove/Stove", r, new Vector3(0, 0.03f, StoveZ));

        var target = SceneKit.Obj(world, "KeksTarget", r, new Vector3(Target, TargetZ));
        target.Tag = "KeksTarget";
        target.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.5f, 0.1f);

        var door = SceneKit.Obj(world, "Door", r, new Vector3(0, 0, DoorTapZ));
        var d = door.AddComponent<C_StoveDoor>();
        d.mh_openDoor = SceneKit.Sprite(world, "DoorOpen", "Stove/DoorOpen", r, new Vector3(0, HingeY, OpenDoorZ), 1f, new Vector2(0.5f, 1f)).GameObject;
        d.mh_closeDoor = SceneKit.Sprite(world, "DoorClosed", "Stove/DoorClosed", r, new Vector3(0, HingeY, ClosedDoorZ), 1f, new Vector2(0.5f, 0f)).GameObject;
        // One tap area over both pictures: the closed door and the open one hanging below it.
        var tap = door.AddComponent<BoxCollider>();
        tap.Size = new Vector3(1.1f, 1.1f, 0.1f);
        tap.Center = new Vector3(0, -0.2f, 0);
        d.mh_collider = tap;
        level.c_stoveDoor = d;

        // Over the closed door's window, whose middle sits 0.3375 above the hinge.
        var glow = SceneKit.Sprite(world, "Glow", "Stove/Glow", r, new Vector3(0, HingeY + 0.3375f, ClosedDoorZ - 0.05f));
        glow.GameObject.SetActive(false);
        level.mh_glow = glow;

        var button = SceneKit.Sprite(world, "StoveButton", "Stove/StoveButton_0", r, new Vector3(ButtonAt, PanelZ - 0.1f));
        SceneKit.Box(button.GameObject, pad: 1.2f);
        var b = button.GameObject.AddComponent<C_ButtonStove>();
        b.ms_SpriteRenderer = button;
        b.ms_sprite = new[] { button.Sprite, SceneKit.LoadSprite(world, "Stove/StoveButton_1") };
        level.c_buttonStove = b;

        var timer = SceneKit.Sprite(world, "Timer", "Stove/Timer", r, new Vector3(TimerAt, PanelZ - 0.1f));
        level.mh_timerTransform = timer.Transform;
        var textGo = SceneKit.Obj(world, "TimerText", timer.Transform, new Vector3(0, 0, -0.05f));
        var text = textGo.AddComponent<TextMesh>();
        text.FontSize = 100f;
        text.Color = Color.FromHex("#FFD23F");
        text.Outline = Color.FromHex("#4A2C40");
        text.OutlineWidth = 12f;
        level.mt_timer = text;

        var tin = SceneKit.Sprite(world, "Tin", "Kitchen/Tin", r, new Vector3(C_CakeStove.OffX, -0.35f, TinZ));
        SceneKit.Box(tin.GameObject, pad: 1.15f);
        var dough = SceneKit.Sprite(world, "TinDough", "Kitchen/TinDough", tin.Transform, new Vector3(0, 0.06f, -0.01f), 1f, TinDoughPivot);
        level.c_cakeStove = tin.GameObject.AddComponent<C_CakeStove>();
        // The dough's outline over its fill, which takes the colour of the dough made in the kitchen.
        level.c_cakeStove.ms_dough = SceneKit.Sprite(world, "Fill", "Kitchen/TinDough_Fill", dough.Transform, new Vector3(0, 0, 0.002f), 1f, new Vector2(0.5f, 0f));
        return level;
    }

    /// <summary>The kitchen's dough picture stands on the bottom of its fill, inside the picture's margin (pixels from its bottom left).</summary>
    private static readonly Vector2 TinDoughPivot = new(104f / 208, 4f / 68);
}
