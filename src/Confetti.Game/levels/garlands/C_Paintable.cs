namespace Confetti.Game.Levels.Garlands;

/// <summary>
/// A garland picture the child paints: at every release of the pointer (anywhere), a picture still
/// waiting that is at least 80 % painted bursts, is filled completely and counts down the stage.
/// </summary>
public abstract class C_Paintable : Component
{
    public Transform? mh_tarns;
    /// <summary>True while the item still waits to be painted.</summary>
    public bool _activLatter;
    /// <summary>True once the child has painted it (other rooms show it as painted).</summary>
    public bool m_painted;

    public const float PaintedShare = 0.8f;

    /// <summary>The item's texture index in the brush's arrays.</summary>
    protected abstract int TextureIndex { get; }
    /// <summary>Whether the test may run at all this frame (letters skip it while hanging).</summary>
    protected virtual bool Testing => true;
    /// <summary>The stage is complete: this item brought the count to zero.</summary>
    protected abstract void StageDone();

    public virtual void f_StartGame()
    {
        mh_tarns = Transform;
        Transform.LocalRotation = new Quaternion(0, 0, World.Random.Range(-0.2f, 0.2f), 1);
        _activLatter = true;
        m_painted = false;
    }

    public void f_StartScale(float _scale) => Transform.LocalScale = new Vector3(_scale, _scale, 1);

    protected override void Update()
    {
        if (!_activLatter || !Testing || !World.Input.ButtonUp) return;
        var drawing = C_Drawing.mc_this;
        if (drawing == null || !drawing.f_Color(TextureIndex, PaintedShare)) return;
        C_Particle.f_ActivParticle(Transform.Position, -0.1f);
        var pad = C_Variable.mc_this;
        if (pad != null) pad.m_count--;
        drawing.f_GetColor(TextureIndex);
        _activLatter = false;
        m_painted = true;
        if (pad != null && pad.m_count <= 0) StageDone();
    }
}

public sealed class C_Heart : C_Paintable
{
    public int _idHeart;
    protected override int TextureIndex => _idHeart;

    protected override void StageDone()
    {
        C_Particle.f_NextLevel();
        C_MG_Heart.mc_this?.f_ReturnBrush();
        C_ButtonNext_Garlands.mc_this?.f_ActivButton();
    }
}

public sealed class C_Human : C_Paintable
{
    public int _idHeart;
    protected override int TextureIndex => _idHeart;

    protected override void StageDone()
    {
        C_Particle.f_NextLevel();
        C_MG_Human.mc_this?.f_ReturnBrush();
        C_ButtonNext_Garlands.mc_this?.f_ActivButton();
    }
}

public sealed class C_Flowers : C_Paintable
{
    public int _idLatters;
    protected override int TextureIndex => _idLatters;

    protected override void StageDone()
    {
        C_MG_Flowers.mc_this?.f_ReturnBrush();
        C_Particle.f_NextLevel();
        C_ButtonNext_Garlands.mc_this?.f_ActivButton();
    }
}
