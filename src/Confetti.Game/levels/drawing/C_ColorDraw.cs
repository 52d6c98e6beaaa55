namespace Confetti.Game.Levels.Drawing;

/// <summary>A paint pot: touching it makes its colour the board's colour and moves the marker onto it.</summary>
public sealed class C_ColorDraw : Component
{
    public Color _color = Color.White;

    public override void OnPointerDown()
    {
        if (C_Variable.mc_this != null) C_Variable.mc_this.m_color = _color;
        var p = Transform.LocalPosition;
        C_TargetColor.mc_this?.f_SetPos(p.X, p.Y);
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Drop);
        StopRoutine(nameof(IEPop));
        StartRoutine(nameof(IEPop));
    }

    /// <summary>A little hop so the pot answers the finger.</summary>
    private IEnumerator IEPop()
    {
        yield return Loop.Rise(World, 4f, t =>
        {
            float s = 1f + 0.18f * MathF.Sin(MathF.Min(t, 1f) * MathF.PI);
            Transform.LocalScale = new Vector3(s, s, 1);
        });
        Transform.LocalScale = Vector3.One;
    }
}
