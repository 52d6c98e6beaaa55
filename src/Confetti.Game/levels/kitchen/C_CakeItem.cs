namespace Confetti.Game.Levels.Kitchen;

/// <summary>
/// What one ingredient or tool does differently from the others; everything else is the shared
/// pattern of <see cref="C_CakeItem"/>.
/// </summary>
public sealed record CakeItemKind
{
    public required Vector2 Start { get; init; }
    /// <summary>Fixed start depth; null keeps the scene's.</summary>
    public float? StartZ { get; init; }
    public float StartTurn { get; init; }
    public required Vector2 Rest { get; init; }
    /// <summary>f_ActivLevel plays effect 10.</summary>
    public bool ActivSound { get; init; }
    /// <summary>f_ActivLevel clears the shared work values (the sugar does it at level start instead).</summary>
    public bool ActivClears { get; init; } = true;
    public bool EntryColliderOff { get; init; } = true;
    public float EntryWait { get; init; }
    /// <summary>Effect at the very start of the entry (before any wait), or none.</summary>
    public int? EntryFirstSound { get; init; }
    /// <summary>Effect with the entry slide, or none.</summary>
    public int? EntrySlideSound { get; init; }
    public bool LookRight { get; init; } = true;
    public required Vector2 Work { get; init; }
    public required float WorkTurn { get; init; }
    /// <summary>Tools reach the work pose in two loops (move, then turn) and come forward to z -6 in between.</summary>
    public bool Tool { get; init; }
    /// <summary>The turn value that means "finished" (and the pose leaves instead of working).</summary>
    public float DoneTurn { get; init; }
    public required Vector2 Finish { get; init; }
    public Vector2 HintFrom { get; init; } = new(-0.5f, 0);
    public Vector2 HintTo { get; init; } = new(0.5f, 0);
    public required int WorkLoop { get; init; }
    public required float BandMin { get; init; }
    public required float BandMax { get; init; }
    public required float Gain { get; init; }
    /// <summary>Outside the band: tools snap just inside it, pouring items drift back by dt.</summary>
    public bool Snap { get; init; }
    public required Vector2 Leave { get; init; }
    /// <summary>Effect of f_SetWork and f_SetPos, or none.</summary>
    public int? MoveSound { get; init; } = KitchenSounds.MuveItem;
    public float BurstZStep { get; init; } = -1f;
}

/// <summary>
/// An ingredient or tool of the dough: it slides onto the table, is carried onto the plate, worked
/// there by shaking it to and fro until four seconds of work are summed, then goes home and away and
/// reports its step. The members differ only by their <see cref="Kind"/> and a few hooks.
/// </summary>
public abstract class C_CakeItem : Component
{
    public BoxCollider? mc_collider;
    public Vector3 m_startPos;
    public Transform? mh_trans;

    public const float PlateX = 0.035f, PlateY = -0.4f, ToolWorkZ = -6f;
    public const float WorkSeconds = 4f;

    protected abstract CakeItemKind Kind { get; }
    /// <summary>The tilt curve; its first two keys are rewritten before every turn.</summary>
    protected abstract Curve Tilt { get; }
    /// <summary>The step reported once the item has left, or none.</summary>
    protected abstract int? Step { get; }

    /// <summary>Where the done burst goes.</summary>
    protected virtual Vector3 BurstAt => Transform.Position;
    protected virtual void OnStart() { }
    protected virtual void OnPress() { }
    protected virtual void OnWorkPress() { }
    protected virtual void OnWorkFrame() { }
    protected virtual void OnWorkRelease() { }

    private Flight? _flight;

    protected static C_Variable? Pad => C_Variable.mc_this;

    public virtual void f_StartGame()
    {
        mh_trans = Transform;
        StopAllRoutines();
        var k = Kind;
        var p = Transform.LocalPosition;
        float z = k.StartZ ?? p.Z;
        Transform.LocalPosition = new Vector3(k.Start.X, k.Start.Y, z);
        Transform.LocalScale = Vector3.One;
        if (k.StartTurn == 0) Transform.LocalRotation = Quaternion.Identity;
        else RoomKit.SetTurn(Transform, k.StartTurn);
        m_startPos = new Vector3(k.Rest.X, k.Rest.Y, z);
        OnStart();
        mc_collider = GetComponent<BoxCollider>();
        if (mc_collider != null) mc_collider.Enabled = false;
    }

    /// <summary>Brings the item onto the table.</summary>
    public void f_ActivLevel()
    {
        var k = Kind;
        if (k.ActivSound) RoomKit.Saund(KitchenSounds.MuveItem);
        if (k.ActivClears) Pad?.f_SetVariable(0);
        StartEntry();
    }

    protected void StartEntry() => StartRoutine(nameof(IEActivLevel));

    private IEnumerator IEActivLevel()
    {
        var k = Kind;
        if (k.EntryColliderOff) SetCollider(false);
        if (k.EntryFirstSound is { } first) RoomKit.Saund(first);
        if (k.EntryWait > 0) yield return Wait.Seconds(k.EntryWait);
        var pad = Pad;
        if (pad == null) yield break;
        var f = pad.f_SetFlight(k.Start.X, k.Start.Y, m_startPos.X, m_startPos.Y);
        if (k.LookRight) RoomKit.LookRight(); else RoomKit.LookLeft();
        if (k.EntrySlideSound is { } slide) RoomKit.Saund(slide);
        yield return f.Fly(World, 1f, Transform);
        yield return Loop.Rise(World, 1f, t =>
        {
            float s = pad.f_ScaleItems(t);
            Transform.LocalScale = new Vector3(s, s, 1);
        });
        var at = Transform.Position;
        C_Finger.mc_this?.f_FingerMuve(new Vector2(at.X, at.Y), new Vector2(PlateX, PlateY), true);
        pad.m_activMove = true;
        SetCollider(true);
    }

    public override void OnPointerDown()
    {
        OnPress();
        var pad = Pad;
        if (pad == null) return;
        if (pad.m_activMove)
        {
            C_Finger.mc_this?.f_FingerDone();
            World.Input.CarryOnTap();
        }
        else if (pad.m_doneWork)
        {
            C_Finger.mc_this?.f_FingerDone();
            OnWorkPress();
            World.Input.CarryOnTap();
        }
    }

    public override void OnPointerDrag()
    {
        var pad = Pad;
        if (pad == null) return;
        if (pad.m_activMove)
        {
            var p = RoomKit.Pointer(World);
            Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
            return;
        }
        if (!pad.m_doneWork) return;
        var k = Kind;
        RoomKit.Loop(k.WorkLoop);
        Shake(k);
        float dt = World.Time.DeltaTime;
        pad.m_time += dt;
        OnWorkFrame();
        if (!pad.m_particleWork && pad.m_time > WorkSeconds)
        {
            RoomKit.DoneWork();
            C_Particle.f_ActivParticle(BurstAt, k.BurstZStep);
            pad.m_particleWork = true;
        }
    }

    /// <summary>The to-and-fro of work: inside its band the item follows the pointer's shake; outside it comes back.</summary>
    private void Shake(CakeItemKind k)
    {
        var w = Transform.Position;
        float x = w.X, dt = World.Time.DeltaTime;
        if (x > k.BandMin && x < k.BandMax) x += k.Gain * RoomKit.MouseX(World) * dt;
        else if (x > k.BandMax) x = k.Snap ? k.BandMax - 0.01f : x - dt;
        else if (x < k.BandMin) x = k.Snap ? k.BandMin + 0.01f : x + dt;
        Transform.Position = w with { X = x };
    }

    public override void OnPointerUp()
    {
        RoomKit.StopLoop();
        var pad = Pad;
        if (pad == null) return;
        var k = Kind;
        if (pad.m_activMove)
        {
            var hit = RoomKit.Drop(World, Transform.Position, Transform.Forward);
            if (hit is null) f_SetPos(m_startPos.X, m_startPos.Y, true);
            else if (hit.Value.GameObject.CompareTag("Plate")) f_SetWork(k.Work.X, k.Work.Y, k.WorkTurn);
            // over anything else it stays where it was let go, still ready to be carried
        }
        else if (pad.m_doneWork)
        {
            OnWorkRelease();
            if (pad.m_time > WorkSeconds) f_SetWork(k.Finish.X, k.Finish.Y, k.DoneTurn);
        }
    }

    /// <summary>Moves into a pose and turns to <paramref name="_value"/>.</summary>
    public void f_SetWork(float _x, float _y, float _value)
    {
        if (SetOff(_x, _y)) StartRoutine(nameof(IERotate), _value);
    }

    /// <summary>Aims its own flight to (x, y) and sounds the move; false without the shared pad (nothing moves).</summary>
    private bool SetOff(float _x, float _y)
    {
        if (Pad is not { } pad) return false;
        _flight = pad.f_StartFlight(Transform, _x, _y);
        if (Kind.MoveSound is { } s) RoomKit.Saund(s);
        return true;
    }

    private IEnumerator IERotate(float _value)
    {
        SetCollider(false);
        var k = Kind;
        var tilt = Tilt;
        tilt.MoveKey(0, 0, RoomKit.ReadTurn(Transform));
        tilt.MoveKey(1, 1, _value);
        var f = _flight!;
        bool toWork = _value != k.DoneTurn;
        if (!k.Tool)
        {
            yield return Loop.Rise(World, 1.5f, t =>
            {
                RoomKit.SetTurn(Transform, tilt.Evaluate(t));
                Transform.LocalPosition = f.At(t, Transform.LocalPosition.Z);
            });
        }
        else
        {
            yield return f.Fly(World, 1.5f, Transform);
            if (toWork) Transform.LocalPosition = Transform.LocalPosition with { Z = ToolWorkZ };
            yield return Loop.Rise(World, 1.5f, t => RoomKit.SetTurn(Transform, tilt.Evaluate(t)));
        }
        if (toWork)
        {
            C_Finger.mc_this?.f_FingerMuve(k.HintFrom, k.HintTo, false);
            if (Pad != null) Pad.m_doneWork = true;
            SetCollider(true);
        }
        else
        {
            f_SetPos(k.Leave.X, k.Leave.Y, false);
        }
    }

    /// <summary>Slides to (x, y): back ready to be carried (<paramref name="_activ"/>) or away to report the step.</summary>
    public void f_SetPos(float _x, float _y, bool _activ)
    {
        if (SetOff(_x, _y)) StartRoutine(nameof(IEMove), _activ);
    }

    private IEnumerator IEMove(bool _activ)
    {
        SetCollider(false);
        var f = _flight!;
        yield return f.Fly(World, 2f, Transform);
        if (Pad != null) Pad.m_activMove = true;
        if (_activ) SetCollider(true);
        else if (Step is { } step) C_MG_MakeCake.mc_this?.f_NextStep(step);
    }

    protected void SetCollider(bool on)
    {
        var c = mc_collider ?? GetComponent<BoxCollider>();
        if (c != null) c.Enabled = on;
    }
}

/// <summary>A pouring ingredient: its stream shows while the child pours.</summary>
public abstract class C_PourItem : C_CakeItem
{
    public GameObject? mh_particle;

    protected override Vector3 BurstAt => mh_particle != null ? mh_particle.Transform.Position : Transform.Position;
    protected override void OnStart() => mh_particle?.SetActive(false);
    protected override void OnWorkPress() => mh_particle?.SetActive(true);
    protected override void OnWorkRelease() => mh_particle?.SetActive(false);

    protected static readonly CakeItemKind Pouring = new()
    {
        Start = new(-2.5f, -0.3f), Rest = new(-1f, -0.3f), Work = new(-0.2f, 0f), WorkTurn = -0.9f,
        Finish = new(-1f, -0.3f), Leave = new(-2.5f, -0.3f),
        WorkLoop = KitchenSounds.Sugar, BandMin = -0.4f, BandMax = 0.2f, Gain = 2f, BurstZStep = -3.1f,
    };
}
