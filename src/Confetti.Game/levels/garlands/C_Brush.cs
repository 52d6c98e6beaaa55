namespace Confetti.Game.Levels.Garlands;

/// <summary>
/// What the four garland brushes share: parked off screen, they fly to their working place when the
/// items have popped in; a press tilts the brush and paints at its tip as it is dragged; a release
/// ends the stroke and sends the brush back to its working place, where it can be taken again.
/// </summary>
public abstract class C_Brush : Component
{
    public Transform? mh_ray;
    public Color m_color = Color.White;
    public Curve ac_rotate = Curve.EaseInOut(0, 0, 1, 0);
    public Transform? mh_trans;

    public const int Diameter = 35;
    public const int DrawMode = 5;

    /// <summary>How far out a brush waits: past the edge of the widest window (2.4:1), even lying tilted.</summary>
    public const float OffScreenX = 2.8f;

    /// <summary>Where the brush waits off screen before the stage and goes back to after it.</summary>
    public abstract Vector2 Parking { get; }
    protected abstract Vector2 Working { get; }
    protected abstract float MoveRate { get; }
    /// <summary>The stage's pictures, in texture-index order.</summary>
    protected abstract (IReadOnlyList<Texture2D?> Textures, IReadOnlyList<Transform?> Transforms, IReadOnlyList<Sprite?> Sprites) Pictures { get; }

    private bool _stroke;

    /// <summary>True while a stroke of this brush is open.</summary>
    public bool IsPainting => _stroke;

    public virtual void f_StartGame()
    {
        mh_trans = Transform;
        StopRoutine(nameof(IEMoveBrush));
        StopRoutine(nameof(IERotate));
        _stroke = false;
        Transform.LocalPosition = new Vector3(Parking.X, Parking.Y, Transform.LocalPosition.Z);
        Transform.LocalRotation = Quaternion.Identity;
        SetCollider(false);
        var (tex, tr, sp) = Pictures;
        C_Drawing.mc_this?.f_ActivDraw(tex, tr, sp, m_color, Diameter, DrawMode);
    }

    public void f_ActivGame()
    {
        if (C_Finger.mc_this != null) C_Finger.mc_this.m_fingerWork = false;
        f_SetPos(Working.X, Working.Y, true);
    }

    public void f_SetPos(float _x, float _y, bool _activ)
    {
        SetCollider(false);
        StopRoutine(nameof(IEMoveBrush));
        if (C_Variable.mc_this is not { } pad) return;
        // The brush's own copy of the flight: nothing else re-aims it on the way.
        _flight = pad.f_StartFlight(Transform, _x, _y);
        StartRoutine(nameof(IEMoveBrush), _activ);
    }

    private Flight? _flight;

    /// <summary>Effect sound 5 when a move starts (all brushes but the letters').</summary>
    protected virtual bool SoundOnMove => true;

    private IEnumerator IEMoveBrush(bool _activ)
    {
        if (SoundOnMove) C_SaundMananger.mc_this?.f_Saund(CoreSounds.Return);
        var flight = _flight!;
        yield return flight.Fly(World, MoveRate, Transform);
        Arrived(_activ);
    }

    /// <summary>What happens when a move ends.</summary>
    protected virtual void Arrived(bool _activ)
    {
        // A brush sent home stays unusable; off screen its collider stays off too (a wide window shows it).
        SetCollider(_activ);
        if (C_Variable.mc_this != null) C_Variable.mc_this.m_activMove = _activ;
        ShowHint();
    }

    protected void ShowHint()
    {
        if (C_Finger.mc_this is { m_fingerWork: false } finger)
        {
            var p = Transform.LocalPosition;
            finger.f_FingerMuve(new Vector2(p.X, p.Y), Vector2.Zero, true);
        }
    }

    public override void OnPointerDown()
    {
        if (C_Variable.mc_this is not { m_activMove: true }) return;
        StopRoutine(nameof(IERotate));
        StartRoutine(nameof(IERotate), true);
        C_Finger.mc_this?.f_FingerDone();
        C_Drawing.mc_this?.f_Down(Tip());
        _stroke = true;
        World.Input.CarryOnTap();
    }

    public override void OnPointerDrag()
    {
        if (C_Variable.mc_this is not { m_activMove: true }) return;
        C_SaundMananger.mc_this?.f_SaundLoop(CoreSounds.Draw);
        var w = World.Camera.ScreenToWorldPoint(World.Input.MousePosition);
        Transform.Position = new Vector3(w.X, w.Y, Transform.Position.Z);
        C_Drawing.mc_this?.f_Draw(Tip());
    }

    public override void OnPointerUp()
    {
        if (C_Variable.mc_this is not { m_activMove: true }) return;
        StopRoutine(nameof(IERotate));
        StartRoutine(nameof(IERotate), false);
        C_SaundMananger.mc_this?.f_StopSaundLoop();
        OnReleased();
        C_Drawing.mc_this?.f_Up(Tip());
        _stroke = false;
        f_SetPos(Working.X, Working.Y, true);
    }

    protected virtual void OnReleased() { }

    private IEnumerator IERotate(bool _activ)
    {
        ac_rotate.MoveKey(0, 0, Transform.LocalRotation.Z);
        ac_rotate.MoveKey(1, 1, _activ ? -0.6f : 0.6f);
        yield return Loop.Rise(World, 3f, t => Transform.LocalRotation = new Quaternion(0, 0, ac_rotate.Evaluate(t), 1));
    }

    /// <summary>The tip's world point: where the paint goes.</summary>
    public Vector2 Tip()
    {
        var p = (mh_ray ?? Transform).Position;
        return new Vector2(p.X, p.Y);
    }

    protected void SetCollider(bool on)
    {
        var c = GetComponent<Collider>();
        if (c is not null) c.Enabled = on;
    }
}

/// <summary>The letters' brush: silent on its way, leaves once the last letter is painted.</summary>
public sealed class C_BrushLatters : C_Brush
{
    public Texture2D?[] mh_textureLatters = Array.Empty<Texture2D?>();
    public Transform?[] mh_transLatters = Array.Empty<Transform?>();
    public Sprite?[] ms_spriteLatters = Array.Empty<Sprite?>();
    /// <summary>True while letters remain to be painted.</summary>
    public bool _work;

    // Set when the brush has set off for its resting place: its arrival there must not send it off again.
    private bool _left;

    public static readonly Vector2 RestingPlace = new(-OffScreenX, 0);

    public override Vector2 Parking => new(-OffScreenX, -0.23f);
    protected override Vector2 Working => new(-0.9f, -0.48f);
    protected override float MoveRate => 1.2f;
    protected override bool SoundOnMove => false;
    protected override (IReadOnlyList<Texture2D?>, IReadOnlyList<Transform?>, IReadOnlyList<Sprite?>) Pictures => (mh_textureLatters, mh_transLatters, ms_spriteLatters);

    public override void f_StartGame()
    {
        base.f_StartGame();
        _work = true;
        _left = false;
    }

    protected override void Arrived(bool _activ)
    {
        if (_work)
        {
            SetCollider(true);
            if (C_Variable.mc_this != null) C_Variable.mc_this.m_activMove = _activ;
        }
        else if (!_left)
        {
            _left = true;
            f_SetPos(RestingPlace.X, RestingPlace.Y, false);
        }
        if (_activ) ShowHint();
    }

    protected override void OnReleased() => C_SaundMananger.mc_this?.f_Saund(CoreSounds.Return);
}

public sealed class C_BrushHeart : C_Brush
{
    public Texture2D?[] mh_textureHeart = Array.Empty<Texture2D?>();
    public Transform?[] mh_transHeart = Array.Empty<Transform?>();
    public Sprite?[] ms_spriteHeart = Array.Empty<Sprite?>();

    public override Vector2 Parking => new(-OffScreenX, -0.2f);
    protected override Vector2 Working => new(-0.93f, -0.25f);
    protected override float MoveRate => 1.2f;
    protected override (IReadOnlyList<Texture2D?>, IReadOnlyList<Transform?>, IReadOnlyList<Sprite?>) Pictures => (mh_textureHeart, mh_transHeart, ms_spriteHeart);
}

public sealed class C_BrushHuman : C_Brush
{
    public Texture2D?[] mh_textureHeart = Array.Empty<Texture2D?>();
    public Transform?[] mh_transHeart = Array.Empty<Transform?>();
    public Sprite?[] ms_spriteHeart = Array.Empty<Sprite?>();

    public override Vector2 Parking => new(-OffScreenX, -0.35f);
    protected override Vector2 Working => new(-0.57f, -0.4f);
    protected override float MoveRate => 1f;
    protected override (IReadOnlyList<Texture2D?>, IReadOnlyList<Transform?>, IReadOnlyList<Sprite?>) Pictures => (mh_textureHeart, mh_transHeart, ms_spriteHeart);
}

public sealed class C_BrushFlowers : C_Brush
{
    public Texture2D?[] mh_textureFlowers = Array.Empty<Texture2D?>();
    public Transform?[] mh_transFlowers = Array.Empty<Transform?>();
    public Sprite?[] ms_spriteFlowers = Array.Empty<Sprite?>();

    public override Vector2 Parking => new(OffScreenX, -0.2f);
    protected override Vector2 Working => new(1.2f, -0.25f);
    protected override float MoveRate => 1f;
    protected override (IReadOnlyList<Texture2D?>, IReadOnlyList<Transform?>, IReadOnlyList<Sprite?>) Pictures => (mh_textureFlowers, mh_transFlowers, ms_spriteFlowers);
}
