/*
 * Runs the letters from painting to hanging. C_MG_Latters starts each stage; when the last letter
 * is painted, C_Latters calls f_NextStep, which brings the shaker and later the next button. The
 * shaker's ray lights sequins through f_UsedSequins. f_PutGarland then scatters the letters, and a
 * letter drives its own C_LattersTrigger slots: a press opens them, a release tests them by
 * raycast, and a landing lowers the count. C_Variable.mc_this carries the shared m_count, m_time
 * and m_activMove. f_StartGame must run before f_PutGarland, as it fills the slot lists that
 * hanging uses.
 */
namespace Confetti.Game.Levels.Garlands;

/// <summary>
/// Stages 0 and 1 of the workshop: thirteen letters to paint and sprinkle with sequins, then to hang,
/// each in one of its own slots on the garland.
/// </summary>
public sealed class C_MG_Latters : C_Current<C_MG_Latters>
{
    public C_Latters?[] c_laters = Array.Empty<C_Latters?>();
    public C_BrushLatters? c_brushLatters;
    public C_SequinsLatters? c_sequinsLatters;
    public Vector2[] m_posStart = Array.Empty<Vector2>();
    public GameObject? mh_latters;
    /// <summary>
    /// Index 0 is shown while painting, index 1 while hanging. Both are read without a length
    /// check, so the array needs two entries, though either may be null.
    /// </summary>
    public GameObject?[] mh_bg = new GameObject?[2];
    /// <summary>
    /// Start positions not yet handed out: a working copy of m_posStart that f_PutGarland uses up,
    /// so the source array stays whole for the next play.
    /// </summary>
    public List<Vector2> l_posLatters = new();

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        foreach (var bg in mh_bg) bg?.SetActive(false);
    }

    public void f_StartGame()
    {
        mh_bg[0]?.SetActive(true);
        // One group of letters serves both stages. A replay finds it still under the hanging
        // background at double size, so parent, scale and offset are all set again here.
        if (mh_latters != null && mh_bg[0] != null)
        {
            mh_latters.Transform.SetParent(mh_bg[0]!.Transform, false);
            mh_latters.Transform.LocalScale = Vector3.One;
            mh_latters.Transform.LocalPosition = new Vector3(0, 0, -5);
        }
        C_Variable.mc_this?.f_SetVariable(c_laters.Length);
        c_sequinsLatters?.f_StartGame();
        c_brushLatters?.f_StartGame();
        foreach (var l in c_laters) l?.f_StartGame();
        StartRoutine(nameof(IEStartGame));
    }

    private IEnumerator IEStartGame()
    {
        yield return Loop.Rise(World, 1f, t =>
        {
            float s = C_Variable.mc_this?.f_ScaleItems(t) ?? 1;
            foreach (var l in c_laters) l?.f_StartScale(s);
        });
        c_brushLatters?.f_ActivGame();
    }

    /// <summary>The last letter is painted: the brush leaves, the shaker comes, then the next button.</summary>
    public void f_NextStep()
    {
        if (c_brushLatters != null) c_brushLatters._work = false;
        StartRoutine(nameof(IENextStep));
    }

    private IEnumerator IENextStep()
    {
        yield return Wait.Seconds(1f);
        // The next button follows one second after the shaker sets out, whether or not a sequin
        // has been sprinkled.
        c_sequinsLatters?.f_ActivGame();
        yield return Wait.Seconds(1f);
        C_ButtonNext_Garlands.mc_this?.f_ActivButton();
    }

    public void f_PutGarland()
    {
        var pad = C_Variable.mc_this;
        if (pad != null) pad.m_activMove = false;
        mh_bg[0]?.SetActive(false);
        mh_bg[1]?.SetActive(true);
        if (mh_latters != null && mh_bg[1] != null)
        {
            mh_latters.Transform.SetParent(mh_bg[1]!.Transform, false);
            mh_latters.Transform.LocalScale = new Vector3(2, 2, 1);
            mh_latters.Transform.LocalPosition = new Vector3(0, -0.3f, -5);
        }
        // Painting has already counted m_count down, so hanging needs a fresh count; IEMove ends
        // the stage when it reaches zero.
        if (pad != null) pad.m_count = c_laters.Length;
        l_posLatters.Clear();
        l_posLatters.AddRange(m_posStart);
        foreach (var l in c_laters)
        {
            if (l == null || l_posLatters.Count == 0) continue;
            // Drawing and then removing a position keeps two letters from sharing an entry: with
            // three positions the first letter picks among three, the second among two, the third
            // takes the last. Once the list is empty, further letters are skipped.
            int i = World.Random.Range(0, l_posLatters.Count);
            l.f_StartPutGarland(new Vector3(l_posLatters[i], 0));
            l_posLatters.RemoveAt(i);
        }
        C_Finger.mc_this?.f_FingerMuve(-0.5f, 0.5f, false);
        if (pad != null) pad.m_activMove = true;
    }

    public void f_DoneGame()
    {
        C_Drawing.mc_this?.f_ClearDraw();
        foreach (var bg in mh_bg) bg?.SetActive(false);
    }
}

/// <summary>
/// A letter: painted in stage 0 (the shared completion test), sprinkled with sequins by the shaker,
/// then in stage 1 scattered, dragged and hung in one of its own free slots.
/// </summary>
public sealed class C_Latters : C_Paintable
{
    public C_LattersTrigger?[] c_lattersTrigger = Array.Empty<C_LattersTrigger?>();
    public Transform? mh_startParent;
    public SpriteRenderer?[] mh_sequins = Array.Empty<SpriteRenderer?>();
    /// <summary>
    /// Slots this letter may still be dropped into: f_StartGame refills the list from
    /// c_lattersTrigger without the nulls, and OnPointerUp removes the slot it takes.
    /// </summary>
    public List<C_LattersTrigger> l_trigger = new();
    public Transform? mh_trans;
    /// <summary>
    /// False while painting, true from the scattering on. It decides what _activLatter means:
    /// before, that the letter waits for paint; after, that it hangs in a slot. A painted letter
    /// that is still loose has _activLatter false.
    /// </summary>
    public bool _putGarlands;
    /// <summary>
    /// The loose place in the parent's space, with z forced to 0; a drop that misses flies back
    /// here.
    /// </summary>
    public Vector3 _startPos;
    public float _startRotZ;
    public int _idSequins;
    public int _idLatters;

    protected override int TextureIndex => _idLatters;
    /// <summary>
    /// Hanging sets _activLatter to true again, so without this check the base Update would test a
    /// hung letter for paint at each pointer release and could lower m_count a second time.
    /// </summary>
    protected override bool Testing => !_putGarlands;

    /// <summary>The sequins' colours: the party's bright ones (not the letters' own pink, so they show on it).</summary>
    public static readonly Color[] SequinColours =
    {
        Color.FromHex("#FFD23F"), Color.FromHex("#5EC8F2"), Color.FromHex("#6BD89B"),
        Color.FromHex("#9B6BF2"), Color.FromHex("#FF9A3C"), Color.White,
    };

    /// <summary>The sequin colour nearest to the random colour (r, g, b): a dull or dark draw still gives a bright sequin.</summary>
    public static Color f_SequinColour(float r, float g, float b)
    {
        Color best = SequinColours[0];
        // Squared distance ranks the colours just as true distance would. Black (0, 0, 0) is about
        // 1.26 from #6BD89B and 1.42 from the next nearest, #FF9A3C, so it gives the green. On a
        // tie the earlier entry stays.
        float nearest = float.MaxValue;
        foreach (var c in SequinColours)
        {
            float d = (c.R - r) * (c.R - r) + (c.G - g) * (c.G - g) + (c.B - b) * (c.B - b);
            if (d < nearest) { nearest = d; best = c; }
        }
        return best;
    }

    /// <summary>The most a loose letter is tilted while it waits to be hung (as quaternion z: a turn of 15°).</summary>
    public static readonly float MaxLooseTilt = MathF.Tan(7.5f * MathF.PI / 180f);

    private Flight? _flight;

    /// <summary>True once the letter hangs in a slot (stage 1).</summary>
    public bool IsHanging => _putGarlands && _activLatter;

    /// <summary>The letter as the child left it, its picture and the sequins shown on it; null while it is not painted.</summary>
    public PartyLetter? f_AsPainted()
    {
        if (!m_painted || GetComponent<SpriteRenderer>()?.Sprite is not { } picture) return null;
        var sequins = new List<PartySequin>();
        // Sequins still switched off are left out, so a painted letter the shaker did not reach
        // gives an empty list, not null.
        foreach (var s in mh_sequins)
            if (s is { Enabled: true })
            {
                var at = s.Transform.LocalPosition;
                sequins.Add(new PartySequin(new Vector2(at.X, at.Y), s.Color));
            }
        return new PartyLetter(picture, sequins);
    }

    public override void f_StartGame()
    {
        if (C_Variable.mc_this != null) C_Variable.mc_this.m_time = 0;
        mh_trans = Transform;
        // A flight or wait left from an earlier play would otherwise finish later and overwrite
        // the flags and collider set below.
        StopRoutine(nameof(IEMove));
        StopRoutine(nameof(IEStartPutGarland));
        // A letter hung in an earlier play is still a child of its slot, so it goes back to its
        // own parent first.
        if (mh_startParent != null) Transform.SetParent(mh_startParent, true);
        foreach (var s in mh_sequins)
        {
            if (s == null) continue;
            s.Color = f_SequinColour(World.Random.Range(0f, 1f), World.Random.Range(0f, 1f), World.Random.Range(0f, 1f));
            s.Enabled = false;
        }
        SetCollider(true);
        _idSequins = 6;
        _activLatter = true;
        _putGarlands = false;
        l_trigger.Clear();
        foreach (var t in c_lattersTrigger) if (t != null) l_trigger.Add(t);
    }

    protected override void StageDone()
    {
        C_MG_Latters.mc_this?.f_NextStep();
        C_Particle.f_NextLevel();
    }

    /// <summary>The shaker points at the letter this frame.</summary>
    public void f_UsedSequins()
    {
        var pad = C_Variable.mc_this;
        if (pad == null) return;
        // The timer is shared through C_Variable, so time gathered over one letter carries on to
        // the next. At a delta time of 0.1 s each call adds 0.5: two calls reach 1 and the third
        // lights a sequin and starts again from 0.
        if (pad.m_time < 1)
        {
            pad.m_time += 5 * World.Time.DeltaTime;
        }
        else
        {
            // The unsigned comparison rejects negative and too large indexes in one test. An index
            // outside the array, or a null entry, lights nothing but still uses up a step of the
            // countdown.
            if ((uint)_idSequins < (uint)mh_sequins.Length && mh_sequins[_idSequins] is { } s) s.Enabled = true;
            _idSequins--;
            pad.m_time = 0;
        }
        // With the collider off the shaker's ray no longer finds this letter, so the burst is not
        // repeated and the countdown stops.
        if (_idSequins <= 0)
        {
            C_Particle.f_ActivParticle(Transform.Position, -0.1f);
            SetCollider(false);
        }
    }

    public void f_StartPutGarland(Vector3 pos)
    {
        _startPos = new Vector3(pos.X, pos.Y, 0);
        _startRotZ = World.Random.Range(-MaxLooseTilt, MaxLooseTilt);
        _putGarlands = true;
        Transform.LocalPosition = pos;
        // With w fixed at 1, the turn is twice the arctangent of z. The limit, tan(7.5°), is about
        // 0.132 and gives 15°; a draw of 0 leaves the letter upright.
        Transform.LocalRotation = new Quaternion(0, 0, _startRotZ, 1);
        Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        StartRoutine(nameof(IEStartPutGarland));
    }

    private IEnumerator IEStartPutGarland()
    {
        foreach (var t in l_trigger) t.f_StartTrigger();
        yield return Wait.Seconds(1f);
        foreach (var t in l_trigger) t.f_DiactivTrigger();
        // A letter that hangs already stays where it is: only a loose one can be taken again.
        if (!IsHanging) SetCollider(true);
    }

    public override void OnPointerDown()
    {
        if (_activLatter || !_putGarlands) return;
        // Opening the slots switches their colliders on, which the ray in OnPointerUp depends on.
        // The check above turns away letters that already hang and letters still in the painting
        // stage.
        foreach (var t in l_trigger) t.f_ActivTrigger();
        C_Finger.mc_this?.f_FingerDone();
        World.Input.CarryOnTap();
    }

    public override void OnPointerDrag()
    {
        if (_activLatter || !_putGarlands || C_Variable.mc_this is not { m_activMove: true }) return;
        var w = World.Camera.ScreenToWorldPoint(World.Input.MousePosition);
        // The letter is held 0.3 above the pointer, and the drop ray starts from the letter, so
        // the slot behind the letter counts, not the one under the pointer.
        Transform.Position = new Vector3(w.X, w.Y + 0.3f, 0);
    }

    public override void OnPointerUp()
    {
        if (!_activLatter && _putGarlands && C_Variable.mc_this is { m_activMove: true })
        {
            // This ray has to come before the closing loop at the end, which switches the slots'
            // colliders off. A slot already used fails the pattern, and the letter flies back.
            if (World.Physics.Raycast(Transform.Position, Transform.Forward, out var hit, 10f)
                && hit.GameObject.CompareTag("Target")
                && hit.GameObject.GetComponent<C_LattersTrigger>() is { _used: false } slot)
            {
                // Keeping the world position lets the flight start where the letter was dropped,
                // while the new parent makes (0, 0) in f_SetPos mean the slot's centre. f_Used
                // marks the slot before the flight, so it counts as taken while the letter is
                // still on its way.
                Transform.SetParent(slot.Transform, true);
                Transform.LocalRotation = slot.Transform.LocalRotation;
                slot.f_Used();
                l_trigger.Remove(slot);
                f_SetPos(0, 0, false);
            }
            else
            {
                f_SetPos(_startPos.X, _startPos.Y, true);
            }
        }
        foreach (var t in l_trigger) t.f_DiactivTrigger();
    }

    /// <summary>
    /// Flies to a point in the parent's space. _activ is true for a return to the loose place and
    /// false for a landing in a slot; without a C_Variable the letter stays where it is.
    /// </summary>
    public void f_SetPos(float _x, float _y, bool _activ)
    {
        if (C_Variable.mc_this is not { } pad) return;
        _flight = pad.f_StartFlight(Transform, _x, _y);
        StartRoutine(nameof(IEMove), _activ);
    }

    private IEnumerator IEMove(bool _activ)
    {
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Return);
        // Held in a local, so a later f_SetPos that replaces _flight does not change the path of
        // this flight.
        var flight = _flight!;
        yield return flight.Fly(World, 2f, Transform);
        var pad = C_Variable.mc_this;
        if (pad != null) pad.m_activMove = true;
        if (_activ)
        {
            // Ends exactly on the loose place, which also puts z back to 0; the collider is left
            // as it was, so the letter can be picked up again.
            Transform.LocalPosition = _startPos;
            yield break;
        }
        SetCollider(false);
        // From here IsHanging is true, and the pointer handlers ignore the letter.
        _activLatter = true;
        Transform.LocalPosition = Transform.LocalPosition with { Z = -4 };
        C_Particle.f_ActivParticle(Transform.Position, -0.2f);
        if (pad == null) yield break;
        pad.m_count--;
        if (pad.m_count <= 0)
        {
            C_Particle.f_NextLevel();
            C_ButtonNext_Garlands.mc_this?.f_ActivButton();
        }
    }

    private void SetCollider(bool on)
    {
        var c = GetComponent<Collider>();
        if (c is not null) c.Enabled = on;
    }
}

/// <summary>A letter's slot on the garland: blinks once when the hanging starts, pulses while one of its letters is held.</summary>
public sealed class C_LattersTrigger : Component
{
    public SpriteRenderer? ms_spriteRenderer;
    public BoxCollider? mh_collider;
    /// <summary>The slot's letter, faint on its card while the slot is free.</summary>
    public SpriteRenderer? ms_ghost;
    /// <summary>
    /// Guards the one-time setup and the opening blink: while it is true, f_StartTrigger only frees
    /// the slot and shows its ghost.
    /// </summary>
    public bool _start;
    public bool _used;

    /// <summary>The ghost letter's tint: the letter's own outline and shading, faint.</summary>
    public static readonly Color GhostColour = new(1, 1, 1, 0.35f);

    public void f_StartTrigger()
    {
        if (!_start)
        {
            ms_spriteRenderer = GetComponent<SpriteRenderer>();
            mh_collider = GetComponent<BoxCollider>();
            SetAlpha(0.2f);
            if (mh_collider != null) mh_collider.Enabled = false;
            _start = true;
            StartRoutine(nameof(IEStartTrigger));
        }
        _used = false;
        if (ms_ghost != null) ms_ghost.Enabled = true;
    }

    private IEnumerator IEStartTrigger()
    {
        yield return Wait.Seconds(1f);
        yield return Loop.PingPong(World, 1f, SetAlpha, 0.2f, 1f, Loop.Peak.Passed);
    }

    public void f_ActivTrigger()
    {
        // A letter's list may still hold a slot that is used; it must neither pulse nor regain its
        // collider.
        if (_used) return;
        SetAlpha(0.2f);
        if (mh_collider != null) mh_collider.Enabled = true;
        StartRoutine(nameof(IEActivTrigger));
    }

    private IEnumerator IEActivTrigger()
    {
        yield return Loop.Rise(World, 1.5f, s => SetAlpha(C_Variable.mc_this?.f_ScaleColor(s) ?? 1), from: 0.2f);
        // Starts itself again after each rise, so the pulse goes on until f_DiactivTrigger stops
        // it by name.
        StartRoutine(nameof(IEActivTrigger));
    }

    public void f_DiactivTrigger()
    {
        // The pulse is stopped before the alpha is set; otherwise its next step would overwrite
        // the resting 0.2.
        StopRoutine(nameof(IEActivTrigger));
        SetAlpha(0.2f);
        if (mh_collider != null) mh_collider.Enabled = false;
    }

    public void f_Used()
    {
        _used = true;
        if (ms_spriteRenderer != null) ms_spriteRenderer.Enabled = false;
        if (ms_ghost != null) ms_ghost.Enabled = false;
        f_DiactivTrigger();
    }

    private void SetAlpha(float a)
    {
        if (ms_spriteRenderer != null) ms_spriteRenderer.Color = new Color(1, 1, 1, a);
    }
}

/// <summary>The sequin shaker: held over a letter, it sprinkles the letter's sequins one by one.</summary>
public sealed class C_SequinsLatters : Component
{
    public Transform? mh_ray;
    public Curve ac_moveX = Curve.EaseInOut(0, 0, 1, 0);
    public Curve ac_moveY = Curve.EaseInOut(0, 0, 1, 0);
    public GameObject? mh_particle;
    public Transform? mh_trans;

    public static readonly Vector2 Rest = new(1f, -0.4f);
    /// <summary>Where it waits before it comes: past the edge of the widest window.</summary>
    public const float OffScreenX = C_Brush.OffScreenX;

    public void f_StartGame()
    {
        mh_trans = Transform;
        StopRoutine(nameof(IEMoveSequins));
        Transform.LocalPosition = new Vector3(OffScreenX, -0.4f, Transform.LocalPosition.Z);
        mh_particle?.SetActive(false);
        // Parked off screen it cannot be taken (a wide window shows it): a press there would stop the
        // brush's flag under the child's hand. It becomes pressable when it arrives.
        SetCollider(false);
    }

    public void f_ActivGame()
    {
        // IEMoveSequins shows the finger hint only while this flag is false, so clearing it brings
        // the hint up when the shaker arrives.
        if (C_Finger.mc_this != null) C_Finger.mc_this.m_fingerWork = false;
        f_SetPos(Rest.X, Rest.Y, true);
    }

    public void f_SetPos(float _x, float _y, bool _activ)
    {
        mh_particle?.SetActive(false);
        if (C_Variable.mc_this != null) C_Variable.mc_this.m_activMove = false;
        // Not pressable while it moves; IEMoveSequins sets the collider from _activ on arrival.
        SetCollider(false);
        var p = Transform.LocalPosition;
        // Moves the end keys so that time 0 gives the present position and time 1 the target: let
        // go at x = 3 and sent to Rest, x runs from 3 to 1.
        ac_moveX.MoveKey(0, 0, p.X);
        ac_moveX.MoveKey(1, 1, _x);
        ac_moveY.MoveKey(0, 0, p.Y);
        ac_moveY.MoveKey(1, 1, _y);
        StartRoutine(nameof(IEMoveSequins), _activ);
    }

    private IEnumerator IEMoveSequins(bool _activ)
    {
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Return);
        yield return Loop.Rise(World, 1f, t =>
            Transform.LocalPosition = new Vector3(ac_moveX.Evaluate(t), ac_moveY.Evaluate(t), Transform.LocalPosition.Z));
        SetCollider(_activ);
        if (C_Finger.mc_this is { m_fingerWork: false } finger)
        {
            var p = Transform.LocalPosition;
            finger.f_FingerMuve(new Vector2(p.X, p.Y), Vector2.Zero, true);
        }
    }

    public override void OnPointerDown()
    {
        C_Finger.mc_this?.f_FingerDone();
        StopRoutine(nameof(IEMoveSequins));
        mh_particle?.SetActive(true);
        World.Input.CarryOnTap();
    }

    public override void OnPointerDrag()
    {
        var w = World.Camera.ScreenToWorldPoint(World.Input.MousePosition);
        Transform.Position = new Vector3(w.X, w.Y, Transform.Position.Z);
        // The ray starts at mh_ray if one is set, else at the shaker's own position, so sprinkling
        // follows that point and not the pointer. It runs at each drag call, which is what
        // advances the timer in f_UsedSequins.
        var from = (mh_ray ?? Transform).Position;
        if (World.Physics.Raycast(from, Vector3.UnitZ, out var hit, 10f) && hit.GameObject.CompareTag("Latters"))
        {
            C_SaundMananger.mc_this?.f_SaundLoop(GarlandsSounds.Blesk);
            hit.GameObject.GetComponent<C_Latters>()?.f_UsedSequins();
        }
    }

    public override void OnPointerUp()
    {
        // The sound loop is started in OnPointerDrag and has to be ended here, also when the
        // release is away from a letter.
        C_SaundMananger.mc_this?.f_StopSaundLoop();
        f_SetPos(Rest.X, Rest.Y, true);
    }

    private void SetCollider(bool on)
    {
        var c = GetComponent<Collider>();
        if (c is not null) c.Enabled = on;
    }
}
