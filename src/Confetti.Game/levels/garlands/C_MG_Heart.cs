/*
 * Runs the heart-painting stage: f_StartGame resets the brush and hearts, scales the hearts in,
 * and only then lets the brush work through f_ActivGame. Each heart tests its own paint on pointer
 * release, and the one that brings m_count to zero calls f_ReturnBrush here.
 */
namespace Confetti.Game.Levels.Garlands;

/// <summary>Stage 2 of the workshop: three hearts to paint with the hearts brush.</summary>
public sealed class C_MG_Heart : C_Current<C_MG_Heart>
{
    public C_Heart?[] c_heart = Array.Empty<C_Heart?>();
    public C_BrushHeart? c_brushHeart;
    public GameObject? mh_bg;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        mh_bg?.SetActive(false);
    }

    public void f_StartGame()
    {
        mh_bg?.SetActive(true);
        C_Variable.mc_this?.f_SetVariable(c_heart.Length);
        c_brushHeart?.f_StartGame();
        foreach (var h in c_heart) h?.f_StartGame();
        StartRoutine(nameof(IEStartGame));
    }

    private IEnumerator IEStartGame()
    {
        yield return Loop.Rise(World, 1f, t =>
        {
            // Without a C_Variable the scale falls back to 1, showing the hearts at full size.
            float s = C_Variable.mc_this?.f_ScaleItems(t) ?? 1;
            foreach (var h in c_heart) h?.f_StartScale(s);
        });
        c_brushHeart?.f_ActivGame();
    }

    public void f_ReturnBrush() => c_brushHeart?.f_SetPos(c_brushHeart.Parking.X, c_brushHeart.Parking.Y, false);

    public void f_DoneGame()
    {
        C_Drawing.mc_this?.f_ClearDraw();
        mh_bg?.SetActive(false);
    }
}
