namespace Confetti.Game.Levels.Dressing;

/// <summary>
/// One garment on a panel page (tag "Dress"). Dragged onto the guest it hands its look to the guest's
/// garment slot and stays, hidden, on the guest as the handle to take it off again or to swap it.
/// Garment kinds: 0 dress, 1 cap, 2 glasses.
/// </summary>
public sealed class C_DressMuve : Component
{
    public GameObject? mh_parent;
    public GameObject? mh_parentDone;
    public SpriteRenderer? ms_spriteRenderer;
    public Sprite?[] ms_sprite = new Sprite?[2];
    public GameObject? mg_arm;
    public int _idDress;
    public int _idSpriteDress;
    public bool _activ;
    public bool _used;
    public Transform? mh_trans;
    public Vector3 _startPos;

    public const float DragScale = 1.2f;

    /// <summary>
    /// Where it takes presses while on its page (centre and size, its own units): the whole of its slot, so a
    /// thin pair of glasses is as easy to pick up as a dress. Worn it takes them on its picture only, so it
    /// catches no drop meant for the guest around it.
    /// </summary>
    public (Vector2 Centre, Vector2 Size) m_pageBox;

    private Flight? _flight;
    // Only a garment actually picked up follows the finger: a press refused while something flew must
    // not turn into a drag when the flight ends.
    private bool _held;
    // The point of the picture the finger holds (its own units): the garment is carried under the finger
    // where it was picked up.
    private Vector2 _grip;

    public bool IsHeld => _held;

    public void f_StartGame()
    {
        mh_trans = Transform;
        StopRoutine(nameof(IEMove));
        _held = false;
        mh_trans.LocalScale = Vector3.One;
        if (mh_parent != null) mh_trans.SetParent(mh_parent.Transform, true);
        _startPos = mh_trans.LocalPosition;
        _used = false;
        f_SetCollider(true);
        FitBox(false);
        if (ms_spriteRenderer != null) ms_spriteRenderer.Enabled = true;
        if (_idDress == 0)
        {
            if (ms_spriteRenderer != null && ms_sprite.Length > 1) ms_spriteRenderer.Sprite = f_Player() ? ms_sprite[1] : ms_sprite[0];
            ShowArm();
        }
    }

    public void f_ActivDress(bool activ) => _activ = activ;

    /// <summary>Off while its page slides away and once the room is leaving, on the page or worn.</summary>
    public void f_SetCollider(bool on)
    {
        if (GetComponent<Collider>() is { } c) c.Enabled = on;
    }

    /// <summary>True for the boys (guests 2 and 3), whose shirts come with sleeves.</summary>
    public bool f_Player() => C_Player.mc_this is { } p && p._idPlayers > 1;

    /// <summary>Another garment of this kind was dropped on this worn one: back to the page at once.</summary>
    public bool f_Return()
    {
        if (!_activ || !_used) return false;
        var t = mh_trans ?? Transform;
        if (mh_parent != null) t.SetParent(mh_parent.Transform, false);
        t.LocalPosition = _startPos;
        t.LocalScale = Vector3.One;
        _activ = true;
        if (ms_spriteRenderer != null) ms_spriteRenderer.Enabled = true;
        ShowArm();
        FitBox(false);
        C_Dress.mc_this?.f_RemuveDress(_idDress);
        _used = false;
        return true;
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
        var flight = _flight;
        if (flight == null) yield break;
        if (_activ)
        {
            yield return flight.Fly(World, 1.5f, t);
            t.LocalScale = Vector3.One;
            t.LocalPosition = _startPos;
        }
        else
        {
            // It grows to the guest's size on the way, so the hidden handle covers the garment it left.
            float s0 = t.LocalScale.X;
            yield return Loop.Rise(World, 2.5f, k =>
            {
                t.LocalPosition = flight.At(k, t.LocalPosition.Z);
                float s = s0 + (1 - s0) * MathF.Min(k, 1);
                t.LocalScale = new Vector3(s, s, 1);
            });
            _used = true;
            if (ms_spriteRenderer != null) ms_spriteRenderer.Enabled = false;
            mg_arm?.SetActive(false);
            C_Dress.mc_this?.f_SetDress(_idDress, _idSpriteDress);
            t.LocalScale = Vector3.One;
            t.LocalPosition = new Vector3(0, 0, -0.2f);
            FitBox(true);
        }
        if (C_Variable.mc_this != null) C_Variable.mc_this.m_activMove = true;
    }

    public override void OnPointerDown()
    {
        C_SaundMananger.mc_this?.f_Saund(DressingSounds.Dres);
        if (!_activ || C_Variable.mc_this is not { m_activMove: true }) return;
        if (_used)
        {
            C_PanelDressing.mc_this?.f_OffCollider(true, _idDress);
            C_Dress.mc_this?.f_RemuveDress(_idDress);
            _used = false;
        }
        if (ms_spriteRenderer != null) ms_spriteRenderer.Enabled = true;
        ShowArm();
        var t = mh_trans ?? Transform;
        // Held where it was pressed, on the page or on the guest; a press on the slot around the picture
        // holds the picture's nearest edge. It grows about that point, so it stays under the finger.
        var pointer = World.Camera.ScreenToWorldPoint(World.Input.MousePosition);
        var (min, max) = Picture;
        var at = t.InverseTransformPoint(pointer);
        _grip = Vector2.Clamp(new Vector2(at.X, at.Y), min, max);
        if (mh_parent != null) t.SetParent(mh_parent.Transform, true);
        t.LocalScale = new Vector3(DragScale, DragScale, 1);
        FitBox(false);
        Follow(pointer);
        _held = true;
        World.Input.CarryOnTap();
    }

    public override void OnPointerDrag()
    {
        if (!_held || !_activ || C_Variable.mc_this is not { m_activMove: true }) return;
        Follow(World.Camera.ScreenToWorldPoint(World.Input.MousePosition));
    }

    /// <summary>Puts the held point of the picture under the finger, in the room's front plane (z 0).</summary>
    private void Follow(Vector3 pointer)
    {
        var t = mh_trans ?? Transform;
        var grip = t.TransformPoint(new Vector3(_grip, 0)) - t.Position;
        t.Position = new Vector3(pointer.X - grip.X, pointer.Y - grip.Y, 0);
    }

    public override void OnPointerUp()
    {
        if (!_held) return;
        _held = false;
        if (!_activ || C_Variable.mc_this is not { m_activMove: true }) return;
        var t = mh_trans ?? Transform;
        // From the middle of the picture, where the child sees the garment, not from its joint.
        var (min, max) = Picture;
        var from = t.TransformPoint(new Vector3((min + max) / 2, 0));
        if (!World.Physics.Raycast(from, Vector3.Normalize(t.Forward), out var hit, 10f))
        {
            _used = false;
            f_SetPos(_startPos.X, _startPos.Y, true);
            return;
        }
        switch (hit.GameObject.Tag)
        {
            case "Human":
                C_PanelDressing.mc_this?.f_OffCollider(false, _idDress);
                if (mh_parentDone != null) t.SetParent(mh_parentDone.Transform, true);
                f_SetPos(0, 0, false);
                break;
            case "Dress":
                if (hit.GameObject.GetComponent<C_DressMuve>() is { } worn && worn.f_Return())
                {
                    if (mh_parentDone != null) t.SetParent(mh_parentDone.Transform, true);
                    f_SetPos(0, 0, false);
                }
                else
                {
                    _used = false;
                    f_SetPos(_startPos.X, _startPos.Y, true);
                }
                break;
            // Anything else: it stays where it was let go, enlarged, to be picked up again.
        }
    }

    private void ShowArm() => mg_arm?.SetActive(f_Player());

    /// <summary>The picture's corners about the garment's origin (its joint), in its own units.</summary>
    private (Vector2 Min, Vector2 Max) Picture => ms_spriteRenderer?.Sprite?.LocalBounds ?? (Vector2.Zero, Vector2.Zero);

    /// <summary>Presses on the page's slot, or on the picture alone while worn.</summary>
    private void FitBox(bool worn)
    {
        if (GetComponent<BoxCollider>() is not { } box) return;
        var (min, max) = Picture;
        var (centre, size) = worn || m_pageBox.Size == Vector2.Zero ? ((min + max) / 2, (max - min) * 1.05f) : m_pageBox;
        box.Center = new Vector3(centre, 0);
        box.Size = new Vector3(size, 0.1f);
    }
}
