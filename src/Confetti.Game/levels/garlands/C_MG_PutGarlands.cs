namespace Confetti.Game.Levels.Garlands;

/// <summary>
/// Stage 7 of the workshop: ten finished pieces (four flowers, three hearts, three faces) to hang on
/// the garland, each on a place of its own kind; the tenth finishes the garland.
/// </summary>
public sealed class C_MG_PutGarlands : C_Current<C_MG_PutGarlands>
{
    public C_GarlandMuve?[] c_garlandMuve = Array.Empty<C_GarlandMuve?>();
    public GameObject? mh_bg;
    public Transform? mh_garland;
    public GameObject? mh_garlandWork;
    public SpriteRenderer? ms_garlandSpriteRenderer;
    public SpriteRenderer?[] ms_targetSpriteRenderer = Array.Empty<SpriteRenderer?>();
    public Sprite?[] ms_garlandSprite = new Sprite?[2];
    /// <summary>
    /// Height of the garland during the closing slide; x and z stay fixed. GarlandsAuthoring
    /// replaces this default with a curve that bounces.
    /// </summary>
    public Curve ac_muveGarland = Curve.EaseInOut(0, 0.48f, 1, 0.1f);

    /// <summary>How many times the garland was finished (once per play of the stage).</summary>
    public int Finished { get; private set; }

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        mh_bg?.SetActive(false);
    }

    public void f_StartGame()
    {
        mh_bg?.SetActive(true);
        var pad = C_Variable.mc_this;
        pad?.f_SetVariable(c_garlandMuve.Length);
        // Dragging stays locked until IEStartGame has scaled the pieces in. Each piece's
        // f_StartGame takes its current position as its home, so it has to run before a drag can
        // move it.
        if (pad != null) pad.m_activMove = false;
        foreach (var g in c_garlandMuve) g?.f_StartGame();
        f_DiactivTaget();
        mh_garlandWork?.SetActive(true);
        if (ms_garlandSpriteRenderer != null) ms_garlandSpriteRenderer.Sprite = ms_garlandSprite[0];
        if (mh_garland != null) mh_garland.LocalPosition = new Vector3(0, 0.48f, -9);
        StartRoutine(nameof(IEStartGame));
    }

    private IEnumerator IEStartGame()
    {
        yield return Loop.Rise(World, 1f, t =>
        {
            float s = C_Variable.mc_this?.f_ScaleItems(t) ?? 1;
            foreach (var g in c_garlandMuve) g?.f_StartScale(s);
            if (mh_garland != null) mh_garland.LocalScale = new Vector3(s, s, 1);
        }, bound: 1.05f);
        if (C_Variable.mc_this != null) C_Variable.mc_this.m_activMove = true;
        // The plain garland fades, so the places' hints and the pieces hung on it carry the picture.
        yield return Loop.Fall(World, 1.2f, a =>
        {
            if (ms_garlandSpriteRenderer != null) ms_garlandSpriteRenderer.Color = new Color(1, 1, 1, a);
        });
        C_Finger.mc_this?.f_FingerMuve(-0.5f, 0.5f, false);
    }

    /// <summary>
    /// Lights the hints of one kind by index range, which must match the order the places were
    /// built in: kind 1 gives 4 to 6. An unknown kind gets (1, 0), so the loop runs zero times.
    /// Used places stay hidden, because the drop disabled their renderer and this changes the
    /// colour alone.
    /// </summary>
    public void f_ActivTarget(int _idTarget)
    {
        (int from, int to) = _idTarget switch { 0 => (0, 3), 1 => (4, 6), 2 => (7, 9), _ => (1, 0) };
        for (int i = from; i <= to && i < ms_targetSpriteRenderer.Length; i++)
            if (ms_targetSpriteRenderer[i] is { } sr) sr.Color = new Color(1, 1, 1, C_Variable.mc_this?.f_ScaleColor(0.7f) ?? 1);
    }

    public void f_DiactivTaget()
    {
        foreach (var sr in ms_targetSpriteRenderer)
            if (sr != null) sr.Color = new Color(1, 1, 1, 0);
    }

    public void f_DoneGarland()
    {
        Finished++;
        C_Particle.f_NextLevel();
        if (ms_garlandSpriteRenderer != null)
        {
            ms_garlandSpriteRenderer.Sprite = ms_garlandSprite[1];
            ms_garlandSpriteRenderer.Color = new Color(1, 1, 1, 1);
        }
        // The garland keeps the child's arrangement: each piece stays where it was hung and goes with the
        // garland as it moves and pops, in front of its string.
        if (mh_garland != null)
            foreach (var g in c_garlandMuve) g?.f_HangOn(mh_garland);
        mh_garlandWork?.SetActive(false);
        StartRoutine(nameof(IEDoneGame));
    }

    private IEnumerator IEDoneGame()
    {
        yield return Loop.Rise(World, 1f, t =>
        {
            if (mh_garland != null) mh_garland.LocalPosition = new Vector3(0, ac_muveGarland.Evaluate(t), -9);
        });
        yield return Loop.Rise(World, 1f, t =>
        {
            float s = C_Variable.mc_this?.f_ScaleItems(t) ?? 1;
            if (mh_garland != null) mh_garland.LocalScale = new Vector3(s, s, 1);
        }, bound: 1.05f);
        C_ButtonNext_Garlands.mc_this?.f_ActivButton();
    }

    public void f_DoneGame() => mh_bg?.SetActive(false);
}

/// <summary>A garland piece: dragged onto a place of its kind it flies onto it and stays; anywhere else it flies back.</summary>
public sealed class C_GarlandMuve : Component
{
    public Vector3 m_startPos;
    public Transform? mh_trans;
    /// <summary>The piece's kind: 0 flower, 1 heart, 2 face.</summary>
    public int _idGarland;

    private Flight? _flight;

    public void f_StartGame()
    {
        mh_trans = Transform;
        m_startPos = Transform.Position;
        Transform.LocalRotation = new Quaternion(0, 0, World.Random.Range(-0.2f, 0.2f), 1);
        SetCollider(true);
    }

    public void f_StartScale(float _scale) => Transform.LocalScale = new Vector3(_scale, _scale, 1);

    /// <summary>Where the piece is now it stays on <paramref name="garland"/>: it goes with it, just in front of it.</summary>
    public void f_HangOn(Transform garland)
    {
        Transform.SetParent(garland, true);
        Transform.LocalPosition = Transform.LocalPosition with { Z = -0.1f };
    }

    /// <summary>The tag of the places that take a piece of kind <paramref name="_idGarland"/>.</summary>
    public static string f_ReturnName(int _idGarland) => _idGarland switch
    {
        0 => "Flower",
        1 => "Heart",
        2 => "Human",
        _ => "",
    };

    public override void OnPointerDown()
    {
        C_Finger.mc_this?.f_FingerDone();
        if (C_Variable.mc_this is { m_activMove: true }) World.Input.CarryOnTap();
    }

    public override void OnPointerDrag()
    {
        if (C_Variable.mc_this is not { m_activMove: true }) return;
        var w = World.Camera.ScreenToWorldPoint(World.Input.MousePosition);
        // Depth -1 brings the piece in front of the places, so the ray cast towards larger z on
        // release can reach one.
        Transform.Position = new Vector3(w.X, w.Y + 0.2f, -1);
        C_MG_PutGarlands.mc_this?.f_ActivTarget(_idGarland);
    }

    public override void OnPointerUp()
    {
        var pad = C_Variable.mc_this;
        if (pad is not { m_activMove: true }) return;
        C_MG_PutGarlands.mc_this?.f_DiactivTaget();
        string tag = f_ReturnName(_idGarland);
        if (tag.Length > 0 && World.Physics.Raycast(Transform.Position, Vector3.UnitZ, out var hit, 10f) && hit.GameObject.CompareTag(tag))
        {
            // Counted at the drop, not at the landing; the lock taken in f_SetPos keeps another
            // piece from being dropped meanwhile.
            pad.m_count--;
            float z = hit.Transform.Position.Z;
            Transform.Position = Transform.Position with { Z = z };
            // IEMoveGarland sets the depth from m_startPos on landing, so the place's depth is
            // stored here; otherwise the hung piece would return to the table's depth.
            m_startPos = m_startPos with { Z = z };
            Transform.LocalRotation = hit.Transform.LocalRotation;
            if (hit.GameObject.GetComponent<SpriteRenderer>() is { } sr) sr.Enabled = false;
            // With its collider off, a used place cannot be hit by a second piece.
            hit.Collider.Enabled = false;
            var hp = hit.Transform.Position;
            f_SetPos(hp.X, hp.Y, false);
        }
        else
        {
            f_SetPos(m_startPos.X, m_startPos.Y, true);
        }
    }

    public void f_SetPos(float _x, float _y, bool _activ)
    {
        var pad = C_Variable.mc_this;
        if (pad == null) return;
        pad.m_activMove = false;
        SetCollider(false);
        var p = Transform.Position;
        _flight = pad.f_SetFlight(p.X, p.Y, _x, _y);
        StartRoutine(nameof(IEMoveGarland), _activ);
    }

    private IEnumerator IEMoveGarland(bool _activ)
    {
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Return);
        var pad = C_Variable.mc_this!;
        var flight = _flight!;
        yield return Loop.Rise(World, 1.5f, t => Transform.Position = flight.At(t, Transform.Position.Z));
        Transform.Position = Transform.Position with { Z = m_startPos.Z };
        SetCollider(_activ);
        if (!_activ)
        {
            C_Particle.f_ActivParticle(Transform.Position, -0.1f);
            if (pad.m_count == 0) C_MG_PutGarlands.mc_this?.f_DoneGarland();
        }
        pad.m_activMove = true;
    }

    private void SetCollider(bool on)
    {
        var c = GetComponent<Collider>();
        if (c is not null) c.Enabled = on;
    }
}
