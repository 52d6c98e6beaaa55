/*
 * Steps the door through its frames, with the collider enabled only while a tap is expected.
 * f_ActivDoor arms it, and a tap disarms it and runs IEOpenDoor, which tells the level to bring
 * the visitor in only after the opening has run. The level calls f_CloseDoor later.
 */
namespace Confetti.Game.Levels.Gifts;

/// <summary>The front door: a tap opens it frame by frame for the visitor; it closes once the visitor is in.</summary>
public sealed class C_Door : C_Current<C_Door>
{
    public SpriteRenderer? ms_spriteRenderer;
    public Sprite?[] ms_sprite = Array.Empty<Sprite?>();
    public BoxCollider? mh_collider;

    public const float FrameRate = 12f;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        StopAllRoutines();
        Show(0);
        if (mh_collider != null) mh_collider.Enabled = false;
    }

    public void f_ActivDoor()
    {
        if (mh_collider != null) mh_collider.Enabled = true;
        C_Finger.mc_this?.f_FingerScale(new Vector2(0, 0.2f));
    }

    public override void OnPointerDown()
    {
        // Disabled before the routine starts, so a second tap cannot begin another opening.
        if (mh_collider != null) mh_collider.Enabled = false;
        StartRoutine(nameof(IEOpenDoor));
    }

    private IEnumerator IEOpenDoor()
    {
        C_SaundMananger.mc_this?.f_Saund(GiftsSounds.DoorGiftsOpen);
        C_Bell.mc_this?.f_DiactivBell();
        C_Finger.mc_this?.f_FingerDone();
        yield return Loop.Rise(World, FrameRate, f => Show(f), bound: ms_sprite.Length - 1);
        C_MG_Gifts.mc_this?.f_DoorOpen();
    }

    public void f_CloseDoor() => StartRoutine(nameof(IECloseDoor));

    private IEnumerator IECloseDoor()
    {
        C_SaundMananger.mc_this?.f_Saund(GiftsSounds.DoorGiftsClose);
        // Starts at the length, not the last index: with 5 frames, values from 5 down to 4 show
        // frame 4 and those below 1 show frame 0, so each frame gets an equal share.
        yield return Loop.Fall(World, FrameRate, f => Show(f), bound: 0, from: ms_sprite.Length);
    }

    /// <summary>The frame at position <paramref name="f"/>, held at the first and last frames.</summary>
    public int Frame { get; private set; }

    private void Show(float f)
    {
        if (ms_sprite.Length == 0) return;
        Frame = Math.Clamp((int)f, 0, ms_sprite.Length - 1);
        if (ms_spriteRenderer != null) ms_spriteRenderer.Sprite = ms_sprite[Frame];
    }
}
