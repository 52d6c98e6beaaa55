namespace Confetti.Game.Levels.Drawing;

/// <summary>
/// The board painter: its object follows the pointer, and while the board may paint, the primary
/// button paints strokes of diameter 30 in the board's current colour.
/// </summary>
public sealed class C_DrawBoard : C_Current<C_DrawBoard>
{
    public const int Diameter = 30;
    public const int DrawMode = 5;

    public Texture2D?[] mh_textureBoard = Array.Empty<Texture2D?>();
    public Transform?[] mh_transBoard = Array.Empty<Transform?>();
    public Sprite?[] ms_spriteBoard = Array.Empty<Sprite?>();
    public Color m_color = Color.White;
    public Transform? mh_trans;

    private bool _work;
    private bool _stroke;
    private Vector2 _last;

    /// <summary>True once a stroke has been painted on the paper since the board opened.</summary>
    public bool m_painted;

    /// <summary>True while a board stroke is open.</summary>
    public bool IsStroking => _stroke;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        mh_trans = Transform;
        if (C_Variable.mc_this != null) C_Variable.mc_this.m_color = m_color;
        C_Drawing.mc_this?.f_ActivDraw(mh_textureBoard, mh_transBoard, ms_spriteBoard, m_color, Diameter, DrawMode);
        _work = true;
        _stroke = false;
        m_painted = false;
    }

    protected override void Update()
    {
        if (!_work || C_Variable.mc_this is not { m_activMove: true } pad) return;
        var input = World.Input;
        var world = World.Camera.ScreenToWorldPoint(input.MousePosition);
        Transform.Position = world;
        var pos = new Vector2(world.X, world.Y);
        // A stroke lives on the paper: it begins where the finger is on it and ends where the finger was
        // last on it. A quick move off it (on to a pot) between two frames would otherwise paint a straight
        // line from the last point to the paper's edge.
        bool onPaper = OnPaper(pos);
        if (input.ButtonDown || (input.ButtonHeld && !_stroke))
        {
            // A finger that went down off the paper, or while the board was paused, starts its own stroke
            // once it is on the paper, rather than carrying on the sponge's wide white one.
            if (onPaper) Begin(pos, pad);
        }
        else if (input.ButtonHeld)
        {
            if (!onPaper) { End(); return; }
            C_SaundMananger.mc_this?.f_SaundLoop(CoreSounds.Draw);
            C_Drawing.mc_this?.f_Draw(pos);
            _last = pos;
        }
        else if (input.ButtonUp)
        {
            if (_stroke && onPaper) _last = pos;
            End();
        }
    }

    private void Begin(Vector2 pos, C_Variable pad)
    {
        var drawing = C_Drawing.mc_this;
        drawing?.f_Diametr(Diameter);
        drawing?.f_ChangeColor(pad.m_color);
        drawing?.f_Down(pos);
        m_painted = true;
        _stroke = true;
        _last = pos;
        // The paper has no collider: a press on anything else (a paint pot, a button) is not a stroke to carry.
        if (World.PressedObject is null) World.Input.CarryOnTap();
    }

    /// <summary>The open stroke (if any) ends at the last point it painted, and the draw loop stops.</summary>
    private void End()
    {
        C_SaundMananger.mc_this?.f_StopSaundLoop();
        if (_stroke) C_Drawing.mc_this?.f_Up(_last);
        _stroke = false;
    }

    private static bool OnPaper(Vector2 p) =>
        C_BoardFit.mc_this is { } fit && fit.Paper is var (l, b, r, t) && p.X >= l && p.X <= r && p.Y >= b && p.Y <= t;

    /// <summary>The paper changed (the window changed shape): an open stroke ends, and the canvas opens again over the new paper.</summary>
    public void f_Reopen()
    {
        if (!_work) return;
        if (_stroke) End();
        var colour = C_Variable.mc_this?.m_color ?? m_color;
        C_Drawing.mc_this?.f_ActivDraw(mh_textureBoard, mh_transBoard, ms_spriteBoard, colour, Diameter, DrawMode);
    }

    /// <summary>Stops painting until the next <see cref="f_Init"/>; an open stroke ends where it is.</summary>
    public void f_StopWork()
    {
        _work = false;
        if (_stroke) End();
    }
}
