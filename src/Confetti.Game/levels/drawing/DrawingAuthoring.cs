namespace Confetti.Game.Levels.Drawing;

/// <summary>
/// Level 3's room: the board with its frame, the paint panel with eight pots and the marker, the sponge.
/// The panel and the sponge keep to the screen's left edge (their places are as at 16:9, relative to a
/// slot that follows the edge); the frame and the paper fill the rest beside them (<see cref="C_BoardFit"/>).
/// </summary>
public static class DrawingAuthoring
{
    /// <summary>The pots, top to bottom, left column first; the first is the board's starting colour.</summary>
    public static readonly (string Name, string Hex)[] Pots =
    {
        ("Pink", "#FF6FA8"), ("Sky", "#5EC8F2"),
        ("Red", "#F2545B"), ("Mint", "#6BD89B"),
        ("Orange", "#FF9A3C"), ("Grape", "#9B6BF2"),
        ("Yellow", "#FFD23F"), ("Plum", "#4A2C40"),
    };

    // Depths inside the level (smaller is nearer).
    private const float RoomZ = 9f, BoardZ = 6f, FrameZ = 5.5f, PanelZ = 2f, PotZ = -0.2f, MarkerZ = -0.1f, SpongeZ = 0.5f;

    public const float PanelOutX = -3f, PanelInX = -1.3f;
    private static readonly float[] PotColumns = { -0.19f, 0.19f };
    private static readonly float[] PotRows = { 0.385f, 0.13f, -0.125f, -0.38f };
    private const float PotRowStep = 0.255f;

    public static C_MG_DrawingBoard Build(World world)
    {
        var holder = SceneKit.Obj(world, "Level_3");
        var level = holder.AddComponent<C_MG_DrawingBoard>();
        var root = SceneKit.Obj(world, "DrawingBoard", holder.Transform);
        level.mh_bg = root;

        SceneKit.Sprite(world, "Room", "Drawing/Room", root.Transform, new Vector3(0, 0, RoomZ));

        // The paper is the level's own, cut from the paper art to the frame's opening, so a new scene
        // starts with a clean board.
        var board = SceneKit.Obj(world, "Board", root.Transform, new Vector3(0, 0, BoardZ));
        board.AddComponent<SpriteRenderer>();
        var frame = SceneKit.Sprite(world, "Frame", "Drawing/BoardFrame", root.Transform, new Vector3(0, 0, FrameZ));

        var painter = SceneKit.Obj(world, "BoardPainter", root.Transform).AddComponent<C_DrawBoard>();
        painter.mh_transBoard = new Transform?[] { board.Transform };
        painter.m_color = Color.FromHex(Pots[0].Hex);

        root.AddComponent<DrawingHint>();
        var fit = root.AddComponent<C_BoardFit>();
        fit.mh_frame = frame.Transform;
        fit.mh_board = board.Transform;
        fit.c_painter = painter;
        fit.mh_paperArt = world.Resources.LoadTexture("Drawing/Board");
        fit.f_Lay();
        level.c_boardFit = fit;

        var leftEdge = SceneKit.Obj(world, "LeftEdge", root.Transform, new Vector3(-16f / 9f, 0, 0));
        leftEdge.AddComponent<C_BorderAuto>().me_position = 3;
        var slot = SceneKit.Obj(world, "PanelSlot", leftEdge.Transform, new Vector3(16f / 9f, 0, 0));

        var panel = SceneKit.Sprite(world, "Panel", "Drawing/Panel", slot.Transform, new Vector3(PanelOutX, 0, PanelZ));
        level.mh_panelTrans = panel.Transform;
        // In with a little overshoot; out along the same curve backwards.
        level.ac_movePanel = new Curve(new Keyframe(0, PanelOutX), new Keyframe(0.75f, PanelInX + 0.06f), new Keyframe(1, PanelInX));

        Vector3 first = default;
        for (int i = 0; i < Pots.Length; i++)
        {
            var local = new Vector3(PotColumns[i % 2], PotRows[i / 2], PotZ);
            if (i == 0) first = local;
            var pot = SceneKit.Sprite(world, $"Pot_{Pots[i].Name}", $"Drawing/Pot_{Pots[i].Name}", panel.Transform, local);
            // taken only once the panel is in; a pot's box stops short of the next row's, so a press between
            // two pots is one pot's or the other's, never both
            var box = SceneKit.Box(pot.GameObject, pad: 1.05f);
            box.Size = box.Size with { Y = MathF.Min(box.Size.Y, PotRowStep - 0.01f) };
            box.Enabled = false;
            pot.GameObject.AddComponent<C_ColorDraw>()._color = Color.FromHex(Pots[i].Hex);
        }
        var marker = SceneKit.Sprite(world, "Marker", "Drawing/Marker", panel.Transform, first with { Z = MarkerZ });
        marker.GameObject.AddComponent<C_TargetColor>();

        var sponge = SceneKit.Sprite(world, "Sponge", "Drawing/Sponge", slot.Transform, new Vector3(-2.5f, -0.7f, SpongeZ));
        SceneKit.Box(sponge.GameObject, pad: 1f); // its own size: a larger box would reach into the advert banner
        var wisp = sponge.GameObject.AddComponent<C_WispBoard>();
        wisp.mh_ray = SceneKit.Obj(world, "Ray", sponge.Transform, new Vector3(0, -0.04f, 0)).Transform;
        wisp.mh_color = Color.White;
        level.c_wispBoard = wisp;
        return level;
    }
}
