namespace Confetti.Game.Levels.Final;

/// <summary>A celebration balloon: it rises over the whole screen at its own speed and comes again from below, also after a pop.</summary>
public sealed class C_BalonParticle : Component
{
    public SpriteRenderer? ms_balonSpriteRenderer;
    public SpriteRenderer? ms_usedSpriteRenderer;
    public Sprite?[] ms_usedSprite = Array.Empty<Sprite?>();
    public Transform? mt_trans;
    public BoxCollider? mc_collider;
    public float _speed;

    public void f_ActivBalon(Sprite? _sprite, Color _color)
    {
        mt_trans = Transform;
        mc_collider = GetComponent<BoxCollider>();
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
        Transform.LocalPosition = new Vector3(World.Random.Range(-1.8f, 1.8f), -2, Transform.LocalPosition.Z);
        if (mc_collider != null) mc_collider.Enabled = true;
        StopRoutine(nameof(IEMove));
        StopRoutine(nameof(IEBlow));
        StartRoutine(nameof(IEMove));
    }

    private IEnumerator IEMove()
    {
        _speed = World.Random.Range(0.2f, 0.8f);
        // The balloon's depth follows its height a frame behind: higher balloons are drawn behind lower ones.
        yield return Loop.Rise(World, _speed, y => Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, y, Transform.LocalPosition.Y),
            bound: 2, from: -2);
        Again();
    }

    public override void OnPointerDown()
    {
        StopRoutine(nameof(IEMove));
        C_SaundMananger.mc_this?.f_Saund(FinalSounds.Balon);
        StartRoutine(nameof(IEBlow));
    }

    private IEnumerator IEBlow()
    {
        yield return Pop(World, mc_collider, ms_balonSpriteRenderer, ms_usedSpriteRenderer, ms_usedSprite);
        Again();
    }

    /// <summary>Same look again, from below, with a new place and speed.</summary>
    private void Again() => f_ActivBalon(ms_balonSpriteRenderer?.Sprite, ms_usedSpriteRenderer?.Color ?? Color.White);

    /// <summary>The pop shared by both kinds of balloon: collider off, the pop frames at 10 a second, the last one held.</summary>
    internal static IEnumerator Pop(World world, Collider? collider, SpriteRenderer? balloon, SpriteRenderer? pop, Sprite?[] frames)
    {
        if (collider != null) collider.Enabled = false;
        if (balloon != null) balloon.Enabled = false;
        if (pop != null) pop.Enabled = true;
        int last = frames.Length - 1;
        yield return Loop.Rise(world, 10f, f =>
        {
            if (pop != null && last >= 0) pop.Sprite = frames[Math.Clamp((int)MathF.Floor(f), 0, last)];
        }, bound: last);
        if (pop != null) pop.Enabled = false;
    }
}
