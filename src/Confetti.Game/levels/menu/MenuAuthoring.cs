namespace Confetti.Game.Levels.Menu;

/// <summary>
/// The start menu's room: the party room, play in the middle, the two store buttons bottom right and
/// quit top left (both on the screen's edges). Each button waits parked off screen (key 0 of its curve).
/// </summary>
public static class MenuAuthoring
{
    /// <summary>The height the more-games button's slide is measured from: it comes to rest 0.3 below it.</summary>
    public const float MoreY = 0.08f;

    /// <summary>The rate button rests this far in from the right edge...</summary>
    public const float RateAcross = -0.6f;
    /// <summary>...but never left of this x, where it clears the table's cloth drawn in the background.</summary>
    public const float RateClearOfTableX = 1.1f;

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
        // A narrow window would put the rate button on the table's cloth: it then rests clear of it instead.
        var right = SceneKit.Obj(world, "RightEdge", root.Transform, new Vector3(1.78f, -0.32f, Depth.Buttons));
        var rightEdge = right.AddComponent<C_BorderAuto>();
        rightEdge.me_position = 5;
        rightEdge.mf_innermostX = RateClearOfTableX - RateAcross;
        // More games rests a step higher, by the edge: a wide window shows a present there on the floor.
        var more = SceneKit.Obj(world, "MoreEdge", root.Transform, new Vector3(1.78f, MoreY, Depth.Buttons));
        more.AddComponent<C_BorderAuto>().me_position = 5;
        menu.c_plenko = Button<C_Button_Plenko>(world, "More", "Core/Button_More", more.Transform, -0.24f, -1.3f, alongX: false);
        menu.c_rate = Button<C_Button_Rate>(world, "Rate", "Core/Button_Rate", right.Transform, RateAcross, -0.95f, alongX: false);
        Ring(world, menu.c_plenko);
        Ring(world, menu.c_rate);

        // Quit in the top-left corner, where the levels have their home button, above the balloons.
        var left = SceneKit.Obj(world, "LeftEdge", root.Transform, new Vector3(-1.78f, 0.76f, Depth.Buttons));
        left.AddComponent<C_BorderAuto>().me_position = 3;
        menu.c_quit = Button<C_Button_Quit>(world, "Quit", "Core/Button_Quit", left.Transform, 0, -0.3f, alongX: true);
        Ring(world, menu.c_quit);

        menu.c_album = AlbumAuthoring.Build(world, root.Transform);
        return menu;
    }

    /// <summary>The round buttons' faces sit this far above the middle of their pictures (the lip hangs below).</summary>
    public const float FaceAbove = 9f / Sprite.DefaultPixelsPerUnit;

    /// <summary>The hold ring of a gated button: around its face, just in front of it, hidden until held.</summary>
    private static void Ring(World world, C_MenuButton button)
    {
        var ring = SceneKit.Obj(world, "HoldRing", button.Transform, new Vector3(0, FaceAbove, -0.01f));
        var c = button.GameObject.AddComponent<C_HoldRing>();
        c.mh_ring = ring;
        SceneKit.Sprite(world, "Track", "Menu/HoldRing", ring.Transform, Vector3.Zero);
        var fill = SceneKit.Obj(world, "Fill", ring.Transform, new Vector3(0, 0, -0.001f));
        var band = fill.AddComponent<SpriteRenderer>();
        c.mh_fillTexture = world.Resources.LoadPaintableTexture("Menu/HoldRing_Fill");
        band.Sprite = c.mh_fillTexture is { } tex ? new Sprite(tex, name: "Menu/HoldRing_Fill") : SceneKit.LoadSprite(world, "Menu/HoldRing_Fill");
        ring.SetActive(false);
        button.c_ring = c;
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
