namespace Confetti.Game.Levels.Room;

/// <summary>
/// Level 4's room: the party room with its table and plates, the board, the decor panel on the right
/// edge with its three pages, the four buttons on the left edge, the two garlands and the templates the
/// panel copies balloons and cupcakes from.
/// </summary>
public static class RoomAuthoring
{
    public static readonly string[] BalloonColours = { "Pink", "Sky", "Yellow", "Mint" };
    public static readonly string[] CupcakeKinds = { "Pink", "Choco", "Mint", "Lemon" };
    /// <summary>The page buttons and the board button, in button order.</summary>
    public static readonly string[] ButtonNames = { "Balloons", "Garlands", "Cupcakes", "Board" };
    /// <summary>The garland's word, one letter a sprite, in the garland workshop's letter order.</summary>
    public const string Word = "HAPPYBIRTHDAY";
    /// <summary>Where the plates stand on the table (world x), all at <see cref="SpotY"/>.</summary>
    public static readonly float[] SpotX = { -0.8f, -0.47f, -0.14f, 0.19f, 0.52f };
    public const float SpotY = -0.36f;
    /// <summary>A cupcake is taken by a plate when its middle is over this box (above the plate, where it stands).</summary>
    public static readonly Vector2 SpotArea = new(0.3f, 0.3f), SpotAreaOffset = new(0, 0.09f);
    public const int TargetLayer = 8;

    // Depths (smaller is nearer). Placed cupcakes lie in front of the level plane so that the camera's
    // short pick ray still reaches them; balloons and garlands lie behind it.
    private const float RoomZ = 9f, BoardZ = 8f, SpotZ = 7f, GarlandsZ = 5f, BalloonsZ = 3f, CupcakesZ = -1f;
    private const float PanelZ = 2f, SourceZ = -0.05f, DropZ = -0.6f, ButtonZ = 0.4f, EdgeZ = 1f;
    public const float PanelY = 0.3f;
    public static readonly Vector2 PanelSize = new(0.52f, 1.26f);
    /// <summary>
    /// The part of the panel that takes drops: inside the screen's edge (the panel's art runs a hair past
    /// it) and clear of the next button below it.
    /// </summary>
    public static readonly Vector2 DropSize = new(0.5f, 1.2f), DropCentre = new(-0.01f, 0.03f);
    public static readonly float[] ButtonY = { 0.36f, 0.06f, -0.24f, -0.54f };
    /// <summary>Where the drawing hangs on the board (from its middle) and the most room it takes: the green less a margin.</summary>
    public static readonly Vector2 DrawingCentre = new(0, -0.01f), DrawingRoom = new(284f / 400f, 160f / 400f);
    private static readonly Vector2[] SourcePlaces = { new(-0.115f, 0.25f), new(0.115f, 0.25f), new(-0.115f, -0.24f), new(0.115f, -0.24f) };

    public static C_MG_RoomDecor Build(World world)
    {
        var holder = SceneKit.Obj(world, "Level_4");
        var level = holder.AddComponent<C_MG_RoomDecor>();
        var root = SceneKit.Obj(world, "RoomDecor", holder.Transform);
        level.mh_bg = root;
        root.AddComponent<RoomDecorHint>();

        SceneKit.Sprite(world, "Room", "Room/Room", root.Transform, new Vector3(0, 0, RoomZ));
        var board = SceneKit.Sprite(world, "Board", "Room/Board", root.Transform, new Vector3(-0.42f, 0.42f, BoardZ));
        // The drawing from the drawing board goes on it, pinned at its top corners, once the room opens.
        level.ms_drawing = SceneKit.Obj(world, "Drawing", board.Transform, new Vector3(DrawingCentre, -0.01f)).AddComponent<SpriteRenderer>();
        level.ms_pins = new SpriteRenderer?[2];
        for (int i = 0; i < 2; i++)
        {
            var pin = SceneKit.Sprite(world, $"Pin_{i}", "Room/Pin", board.Transform, new Vector3(DrawingCentre, -0.02f));
            pin.Enabled = false;
            level.ms_pins[i] = pin;
        }
        board.GameObject.SetActive(false);

        for (int i = 0; i < SpotX.Length; i++)
        {
            var spot = SceneKit.Sprite(world, $"Spot_{i}", "Room/Spot", root.Transform, new Vector3(SpotX[i], SpotY, SpotZ));
            spot.GameObject.Layer = TargetLayer;
            spot.GameObject.Tag = C_KeksDekor.TargetTag;
            var area = spot.GameObject.AddComponent<BoxCollider2D>();
            area.Size = SpotArea;
            area.Offset = SpotAreaOffset;
        }

        // Where placed things live in the room: no offset in x and y, so a placed item's local x and y
        // are the world's and its way back to the panel lands where it was made.
        var placedBalloons = SceneKit.Obj(world, "PlacedBalloons", root.Transform, new Vector3(0, 0, BalloonsZ));
        var placedGarlands = SceneKit.Obj(world, "PlacedGarlands", root.Transform, new Vector3(0, 0, GarlandsZ));
        var placedCupcakes = SceneKit.Obj(world, "PlacedCupcakes", root.Transform, new Vector3(0, 0, CupcakesZ));

        var left = SceneKit.Obj(world, "LeftAnchor", root.Transform, new Vector3(-1.78f, 0, EdgeZ));
        left.AddComponent<C_BorderAuto>().me_position = 3;
        var right = SceneKit.Obj(world, "RightAnchor", root.Transform, new Vector3(1.78f, PanelY, 0));
        right.AddComponent<C_BorderAuto>().me_position = 5;

        var controller = SceneKit.Obj(world, "PanelController", root.Transform).AddComponent<C_PanelController>();
        controller.mh_leftAnchor = left.Transform;
        controller.mh_rightAnchor = right.Transform;
        controller.mh_board = board.GameObject;
        for (int i = 0; i < 4; i++)
        {
            controller.ms_OnButton[i] = SceneKit.LoadSprite(world, $"Room/Button_{ButtonNames[i]}_On");
            controller.ms_OffButton[i] = SceneKit.LoadSprite(world, $"Room/Button_{ButtonNames[i]}_Off");
            var go = SceneKit.Obj(world, $"Button_{ButtonNames[i]}", left.Transform, new Vector3(C_PanelController.ButtonOutX, ButtonY[i], ButtonZ));
            go.AddComponent<SpriteRenderer>().Sprite = i == 0 ? controller.ms_OnButton[i] : controller.ms_OffButton[i];
            SceneKit.Box(go, new Vector2(0.28f, 0.28f));
            var b = go.AddComponent<C_ButtonDecor>();
            b._idButton = i;
            controller.c_buttonDecor[i] = b;
        }

        var panel = SceneKit.Sprite(world, "Panel", "Room/Panel", right.Transform, new Vector3(C_PanelController.PanelOutX, 0, PanelZ));
        controller.mh_panel = panel.Transform;
        var drop = SceneKit.Obj(world, "PanelDrop", panel.Transform, new Vector3(0, 0, DropZ));
        drop.Tag = RoomDecorKit.PanelTag;
        var dropBox = drop.AddComponent<BoxCollider>();
        dropBox.Size = new Vector3(DropSize, 0.1f);
        dropBox.Center = new Vector3(DropCentre, 0);
        dropBox.Enabled = false;
        var decor = drop.AddComponent<C_PanelDecor>();

        var pages = new GameObject[3];
        for (int i = 0; i < 3; i++) pages[i] = SceneKit.Obj(world, $"Page_{ButtonNames[i]}", panel.Transform);
        decor.mh_parentDecor = new GameObject?[] { pages[0], pages[1], pages[2], placedBalloons, placedGarlands, placedCupcakes };

        var templates = SceneKit.Obj(world, "Templates", root.Transform);
        for (int i = 0; i < BalloonColours.Length; i++)
        {
            var template = Item(world, $"Balloon_{BalloonColours[i]}", templates.Transform, "Ballon");
            template.AddComponent<C_BallonDecor>();
            template.AddComponent<C_BalloonSway>();
            Source(world, pages[0], SourcePlaces[i], template, 0);
        }
        for (int i = 0; i < CupcakeKinds.Length; i++)
        {
            var template = Item(world, $"Cupcake_{CupcakeKinds[i]}", templates.Transform, C_KeksDekor.KeksTag);
            template.AddComponent<C_KeksDekor>();
            Source(world, pages[2], SourcePlaces[i], template, 1);
        }

        var garland = SceneKit.Sprite(world, "Garland", "Room/Garland", panel.Transform, C_GarlandDecorMuve.PanelPlace);
        SceneKit.Box(garland.GameObject, pad: 1f);
        level.c_garlandDecorMuve = garland.GameObject.AddComponent<C_GarlandDecorMuve>();

        var letters = LettersGarland(world, root.Transform, out level.ms_letters, out level.ms_sequins);
        level.c_lettersDecorMuve = letters.AddComponent<C_LettersDecorMuve>();
        level.mh_lettersGarland = letters.Transform;
        level.mh_lettersGarlandParent = panel.Transform;
        return level;
    }

    /// <summary>A template of a balloon or cupcake: never shown itself, only copied.</summary>
    private static GameObject Item(World world, string art, Transform parent, string tag)
    {
        var sr = SceneKit.Sprite(world, art, $"Room/{art}", parent, Vector3.Zero);
        sr.GameObject.Tag = tag;
        SceneKit.Box(sr.GameObject, pad: 1f);
        sr.GameObject.SetActive(false);
        return sr.GameObject;
    }

    private static void Source(World world, GameObject page, Vector2 at, GameObject template, int id)
    {
        var sr = SceneKit.Sprite(world, "Source_" + template.Name, "Room/" + template.Name, page.Transform, new Vector3(at, SourceZ));
        SceneKit.Box(sr.GameObject, pad: 1f);
        var source = sr.GameObject.AddComponent<C_PanelButtonRoom>();
        source.mh_prefabs = template;
        source._idButton = id;
    }

    // The rope art's two swags (pixels of Room/LettersRope, 480 × 220): "HAPPY" hangs on the upper one,
    // "BIRTHDAY" on the lower.
    private static readonly (Vector2 From, Vector2 Sag, Vector2 To, int Count)[] Swags =
    {
        (new(90, 24), new(240, 84), new(390, 24), 5),
        (new(14, 112), new(240, 172), new(466, 112), 8),
    };
    private const float LetterDrop = 30f;

    /// <summary>The most sequins a letter of the workshop carries.</summary>
    public const int SequinsPerLetter = 7;

    /// <summary>
    /// The word garland: a rope with one sprite a letter, so painted letters can take their places, and on
    /// each letter its sequins, hidden until the workshop's letter brings them.
    /// </summary>
    private static GameObject LettersGarland(World world, Transform parent, out SpriteRenderer?[] letters, out SpriteRenderer?[][] sequins)
    {
        var rope = SceneKit.Sprite(world, "LettersGarland", "Room/LettersRope", parent, new Vector3(0, -3, 0));
        SceneKit.Box(rope.GameObject, new Vector2(1.2f, 0.55f));
        letters = new SpriteRenderer?[Word.Length];
        sequins = new SpriteRenderer?[Word.Length][];
        int n = 0;
        foreach (var (from, sag, to, count) in Swags)
            for (int i = 0; i < count; i++, n++)
            {
                float t = (i + 0.5f) / count;
                var px = (1 - t) * (1 - t) * from + 2 * t * (1 - t) * sag + t * t * to + new Vector2(0, LetterDrop);
                var local = new Vector3((px.X - 240) / 400f, (110 - px.Y) / 400f, -0.01f);
                letters[n] = SceneKit.Sprite(world, $"Letter_{n}", $"Room/Letter_{n}", rope.Transform, local);
                sequins[n] = new SpriteRenderer?[SequinsPerLetter];
                for (int k = 0; k < SequinsPerLetter; k++)
                {
                    var seq = SceneKit.Sprite(world, $"Sequin_{k}", "Room/Sequin", letters[n]!.Transform, new Vector3(0, 0, -0.01f));
                    seq.Enabled = false;
                    sequins[n][k] = seq;
                }
            }
        return rope.GameObject;
    }
}
