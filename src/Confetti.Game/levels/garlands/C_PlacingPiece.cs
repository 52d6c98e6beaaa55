namespace Confetti.Game.Levels.Garlands;

/// <summary>
/// A piece of a placing stage (flower centres, face pieces): dragged 0.3 above the finger, it lights
/// the free targets; dropped on a free target it flies onto it and stays, anywhere else it flies back.
/// The pieces do not wait for one another's flights, so each flight keeps its own curves.
/// </summary>
public abstract class C_PlacingPiece : Component
{
    public Vector3 m_startPos;
    public Transform? mh_trans;

    /// <summary>The tag of the targets this piece is placed on.</summary>
    protected abstract string TargetTag { get; }
    protected abstract IPlacingStage? Stage { get; }
    /// <summary>The piece was dropped on a free target (the hit): what the stage does; returns where it flies.</summary>
    protected abstract Vector2 Place(RaycastHit hit);
    /// <summary>The name of the piece's flight routine.</summary>
    protected abstract string MoveRoutine { get; }

    private Flight? _flight;
    private bool _flying;

    /// <summary>True while the piece flies (back, or onto a target).</summary>
    public bool IsFlying => _flying;

    public void f_StartGame()
    {
        mh_trans = Transform;
        StopRoutine(MoveRoutine);
        _flying = false;
        m_startPos = Transform.Position;
        Transform.LocalRotation = new Quaternion(0, 0, World.Random.Range(-0.2f, 0.2f), 1);
        SetCollider(true);
    }

    public void f_StartScale(float _scale) => Transform.LocalScale = new Vector3(_scale, _scale, 1);

    public void f_ActivFinger()
    {
        var p = Transform.Position;
        C_Finger.mc_this?.f_FingerMuve(new Vector2(p.X, p.Y), new Vector2(-0.1f, 0.6f), true);
    }

    public override void OnPointerDown()
    {
        C_Finger.mc_this?.f_FingerDone();
        World.Input.CarryOnTap();
    }

    public override void OnPointerDrag()
    {
        var w = World.Camera.ScreenToWorldPoint(World.Input.MousePosition);
        Transform.Position = new Vector3(w.X, w.Y + 0.3f, Transform.Position.Z);
        Stage?.f_ActivTarget();
    }

    public override void OnPointerUp()
    {
        Stage?.f_DiactivTarget();
        if (World.Physics.Raycast(Transform.Position, Vector3.UnitZ, out var hit, 10f) && hit.GameObject.CompareTag(TargetTag))
        {
            var to = Place(hit);
            f_SetPos(to.X, to.Y, false);
        }
        else
        {
            f_SetPos(m_startPos.X, m_startPos.Y, true);
        }
    }

    public void f_SetPos(float _x, float _y, bool _activ)
    {
        SetCollider(false);
        var p = Transform.Position;
        var pad = C_Variable.mc_this;
        if (pad == null) return;
        _flight = pad.f_SetFlight(p.X, p.Y, _x, _y);
        if (!_activ) Stage?.PlacingFlightStarted();
        _flying = true;
        StartRoutine(MoveRoutine, _activ);
    }

    protected IEnumerator Fly(bool _activ)
    {
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Return);
        var flight = _flight!;
        yield return Loop.Rise(World, 1.5f, t => Transform.Position = flight.At(t, Transform.Position.Z));
        _flying = false;
        SetCollider(_activ);
        if (_activ) yield break;
        C_Particle.f_ActivParticle(Transform.Position, -0.1f);
        Stage?.PlacingFlightLanded();
    }

    protected void SetCollider(bool on)
    {
        var c = GetComponent<Collider>();
        if (c is not null) c.Enabled = on;
    }
}

/// <summary>What a placing piece asks of its stage.</summary>
public interface IPlacingStage
{
    /// <summary>How many times the placing round was completed (once a round).</summary>
    int Completions { get; }
    void f_ActivTarget();
    void f_DiactivTarget();
    void PlacingFlightStarted();
    void PlacingFlightLanded();
}

/// <summary>
/// The controller of a painting stage and the placing stage after it (the faces, the flowers): the things
/// to paint pop in and the brush comes; then the painted room gives way to the placing room, its targets
/// and pieces pop in and the finger shows one piece; the targets pulse while a piece is dragged, and the
/// stage completes once.
/// </summary>
public abstract class C_PlacingStage<T> : C_Current<T>, IPlacingStage where T : C_PlacingStage<T>
{
    /// <summary>0: the painting stage's room; 1: the placing stage's.</summary>
    public GameObject?[] mh_bg = new GameObject?[2];

    private int _inFlight;
    private bool _complete;

    /// <summary>How many times the placing round was completed (once a round).</summary>
    public int Completions { get; private set; }

    protected abstract IReadOnlyList<C_Paintable?> Paintings { get; }
    protected abstract C_Brush? Brush { get; }
    protected abstract IReadOnlyList<C_PlacingTarget?> Targets { get; }
    protected abstract IReadOnlyList<C_PlacingPiece?> Pieces { get; }

    public void f_Init()
    {
        if (mc_this == null) mc_this = (T)this;
        foreach (var bg in mh_bg) bg?.SetActive(false);
    }

    /// <summary>The painting stage opens.</summary>
    public void f_StartGame()
    {
        mh_bg[0]?.SetActive(true);
        C_Variable.mc_this?.f_SetVariable(Paintings.Count);
        Brush?.f_StartGame();
        foreach (var p in Paintings) p?.f_StartGame();
        StartRoutine(nameof(IEStartGame));
    }

    private IEnumerator IEStartGame()
    {
        yield return Loop.Rise(World, 1f, t =>
        {
            float s = C_Variable.mc_this?.f_ScaleItems(t) ?? 1;
            foreach (var p in Paintings) p?.f_StartScale(s);
        });
        Brush?.f_ActivGame();
    }

    /// <summary>The placing stage opens in place of the painting one; <paramref name="intro"/> is its routine.</summary>
    protected void OpenPlacing(string intro)
    {
        mh_bg[0]?.SetActive(false);
        mh_bg[1]?.SetActive(true);
        C_Variable.mc_this?.f_SetVariable(Pieces.Count);
        BeginPlacing();
        foreach (var t in Targets) t?.f_StartGame();
        foreach (var p in Pieces) p?.f_StartGame();
        StartRoutine(intro);
    }

    /// <summary>The targets and pieces pop in; then the finger shows one of the first <paramref name="fingerChoices"/> pieces.</summary>
    protected IEnumerator PopInPlacing(int fingerChoices)
    {
        yield return Loop.Rise(World, 1f, t =>
        {
            float s = C_Variable.mc_this?.f_ScaleItems(t) ?? 1;
            foreach (var x in Targets) x?.f_StartScale(s);
            foreach (var p in Pieces) p?.f_StartScale(s);
        });
        if (Pieces.Count > 0) Pieces[World.Random.Range(0, fingerChoices) % Pieces.Count]?.f_ActivFinger();
    }

    public void f_ActivTarget()
    {
        foreach (var t in Targets) t?.f_ActivTarget(C_Variable.mc_this?.f_ScaleColor(0.7f) ?? 1);
    }

    public void f_DiactivTarget()
    {
        foreach (var t in Targets) t?.f_ActivTarget(0);
    }

    public void f_DoneGame()
    {
        C_Drawing.mc_this?.f_ClearDraw();
        foreach (var bg in mh_bg) bg?.SetActive(false);
    }

    /// <summary>Starts a placing round: nothing in the air, not complete.</summary>
    protected void BeginPlacing()
    {
        _inFlight = 0;
        _complete = false;
    }

    public void PlacingFlightStarted() => _inFlight++;

    /// <summary>
    /// A placed piece has landed. The stage is complete when every piece is placed and this was the
    /// last one still in the air, and only then: two last pieces landing one after the other celebrate once.
    /// </summary>
    public void PlacingFlightLanded()
    {
        if (_inFlight > 0) _inFlight--;
        if (_complete || _inFlight > 0 || C_Variable.mc_this is not { m_count: 0 }) return;
        _complete = true;
        Completions++;
        C_ButtonNext_Garlands.mc_this?.f_ActivButton();
        C_Particle.f_NextLevel();
    }
}

/// <summary>A drop zone of a placing stage: free (collider on, shows only while a piece is dragged) or used.</summary>
public abstract class C_PlacingTarget : Component
{
    public BoxCollider? mh_boxCollider;
    public SpriteRenderer? mh_SpriteRenderer;
    public Transform? mh_tarns;

    public void f_StartGame()
    {
        mh_tarns = Transform;
        Transform.LocalRotation = new Quaternion(0, 0, World.Random.Range(-0.2f, 0.2f), 1);
        if (mh_boxCollider != null) mh_boxCollider.Enabled = true;
        if (mh_SpriteRenderer != null) mh_SpriteRenderer.Color = new Color(1, 1, 1, 0);
    }

    public void f_StartScale(float _scale) => Transform.LocalScale = new Vector3(_scale, _scale, 1);

    public bool IsFree => mh_boxCollider is { Enabled: true };

    public void f_ActivTarget(float _a)
    {
        if (!IsFree) return;
        if (mh_SpriteRenderer != null) mh_SpriteRenderer.Color = new Color(1, 1, 1, _a);
    }

    protected void UseUp()
    {
        if (mh_boxCollider != null) mh_boxCollider.Enabled = false;
        if (mh_SpriteRenderer != null) mh_SpriteRenderer.Color = new Color(1, 1, 1, 0);
    }
}
