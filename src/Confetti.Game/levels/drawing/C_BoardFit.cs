namespace Confetti.Game.Levels.Drawing;

/// <summary>
/// Lays the board beside the paint panel for the window's shape: the panel keeps to the left edge, the
/// frame stretches from the panel to the right edge and stops above the advert banner, and the paper
/// fills the frame's opening. No paper lies under the panel, so a stroke that starts on a pot (it is in
/// the pot's colour from its first point) leaves nothing hidden there to show when the panel slides away.
/// A window that changes shape mid-level gets a new paper of the new size, with the paint kept.
/// </summary>
public sealed class C_BoardFit : C_Current<C_BoardFit>
{
    // The frame art (px): 1422 × 800, its opening 30..1392 across and 30..754 down.
    private const float FrameW = 1422, FrameH = 800, OpenLeft = 30, OpenRight = 1392, OpenTop = 30, OpenBottom = 754;
    private const float Ppu = Sprite.DefaultPixelsPerUnit;
    /// <summary>The panel's right edge at rest, from the screen's left edge (its art is 340 px wide).</summary>
    public const float PanelRightFromEdge = 16f / 9f + DrawingAuthoring.PanelInX + 170f / Ppu;
    private const float Gap = 0.03f, RightMargin = 0.03f;
    /// <summary>The advert banner's strip along the bottom edge; the frame stands on it.</summary>
    public const float BannerStrip = 0.15f;

    public Transform? mh_frame;
    public Transform? mh_board;
    public C_DrawBoard? c_painter;
    /// <summary>The paper art every new paper is cut from.</summary>
    public Texture2D? mh_paperArt;

    private (int W, int H) _laidFor;

    /// <summary>The paper's rectangle in the world, as laid now.</summary>
    public (float Left, float Bottom, float Right, float Top) Paper { get; private set; }

    protected override void Awake()
    {
        if (mc_this == null) mc_this = this;
    }

    protected override void Update()
    {
        var cam = World.Camera;
        if ((cam.PixelWidth, cam.PixelHeight) != _laidFor) f_Lay(reopen: true);
    }

    /// <summary>Lays frame and paper for the camera as it is; with <paramref name="reopen"/> an open canvas is reopened over the new paper.</summary>
    public void f_Lay(bool reopen = false)
    {
        var cam = World.Camera;
        _laidFor = (cam.PixelWidth, cam.PixelHeight);
        float half = cam.HalfWidth;
        float left = -half + PanelRightFromEdge + Gap, right = half - RightMargin;
        float top = 1f, bottom = -1f + BannerStrip;
        float sx = (right - left) / (FrameW / Ppu), sy = (top - bottom) / (FrameH / Ppu);

        if (mh_frame != null)
        {
            mh_frame.LocalPosition = new Vector3((left + right) / 2, (top + bottom) / 2, mh_frame.LocalPosition.Z);
            mh_frame.LocalScale = new Vector3(sx, sy, 1);
        }

        // The paper stays at one paper pixel per screen pixel (the painting bridge needs scale 1).
        int w = Math.Max(1, (int)MathF.Round((OpenRight - OpenLeft) * sx));
        int h = Math.Max(1, (int)MathF.Round((OpenBottom - OpenTop) * sy));
        float cx = left + (OpenLeft + OpenRight) / 2 * sx / Ppu;
        float cy = top - (OpenTop + OpenBottom) / 2 * sy / Ppu;
        Paper = (cx - w / Ppu / 2, cy - h / Ppu / 2, cx + w / Ppu / 2, cy + h / Ppu / 2);
        if (mh_board == null || c_painter == null) return;
        mh_board.LocalPosition = new Vector3(cx, cy, mh_board.LocalPosition.Z);

        var old = c_painter.mh_textureBoard.Length > 0 ? c_painter.mh_textureBoard[0] : null;
        if (old is not null && old.Width == w && old.Height == h) return;
        var paper = Cut(old ?? mh_paperArt, w, h);
        var sprite = new Sprite(paper, name: "Drawing/Board");
        if (mh_board.GameObject.GetComponent<SpriteRenderer>() is { } sr) sr.Sprite = sprite;
        c_painter.mh_textureBoard = new[] { paper };
        c_painter.ms_spriteBoard = new Sprite?[] { sprite };
        if (reopen) c_painter.f_Reopen();
    }

    /// <summary>A white paper of w × h with the middle of <paramref name="from"/> on it (what was painted stays where it was).</summary>
    private static Texture2D Cut(Texture2D? from, int w, int h)
    {
        var paper = new Texture2D(w, h, "Drawing/Board");
        paper.Fill(Color.White);
        if (from is null) return paper;
        int dx = (from.Width - w) / 2, dy = (from.Height - h) / 2;
        var src = from.Pixels;
        var dst = paper.Pixels;
        for (int y = 0; y < h; y++)
        {
            int sy = y + dy;
            if (sy < 0 || sy >= from.Height) continue;
            int x0 = Math.Max(0, -dx), x1 = Math.Min(w, from.Width - dx);
            if (x1 <= x0) continue;
            Buffer.BlockCopy(src, (sy * from.Width + x0 + dx) * 4, dst, (y * w + x0) * 4, (x1 - x0) * 4);
        }
        if (!ReferenceEquals(from, paper)) from.ReleasePixels(); // the art is drawn again from the cache if it is shown
        paper.MarkAllDirty();
        return paper;
    }
}
