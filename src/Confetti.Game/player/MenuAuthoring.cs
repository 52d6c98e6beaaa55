using System.Numerics;
using Confetti.Engine;

namespace Confetti.Game;

/// <summary>
/// The start menu's room: the party room, play in the middle, the two store buttons bottom right and
/// quit top left (both on the screen's edges). Each button waits parked off screen (key 0 of its curve).
/// </summary>
public static class MenuAuthoring
{
    public static C_MG_Start Build(World world)
    {
        var holder = SceneKit.Obj(world, "Level_0");
        var menu = holder.AddComponent<C_MG_Start>();
        var root = SceneKit.Obj(world, "Root", holder.Transform);
        menu.mh_bg = root;
        SceneKit.Sprite(world, "Room", "Menu/Background", root.Transform, new Vector3(0, 0, Depth.Background));

        var playSlot = SceneKit.Obj(world, "PlaySlot", root.Transform, new Vector3(0, -0.55f, Depth.Buttons));
        menu.c_play = Button<C_Button_Play>(world, "Play", "Core/Button_Play", playSlot.Transform, 0, -0.95f, alongX: false);

        // High enough that the store buttons clear the advert banner; parked far enough to hide wholly.
        var right = SceneKit.Obj(world, "RightEdge", root.Transform, new Vector3(1.78f, -0.32f, Depth.Buttons));
        right.AddComponent<C_BorderAuto>().me_position = 5;
        menu.c_plenko = Button<C_Button_Plenko>(world, "More", "Core/Button_More", right.Transform, -0.24f, -0.95f, alongX: false);
        menu.c_rate = Button<C_Button_Rate>(world, "Rate", "Core/Button_Rate", right.Transform, -0.6f, -0.95f, alongX: false);

        // Quit in the top-left corner, where the levels have their home button, above the balloons.
        var left = SceneKit.Obj(world, "LeftEdge", root.Transform, new Vector3(-1.78f, 0.76f, Depth.Buttons));
        left.AddComponent<C_BorderAuto>().me_position = 3;
        menu.c_quit = Button<C_Button_Quit>(world, "Quit", "Core/Button_Quit", left.Transform, 0, -0.3f, alongX: true);
        return menu;
    }

    /// <summary>A button parked at <paramref name="parked"/> along its axis (the other coordinate is <paramref name="across"/>).</summary>
    private static T Button<T>(World world, string name, string art, Transform parent, float across, float parked, bool alongX) where T : C_MenuButton, new()
    {
        var at = alongX ? new Vector3(parked, across, 0) : new Vector3(across, parked, 0);
        var sr = SceneKit.Sprite(world, name, art, parent, at);
        SceneKit.Box(sr.GameObject).Enabled = false;
        var b = sr.GameObject.AddComponent<T>();
        // Parked off screen at key 0; key 1 is set before every slide.
        b.ac_muveButton = new Curve(new Keyframe(0, parked), new Keyframe(1, parked));
        return b;
    }
}

/// <summary>
/// The guest choice's room: background, two balloons, the arrows beside the guest in the middle, and the
/// pick area over that guest.
/// </summary>
public static class ChoosePlayerAuthoring
{
    public const string BackgroundArt = "Menu/Choose_Background", Balloon0Art = "Menu/Balloon_0", Balloon1Art = "Menu/Balloon_1";

    /// <summary>The pictures this room shows from the menu's folder.</summary>
    public static readonly IReadOnlyList<string> ArtFromTheMenu = new[] { BackgroundArt, Balloon0Art, Balloon1Art };

    // Within reach of the middle at 4:3 and above the next button's corner.
    public const float ArrowY = 0f, ArrowShownX = 0.95f, ArrowParkedX = 2.65f;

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
        level.mh_ballon_0 = SceneKit.Sprite(world, "Balloon_0", Balloon0Art, b0.Transform, new Vector3(0, 0.1f, 0), 1f, new Vector2(0.5f, 0.75f)).Transform;
        level.mh_ballon_1 = SceneKit.Sprite(world, "Balloon_1", Balloon1Art, b1.Transform, new Vector3(0, 0.2f, 0), 1f, new Vector2(0.5f, 0.75f)).Transform;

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
