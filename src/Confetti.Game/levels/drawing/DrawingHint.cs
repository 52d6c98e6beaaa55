namespace Confetti.Game.Levels.Drawing;

/// <summary>
/// The board's hint: until the first stroke on the paper, a child who waits is shown the way from the
/// chosen pot onto the paper. Pots and the sponge are useful presses; the board is busy while it may not
/// paint (the panel coming in, the sponge held or flying back).
/// </summary>
public sealed class DrawingHint : RoomHint
{
    protected override HintAim? Aim()
    {
        if (C_DrawBoard.mc_this is not { m_painted: false } || C_TargetColor.mc_this is not { } marker || C_BoardFit.mc_this is not { } fit) return null;
        var (left, bottom, right, top) = fit.Paper;
        return HintAim.Glide(Spot(marker), new Vector2((left + right) / 2, (bottom + top) / 2));
    }

    protected override bool Busy() =>
        C_Variable.mc_this is not { m_activMove: true }
        || C_MG_DrawingBoard.mc_this?.c_wispBoard?.GetComponent<Collider>() is not { Enabled: true };

    protected override bool Useful(GameObject pressed) =>
        pressed.GetComponent<C_ColorDraw>() is not null || pressed.GetComponent<C_WispBoard>() is not null;
}
