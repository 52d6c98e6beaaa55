namespace Confetti.Game.Levels.Dressing;

/// <summary>
/// The dirty clothes the guest arrives in: three pieces worn on the guest's body and arms until the child
/// pulls them off; dropped on the basket (tag "Korzina") they arc into it, anywhere else they go back on.
/// </summary>
public sealed class C_DirtyClothes : Component, IDirtyClothes
{
    /// <summary>
    /// The three parent arrays are indexed by guest id; a missing entry leaves that piece where it
    /// is.
    /// </summary>
    public Transform?[] mt_dressPlayerParent = new Transform?[4];
    public Transform?[] mt_dressPlayerLeftParent = new Transform?[4];
    public Transform?[] mt_dressPlayerRightParent = new Transform?[4];
    public Transform? mt_dressWorkParent;
    public Transform?[] mt_dress = new Transform?[3];
    public SpriteRenderer? ms_spriteRendereBady;
    public SpriteRenderer? ms_spriteRendereLeft;
    public SpriteRenderer? ms_spriteRendereRight;
    /// <summary>
    /// Only the end and middle keys are fixed: IEMove overwrites key 0 with the handle's local
    /// start, so a drop at X 0.4 runs from 0.4 to 0.
    /// </summary>
    public Curve ac_moveX = new(new Keyframe(0, 0), new Keyframe(1, 0));
    public Curve ac_moveY = new(new Keyframe(0, 0), new Keyframe(0.5f, 0.5f), new Keyframe(1, 0));
    public Transform? mh_trans;

    private Flight? _flight;
    private bool _held;
    // From the finger to the clothes' origin: they are carried under the finger where they were grabbed.
    private Vector2 _grip;

    private static int Guest => C_Player.mc_this is { } p ? p._idPlayers : 0;

    public void f_StartGame()
    {
        mh_trans = Transform;
        StopRoutine(nameof(IEMove));
        _held = false;
        // Landing in the basket switches the collider off, so a new start has to switch it on
        // again.
        SetCollider(true);
        // A fresh hint for this room: the first grab ends it, even one before the guest has arrived.
        if (C_Finger.mc_this != null) C_Finger.mc_this.m_fingerWork = false;
        f_OnPlayer();
        if (C_Variable.mc_this != null) C_Variable.mc_this.m_activMove = true;
    }

    /// <summary>
    /// Reparents first and zeroes afterwards, so each piece snaps to its new parent's origin.
    /// </summary>
    public void f_OnPlayer()
    {
        int g = Guest;
        Attach(0, mt_dressPlayerParent, g);
        Attach(1, mt_dressPlayerLeftParent, g);
        Attach(2, mt_dressPlayerRightParent, g);
        foreach (var piece in mt_dress)
        {
            if (piece == null) continue;
            piece.LocalRotation = Quaternion.Identity;
            piece.LocalPosition = Vector3.Zero;
        }
    }

    public void f_OffPlayer()
    {
        if (mt_dressWorkParent == null) return;
        foreach (var piece in mt_dress) piece?.SetParent(mt_dressWorkParent, true);
    }

    private void Attach(int piece, Transform?[] parents, int g)
    {
        // The unsigned casts check both bounds at once: -1 becomes 4294967295 and fails.
        if ((uint)piece < (uint)mt_dress.Length && mt_dress[piece] is { } t && (uint)g < (uint)parents.Length && parents[g] is { } parent)
            t.SetParent(parent, true);
    }

    public void f_SetPos(float _x, float _y, bool _activ)
    {
        StopRoutine(nameof(IEMove));
        C_SaundMananger.mc_this?.f_Saund(DressingSounds.Dres);
        if (C_Variable.mc_this is not { } pad) return;
        _flight = pad.f_StartFlight(mh_trans ?? Transform, _x, _y);
        StartRoutine(nameof(IEMove), _activ);
    }

    private IEnumerator IEMove(bool _activ)
    {
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Return);
        var t = mh_trans ?? Transform;
        if (_activ)
        {
            var flight = _flight;
            if (flight != null) yield return flight.Fly(World, 1.5f, t);
            t.LocalPosition = t.LocalPosition with { Z = -0.2f };
            f_OnPlayer();
            if (C_Variable.mc_this != null) C_Variable.mc_this.m_activMove = true;
            yield break;
        }
        var start = t.LocalPosition;
        ac_moveX.MoveKey(0, 0, start.X);
        ac_moveY.MoveKey(0, 0, start.Y);
        float z = start.Z;
        yield return Loop.Rise(World, 1.2f, k =>
        {
            t.LocalPosition = new Vector3(ac_moveX.Evaluate(k), ac_moveY.Evaluate(k), z);
            // Past half way it drops behind the basket's front.
            if (k > 0.5f) z = -0.3f;
        });
        // In the basket for good: it leaves with it and is not for taking out again.
        SetCollider(false);
        C_Particle.f_ActivParticle(t.Position, -2);
        C_MG_Dressing.mc_this?.f_NextDress();
    }

    public override void OnPointerDown()
    {
        if (C_Variable.mc_this is not { m_activMove: true }) return;
        C_SaundMananger.mc_this?.f_Saund(DressingSounds.Dres);
        C_Finger.mc_this?.f_FingerDone();
        C_Animation.mc_this?.f_Dealing(Guest);
        f_OffPlayer();
        var at = (mh_trans ?? Transform).Position - World.Camera.ScreenToWorldPoint(World.Input.MousePosition);
        _grip = new Vector2(at.X, at.Y);
        _held = true;
        World.Input.CarryOnTap();
    }

    public override void OnPointerDrag()
    {
        if (!_held || C_Variable.mc_this is not { m_activMove: true }) return;
        var w = World.Camera.ScreenToWorldPoint(World.Input.MousePosition);
        (mh_trans ?? Transform).Position = new Vector3(w.X + _grip.X, w.Y + _grip.Y, 0);
    }

    public override void OnPointerUp()
    {
        if (!_held) return;
        // Cleared before the flag check, so a release ends the hold even when no drop is handled.
        _held = false;
        if (C_Variable.mc_this is not { m_activMove: true }) return;
        var t = mh_trans ?? Transform;
        if (World.Physics.Raycast(t.Position, t.Forward, out var hit, 10f) && hit.GameObject.Tag == "Korzina")
        {
            C_Animation.mc_this?.f_Happy(Guest);
            // Parenting to the basket first makes the arc's end at (0, 0) the basket's own origin.
            t.SetParent(hit.Transform, true);
            f_SetPos(0, 0, false);
        }
        else f_SetPos(0, 0, true);
    }

    private void SetCollider(bool on)
    {
        var c = GetComponent<Collider>();
        if (c is not null) c.Enabled = on;
    }
}
