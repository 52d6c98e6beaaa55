namespace Confetti.Game.Levels.ChoosePlayer;

/// <summary>
/// The guest choice's room: background, two balloons, the arrows beside the guest in the middle, and the
/// pick area over that guest.
/// </summary>
public static class ChoosePlayerAuthoring
{
    public const string BackgroundArt = "ChoosePlayer/Choose_Background", Balloon0Art = "ChoosePlayer/Balloon_0", Balloon1Art = "ChoosePlayer/Balloon_1";

    // Within reach of the middle at 4:3 and above the next button's corner.
    public const float ArrowY = 0f, ArrowShownX = 0.95f, ArrowParkedX = 2.65f;

    /// <summary>A balloon sways about a point high on its string (pixels from the picture's bottom left).</summary>
    private static readonly Vector2 BalloonPivot = new(89f / 178, 319f / 428);

    public static C_MG_ChoosePlayer Build(World world)
    {
        var holder = SceneKit.Obj(world, "Level_1");
        var level = holder.AddComponent<C_MG_ChoosePlayer>();
        var root = SceneKit.Obj(world, "Root", holder.Transform);
        level.mh_bg = root;
        SceneKit.Sprite(world, "Room", BackgroundArt, root.Transform, new Vector3(0, 0, Depth.Background));

        // The balloons keep their distance from the screen's sides, so a 4:3 window shows them whole; the
        // left one hangs low enough to stay clear of the home button above it.
        var b0 = SceneKit.Obj(world, "BalloonSlot_0", Edge(world, root.Transform, "BalloonEdge_0", 3), new Vector3(16f / 9f - 1.35f, 0.2f, 6));
        var b1 = SceneKit.Obj(world, "BalloonSlot_1", Edge(world, root.Transform, "BalloonEdge_1", 5), new Vector3(1.4f - 16f / 9f, 0.22f, 6));
        level.mh_ballon_0 = SceneKit.Sprite(world, "Balloon_0", Balloon0Art, b0.Transform, new Vector3(0, 0.1f, 0), 1f, BalloonPivot).Transform;
        level.mh_ballon_1 = SceneKit.Sprite(world, "Balloon_1", Balloon1Art, b1.Transform, new Vector3(0, 0.2f, 0), 1f, BalloonPivot).Transform;

        level.c_buttonArrow_left = Arrow(world, "Arrow_Left", "Core/Arrow_Left", root.Transform, -1);
        level.c_buttonArrow_Right = Arrow(world, "Arrow_Right", "Core/Arrow_Right", root.Transform, 1);

        var mover = SceneKit.Obj(world, "Row", root.Transform).AddComponent<C_PlayerChoesePlayer>();
        level.c_playerChoesePlayer = mover;
        // Over the guest from the head down, stopping short of the advert banner along the bottom.
        var pick = SceneKit.Obj(world, "PickArea", root.Transform, new Vector3(0, -0.37f, -1));
        var box = pick.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.72f, 0.95f, 0.1f);
        box.Enabled = false;
        mover.c_buttonPlayer = pick.AddComponent<C_ButtonPlayer>();
        return level;
    }

    /// <summary>An object that keeps to the left (3) or right (5) edge of the screen.</summary>
    private static Transform Edge(World world, Transform parent, string name, int side)
    {
        var edge = SceneKit.Obj(world, name, parent, new Vector3(side == 3 ? -16f / 9f : 16f / 9f, 0, 0));
        edge.AddComponent<C_BorderAuto>().me_position = side;
        return edge.Transform;
    }

    private static C_ButtonArrow Arrow(World world, string name, string art, Transform parent, int direction)
    {
        float parked = direction * ArrowParkedX;
        var sr = SceneKit.Sprite(world, name, art, parent, new Vector3(parked, ArrowY, Depth.Buttons));
        SceneKit.Box(sr.GameObject).Enabled = false;
        var a = sr.GameObject.AddComponent<C_ButtonArrow>();
        a._direction = direction;
        a.ac_moveButton = Curve.EaseInOut(0, parked, 1, direction * ArrowShownX);
        return a;
    }
}
