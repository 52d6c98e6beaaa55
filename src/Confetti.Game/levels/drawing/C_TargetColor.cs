namespace Confetti.Game.Levels.Drawing;

/// <summary>The marker that shows the chosen pot; it shares the pots' parent, so a pot's local point is its place.</summary>
public sealed class C_TargetColor : C_Current<C_TargetColor>
{
    public Transform? mh_trans;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        mh_trans = Transform;
    }

    public void f_SetPos(float _x, float _y)
    {
        var t = mh_trans ?? Transform;
        t.LocalPosition = new Vector3(_x, _y, t.LocalPosition.Z);
        StopRoutine(nameof(IEPop));
        StartRoutine(nameof(IEPop));
    }

    private IEnumerator IEPop()
    {
        yield return Loop.Rise(World, 3f, t =>
        {
            float s = 1.25f - 0.25f * MathF.Min(t, 1f);
            Transform.LocalScale = new Vector3(s, s, 1);
        });
        Transform.LocalScale = Vector3.One;
    }
}
