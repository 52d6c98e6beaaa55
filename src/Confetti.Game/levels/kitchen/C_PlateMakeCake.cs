namespace Confetti.Game.Levels.Kitchen;

/// <summary>
/// The mixing plate: a yolk drops in for each cracked egg, the dough's layers fade in while the tools
/// work, and at the end it pours the dough into the tin, spills four stains and leaves the table.
/// </summary>
public sealed class C_PlateMakeCake : C_Current<C_PlateMakeCake>
{
    public GameObject?[] mh_mud = new GameObject?[4];
    public GameObject? mh_eggYolkDrop;
    public GameObject?[] mh_eggYolk = new GameObject?[4];
    public GameObject? mh_particle;
    public GameObject? mg_shadow;
    public Transform? mh_testo;
    public Transform? mh_forma;
    public Transform? mh_testoDone;
    public SpriteRenderer? mh_doughEggSpriteRenderer;
    public SpriteRenderer? mh_doughFlourSpriteRenderer;
    public SpriteRenderer? mh_doughChocoladeSpriteRenderer;
    public SpriteRenderer? mh_chocoladSpriteRenderer;
    public Curve ac_muveEgg = Curve.EaseInOut(0, 0.5f, 1, 0);
    public Curve ac_muvePlateX = Curve.EaseInOut(0, 0.035f, 1, 0.035f);
    public Curve ac_muvePlateY = Curve.EaseInOut(0, -0.4f, 1, -0.4f);
    public Curve ac_rotatePlate = Curve.Constant(0);
    public Curve ac_rotateTesto = Curve.Constant(0);
    public Curve ac_muveTestoX = Curve.Constant(0);
    public Curve ac_muveTestoY = Curve.Constant(0);
    public Curve ac_muveFormaX = Curve.EaseInOut(0, 2.8f, 1, 0.6f);
    public Curve ac_xDoneTesto = Curve.EaseInOut(0, 0, 1, 0);
    public Curve ac_yDoneTesto = Curve.EaseInOut(0, 0, 1, 0);
    public Curve ac_zRotateDoneTesto = Curve.EaseInOut(0, 0, 1, 0);
    public Curve ac_scaleDoneTesto = Curve.EaseInOut(0, 1, 1, 0);
    public int _countEgg;
    public Transform? mh_trans;
    /// <summary>What each dough layer looks like at full strength: beaten egg, flour dough, chocolate dough, melted chocolate.</summary>
    public Color[] mc_doughColor = { Color.White, Color.White, Color.White, Color.White };
    /// <summary>The dough going into the tin (its stream and its filling): they take the colour of the dough in the plate.</summary>
    public SpriteRenderer?[] ms_doughTint = Array.Empty<SpriteRenderer?>();

    public const float StartX = 0.035f, StartY = -0.4f, StartZ = -5f;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        f_StartGame();
    }

    public void f_StartGame()
    {
        mh_trans = Transform;
        StopAllRoutines();
        Transform.LocalPosition = new Vector3(StartX, StartY, StartZ);
        Transform.LocalRotation = Quaternion.Identity;
        foreach (var y in mh_eggYolk) y?.SetActive(false);
        mh_eggYolkDrop?.SetActive(false);
        foreach (var m in mh_mud) m?.SetActive(false);
        if (mh_chocoladSpriteRenderer != null) mh_chocoladSpriteRenderer.Color = new Color(1, 1, 1, 0);
        if (mh_testoDone != null) mh_testoDone.LocalScale = new Vector3(1, 0, 1);
        mh_particle?.SetActive(false);
        if (mh_testo != null)
        {
            mh_testo.LocalPosition = Vector3.Zero;
            mh_testo.LocalRotation = Quaternion.Identity;
            mh_testo.LocalScale = Vector3.One;
        }
        mg_shadow?.SetActive(true);
        RoomKit.SetCollider(this, true);
        _countEgg = 0;
    }

    /// <summary>An egg cracked over the plate: its yolk drops in.</summary>
    public void f_AddEgg()
    {
        mh_eggYolkDrop?.SetActive(true);
        StartRoutine(nameof(IEEgg));
    }

    private IEnumerator IEEgg()
    {
        var drop = mh_eggYolkDrop?.Transform;
        if (drop != null)
            yield return Loop.Rise(World, 2f, t => drop.LocalPosition = drop.LocalPosition with { Y = ac_muveEgg.Evaluate(t) });
        mh_eggYolkDrop?.SetActive(false);
        if (_countEgg < mh_eggYolk.Length) mh_eggYolk[_countEgg]?.SetActive(true);
        _countEgg += 1;
    }

    public void f_UsedMixer() => Raise(mh_doughEggSpriteRenderer, 0.3f);

    public void f_UsedSpoon(int id)
    {
        if (id == 0)
        {
            Raise(mh_doughFlourSpriteRenderer, 0.3f);
            return;
        }
        Raise(mh_doughChocoladeSpriteRenderer, 0.3f);
        if (mh_chocoladSpriteRenderer is { } melted)
        {
            float a = melted.Color.A - 0.4f * World.Time.DeltaTime;
            if (a > 0) melted.Color = new Color(1, 1, 1, a);
        }
    }

    public void f_UsedChocolad()
    {
        if (mh_chocoladSpriteRenderer is not { } melted) return;
        float a = melted.Color.A + 0.3f * World.Time.DeltaTime;
        if (a < 1) melted.Color = new Color(1, 1, 1, a);
    }

    /// <summary>A layer fades in; a value that would reach full is not written, so it stops just short.</summary>
    private void Raise(SpriteRenderer? layer, float rate)
    {
        if (layer == null) return;
        float a = layer.Color.A + rate * World.Time.DeltaTime;
        if (a < 1) layer.Color = layer.Color with { A = a };
    }

    /// <summary>
    /// The colour of the dough as it looks in the plate: the beaten eggs with, over them, each layer that
    /// was worked in, as far as it has faded in.
    /// </summary>
    public Color f_DoughColor()
    {
        var c = mc_doughColor[0];
        var layers = new[] { mh_doughFlourSpriteRenderer, mh_doughChocoladeSpriteRenderer, mh_chocoladSpriteRenderer };
        for (int i = 0; i < layers.Length; i++)
            if (layers[i] is { } sr && i + 1 < mc_doughColor.Length)
                c = Color.Lerp(c, mc_doughColor[i + 1], sr.Color.A);
        return c;
    }

    /// <summary>All is in: the dough goes into the tin, in its own colour, and the party remembers it.</summary>
    public void f_DelitedTesto()
    {
        foreach (var y in mh_eggYolk) y?.SetActive(false);
        mg_shadow?.SetActive(false);
        var dough = f_DoughColor();
        foreach (var sr in ms_doughTint) if (sr != null) sr.Color = dough;
        if (PartyMemory.Of(World) is { } memory) memory.Dough = dough;
        StartRoutine(nameof(IEDelitedTEsto));
    }

    private IEnumerator IEDelitedTEsto()
    {
        RoomKit.Saund(KitchenSounds.MuveItem);
        var testo = mh_testo;
        var forma = mh_forma;
        yield return Loop.Rise(World, 0.2f, t =>
        {
            Transform.LocalPosition = new Vector3(ac_muvePlateX.Evaluate(t), ac_muvePlateY.Evaluate(t), Transform.LocalPosition.Z);
            RoomKit.SetTurn(Transform, ac_rotatePlate.Evaluate(t));
            if (testo != null)
            {
                testo.LocalPosition = new Vector3(ac_muveTestoX.Evaluate(t), ac_muveTestoY.Evaluate(t), testo.LocalPosition.Z);
                RoomKit.SetTurn(testo, ac_rotateTesto.Evaluate(t));
            }
            if (forma != null) forma.LocalPosition = forma.LocalPosition with { X = ac_muveFormaX.Evaluate(t) };
        });
        mh_particle?.SetActive(true);
        StartRoutine(nameof(IETestoDone));
        yield return Wait.Seconds(2f);
        StartRoutine(nameof(IETestoWork));
        foreach (var mud in mh_mud)
            yield return Loop.Rise(World, 1f, _ => mud?.SetActive(true), bound: 0.3f);
        yield return Wait.Seconds(1f);
        mh_particle?.SetActive(false);
        // Off as it leaves: parked past the left edge it is no place to drop anything on.
        RoomKit.SetCollider(this, false);
        var p = Transform.LocalPosition;
        var away = C_Variable.mc_this?.f_SetFlight(p.X, p.Y, -3f, -0.4f);
        RoomKit.Saund(KitchenSounds.MuveItem);
        if (away != null)
            yield return away.Fly(World, 0.7f, Transform);
        RoomKit.DoneWork();
        RoomKit.Saund(KitchenSounds.MuveItem);
        if (forma != null)
            yield return Loop.Fall(World, 1f, t => forma.LocalPosition = forma.LocalPosition with { X = ac_muveFormaX.Evaluate(t) });
        var pad = C_Variable.mc_this;
        yield return Loop.Rise(World, 1f, t =>
        {
            float s = pad?.f_ScaleItems(t) ?? 1f;
            foreach (var mud in mh_mud)
                if (mud != null) mud.Transform.LocalScale = new Vector3(s, s, 1);
        });
        C_MG_MakeCake.mc_this?.f_NextStep(7);
    }

    private IEnumerator IETestoDone()
    {
        RoomKit.Loop(KitchenSounds.Testo);
        var testo = mh_testo;
        if (testo != null)
        {
            ac_xDoneTesto.MoveKey(0, 0, testo.LocalPosition.X);
            ac_yDoneTesto.MoveKey(0, 0, testo.LocalPosition.Y);
            ac_zRotateDoneTesto.MoveKey(0, 0, RoomKit.ReadTurn(testo));
            yield return Loop.Rise(World, 0.25f, t =>
            {
                testo.LocalPosition = new Vector3(ac_xDoneTesto.Evaluate(t), ac_yDoneTesto.Evaluate(t), testo.LocalPosition.Z);
                RoomKit.SetTurn(testo, ac_zRotateDoneTesto.Evaluate(t));
                float s = ac_scaleDoneTesto.Evaluate(t);
                testo.LocalScale = new Vector3(s, s, 1);
            });
        }
        RoomKit.StopLoop();
    }

    private IEnumerator IETestoWork()
    {
        var done = mh_testoDone;
        if (done != null) yield return Loop.Rise(World, 0.9f, t => done.LocalScale = new Vector3(1, t, 1));
    }
}

/// <summary>A stain on the table: it fades while the rag wipes over it and is counted once it is gone.</summary>
public sealed class C_Mud : Component
{
    public SpriteRenderer? ms_SpriteRenderer;

    public void f_DiactivMud()
    {
        if (ms_SpriteRenderer == null) return;
        float a = ms_SpriteRenderer.Color.A;
        if (a > 0)
        {
            ms_SpriteRenderer.Color = new Color(1, 1, 1, a - World.Time.DeltaTime);
            return;
        }
        C_Particle.f_ActivParticle(Transform.Position, -0.2f);
        if (C_Variable.mc_this != null) C_Variable.mc_this.m_count += 1;
        // Off, so the rag no longer finds it and it is counted once.
        RoomKit.SetCollider(this, false);
    }
}
