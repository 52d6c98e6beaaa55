using System.Numerics;
using Confetti.Engine;

namespace Confetti.Game;

/// <summary>Level 3's room: the board with its frame, the paint panel with eight pots and the marker, the sponge.</summary>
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

    public static C_MG_DrawingBoard Build(World world)
    {
        var holder = SceneKit.Obj(world, "Level_3");
        var level = holder.AddComponent<C_MG_DrawingBoard>();
        var root = SceneKit.Obj(world, "DrawingBoard", holder.Transform);
        level.mh_bg = root;

        SceneKit.Sprite(world, "Room", "Drawing/Room", root.Transform, new Vector3(0, 0, RoomZ));

        // The paper is the level's own copy, so a new scene starts with a clean board.
        var board = SceneKit.Obj(world, "Board", root.Transform, new Vector3(0, 0, BoardZ));
        var boardRenderer = board.AddComponent<SpriteRenderer>();
        var paper = world.Resources.LoadPaintableTexture("Drawing/Board");
        var paperSprite = paper is null ? null : new Sprite(paper, name: "Drawing/Board");
        boardRenderer.Sprite = paperSprite;
        SceneKit.Sprite(world, "Frame", "Drawing/BoardFrame", root.Transform, new Vector3(0, 0, FrameZ));

        var painter = SceneKit.Obj(world, "BoardPainter", root.Transform).AddComponent<C_DrawBoard>();
        painter.mh_textureBoard = new[] { paper };
        painter.mh_transBoard = new Transform?[] { board.Transform };
        painter.ms_spriteBoard = new[] { paperSprite };
        painter.m_color = Color.FromHex(Pots[0].Hex);

        var panel = SceneKit.Sprite(world, "Panel", "Drawing/Panel", root.Transform, new Vector3(PanelOutX, 0, PanelZ));
        level.mh_panelTrans = panel.Transform;
        // In with a little overshoot; out along the same curve backwards.
        level.ac_movePanel = new Curve(new Keyframe(0, PanelOutX), new Keyframe(0.75f, PanelInX + 0.06f), new Keyframe(1, PanelInX));

        Vector3 first = default;
        for (int i = 0; i < Pots.Length; i++)
        {
            var local = new Vector3(PotColumns[i % 2], PotRows[i / 2], PotZ);
            if (i == 0) first = local;
            var pot = SceneKit.Sprite(world, $"Pot_{Pots[i].Name}", $"Drawing/Pot_{Pots[i].Name}", panel.Transform, local);
            SceneKit.Box(pot.GameObject, pad: 1.05f);
            pot.GameObject.AddComponent<C_ColorDraw>()._color = Color.FromHex(Pots[i].Hex);
        }
        var marker = SceneKit.Sprite(world, "Marker", "Drawing/Marker", panel.Transform, first with { Z = MarkerZ });
        marker.GameObject.AddComponent<C_TargetColor>();

        var sponge = SceneKit.Sprite(world, "Sponge", "Drawing/Sponge", root.Transform, new Vector3(-2.5f, -0.7f, SpongeZ));
        SceneKit.Box(sponge.GameObject);
        var wisp = sponge.GameObject.AddComponent<C_WispBoard>();
        wisp.mh_ray = SceneKit.Obj(world, "Ray", sponge.Transform, new Vector3(0, -0.04f, 0)).Transform;
        wisp.mh_color = Color.White;
        level.c_wispBoard = wisp;
        return level;
    }
}
