/*
 * f_StartGame resets the balloon and starts IEStartMuve, which restarts itself after each glide,
 * so the drift runs until something stops it. A press ends that loop and runs IEBlow, which waits
 * for the pop and then passes _id to C_BalonsFinal.
 */
namespace Confetti.Game.Levels.Final;

/// <summary>A balloon at the side of the finale: it rises from below, then drifts between heights until popped.</summary>
public sealed class C_BallonFinalMuver : Component
{
    public SpriteRenderer? ms_balonSpriteRenderer;
    public SpriteRenderer? ms_usedSpriteRenderer;
    public Sprite?[] ms_usedSprite = Array.Empty<Sprite?>();
    public Curve ac_waitMuve = Curve.EaseInOut(0, -2, 1, -1);
    public Transform? mt_trans;
    public BoxCollider? mc_collider;
    public int _id;

    public void f_StartGame(Sprite? _sprite, Color _color, float _zPos)
    {
        if (ms_balonSpriteRenderer != null)
        {
            ms_balonSpriteRenderer.Sprite = _sprite;
            ms_balonSpriteRenderer.Enabled = true;
        }
        if (ms_usedSpriteRenderer != null)
        {
            ms_usedSpriteRenderer.Color = _color;
            ms_usedSpriteRenderer.Sprite = ms_usedSprite.Length > 0 ? ms_usedSprite[0] : null;
            ms_usedSpriteRenderer.Enabled = false;
        }
        mt_trans = Transform;
        mc_collider = GetComponent<BoxCollider>();
        if (mc_collider != null) mc_collider.Enabled = true;
        // Ids up to 3 land at or right of the parent's origin, higher ids at or left of it, up to
        // 0.5 away.
        float x = _id <= 3 ? World.Random.Range(0f, 0.5f) : World.Random.Range(-0.5f, 0f);
        Transform.LocalPosition = new Vector3(x, -2, _zPos);
        // Stopping both routines keeps an earlier drift from moving the restarted balloon, and an
        // unfinished pop from reporting it.
        StopRoutine(nameof(IEStartMuve));
        StopRoutine(nameof(IEBlow));
        StartRoutine(nameof(IEStartMuve));
    }

    private IEnumerator IEStartMuve()
    {
        // The first key takes the current height so glides join without a jump: -2 to perhaps
        // -0.9, then -0.9 to -0.7.
        ac_waitMuve.MoveKey(0, 0, Transform.LocalPosition.Y);
        ac_waitMuve.MoveKey(1, 1, World.Random.Range(-1.2f, -0.6f));
        yield return Loop.Rise(World, 0.35f, t => Transform.LocalPosition = Transform.LocalPosition with { Y = ac_waitMuve.Evaluate(t) });
        StartRoutine(nameof(IEStartMuve));
    }

    public override void OnPointerDown()
    {
        // Without this the balloon would keep drifting while it pops.
        StopRoutine(nameof(IEStartMuve));
        C_SaundMananger.mc_this?.f_Saund(FinalSounds.Balon);
        StartRoutine(nameof(IEBlow));
    }

    private IEnumerator IEBlow()
    {
        yield return C_BalonParticle.Pop(World, mc_collider, ms_balonSpriteRenderer, ms_usedSpriteRenderer, ms_usedSprite);
        C_BalonsFinal.mc_this?.f_Reloaded(_id);
    }
}
