/*
 * Runs the ring as two independent routines, one for size and one for picture, each starting
 * itself again when its pass ends. They go on until f_DiactivBell or f_Init stops them, and a
 * scale of zero is what hides the bell between rings. The door silences the bell as it opens.
 */
namespace Confetti.Game.Levels.Gifts;

/// <summary>The door bell: while it rings it pulses in size and swings, and its ring loops.</summary>
public sealed class C_Bell : C_Current<C_Bell>
{
    public Sprite?[] ms_sprite = Array.Empty<Sprite?>();
    public SpriteRenderer? ms_spriteRenderer;
    public Transform? mh_trans;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        mh_trans = Transform;
        ms_spriteRenderer = GetComponent<SpriteRenderer>();
        StopAllRoutines();
        SetScale(0);
    }

    public void f_ActivBell()
    {
        C_SaundMananger.mc_this?.f_SaundLoop(GiftsSounds.Bell);
        StartRoutine(nameof(IEActivBellScale));
        StartRoutine(nameof(IEActivBellSprite));
    }

    public void f_DiactivBell()
    {
        C_SaundMananger.mc_this?.f_StopSaundLoop();
        StopAllRoutines();
        SetScale(0);
    }

    private IEnumerator IEActivBellScale()
    {
        SetScale(0.3f);
        yield return Loop.PingPong(World, 1.5f, SetScale, 0.3f, 1f, Loop.Peak.Clamped);
        StartRoutine(nameof(IEActivBellScale));
    }

    private IEnumerator IEActivBellSprite()
    {
        if (ms_sprite.Length < 2) yield break; // nothing to swing between
        // Four frames give a bound of 3, covered at 10 a second in about 0.3 s before the next
        // pass starts again from frame 0.
        yield return Loop.Rise(World, 10f, f => Show(f), bound: ms_sprite.Length - 1);
        StartRoutine(nameof(IEActivBellSprite));
    }

    private void Show(float f)
    {
        // Math.Clamp throws when its upper limit is below its lower one, as -1 would be for an
        // empty array.
        if (ms_sprite.Length == 0 || ms_spriteRenderer == null) return;
        ms_spriteRenderer.Sprite = ms_sprite[Math.Clamp((int)f, 0, ms_sprite.Length - 1)];
    }

    private void SetScale(float s)
    {
        var t = mh_trans ?? Transform;
        t.LocalScale = new Vector3(s, s, 1);
    }
}
