namespace Confetti.Game.Levels.Kitchen;

/// <summary>The sugar bag: poured over the plate; it also clears the shared work values at level start.</summary>
public sealed class C_SugarMuve : C_PourItem
{
    public Curve ac_workSugar = Curve.EaseInOut(0, 0, 1, -0.9f);

    private static readonly CakeItemKind s_kind = Pouring with { ActivClears = false, EntryWait = 0.5f, EntrySlideSound = KitchenSounds.MuveItem };
    protected override CakeItemKind Kind => s_kind;
    protected override Curve Tilt => ac_workSugar;
    protected override int? Step => 1;

    public override void f_StartGame()
    {
        base.f_StartGame();
        Pad?.f_SetVariable(0);
    }
}

/// <summary>The flour bag: poured like the sugar.</summary>
public sealed class C_Flour : C_PourItem
{
    public Curve ac_workSugar = Curve.EaseInOut(0, 0, 1, -0.9f);

    private static readonly CakeItemKind s_kind = Pouring with { ActivSound = true, EntryWait = 0.5f };
    protected override CakeItemKind Kind => s_kind;
    protected override Curve Tilt => ac_workSugar;
    protected override int? Step => 3;
}

/// <summary>The chocolate: melted chocolate pours into the plate while it is worked.</summary>
public sealed class C_Chocolad : C_PourItem
{
    public Curve ac_workChocolad = Curve.EaseInOut(0, 0, 1, -0.9f);

    private static readonly CakeItemKind s_kind = Pouring with
    {
        EntryColliderOff = false, EntryWait = 0.5f, WorkLoop = KitchenSounds.Chocolad, BandMin = -0.6f, BandMax = -0.05f, MoveSound = null,
    };
    protected override CakeItemKind Kind => s_kind;
    protected override Curve Tilt => ac_workChocolad;
    protected override int? Step => 5;
    protected override void OnWorkFrame() => C_PlateMakeCake.mc_this?.f_UsedChocolad();
}

/// <summary>The mixer: beats the eggs; its whisk spins while it is worked.</summary>
public sealed class C_Mixer : C_CakeItem
{
    public SpriteRenderer? ms_whiskSpriteRenderer;
    public Sprite?[] ms_whiskSprite = new Sprite?[6];
    public Curve ac_workSugar = Curve.EaseInOut(0, -0.9f, 1, 0);

    /// <summary>Where it waits off the table: its whisk, held out to the left, clears the widest window too.</summary>
    public const float OffX = 3.1f;

    private static readonly CakeItemKind s_kind = new()
    {
        Start = new(OffX, -0.2f), StartZ = -8f, StartTurn = -0.9f, Rest = new(1.2f, -0.2f), ActivSound = true,
        LookRight = false, Work = new(0.4f, 0.32f), WorkTurn = 0, Tool = true, DoneTurn = -0.9f, Finish = new(0.4f, 0.32f),
        HintFrom = new(0.5f, 0), HintTo = new(-0.5f, 0), WorkLoop = KitchenSounds.Mixer, BandMin = 0.2f, BandMax = 0.41f, Gain = 0.7f,
        Snap = true, Leave = new(OffX, -0.2f),
    };
    protected override CakeItemKind Kind => s_kind;
    protected override Curve Tilt => ac_workSugar;
    protected override int? Step => 2;

    protected override void OnStart() => ShowWhisk(0);
    protected override void OnWorkFrame() => C_PlateMakeCake.mc_this?.f_UsedMixer();

    protected override void OnWorkPress()
    {
        StopRoutine(nameof(IEWhiskWork));
        StartRoutine(nameof(IEWhiskWork), true);
    }

    protected override void OnWorkRelease() => StopRoutine(nameof(IEWhiskWork));

    /// <summary>The whisk spins through frames 3, 4 and 5, about four turns a second, until stopped.</summary>
    private IEnumerator IEWhiskWork(bool _activ)
    {
        yield return Loop.Rise(World, 8f, f => ShowWhisk((int)f), bound: 5, from: 3);
        StartRoutine(nameof(IEWhiskWork), _activ);
    }

    private void ShowWhisk(int frame)
    {
        if (ms_whiskSpriteRenderer != null && frame >= 0 && frame < ms_whiskSprite.Length)
            ms_whiskSpriteRenderer.Sprite = ms_whiskSprite[frame];
    }
}

/// <summary>The spoon: stirs the flour in (use 1) and the chocolate in (use 2), showing the dough it carries.</summary>
public sealed class C_Spoon : C_CakeItem
{
    public SpriteRenderer? ms_spoonSpriteRenderer;
    public Sprite?[] ms_spoonSprite = new Sprite?[3];
    public Curve ac_workSpoon = Curve.EaseInOut(0, 0, 1, 0.9f);
    public int _idSprite;

    /// <summary>Where it waits off the table: held by its handle, its bowl reaches left, past the edge of the widest window.</summary>
    public const float OffX = 2.8f;

    private static readonly CakeItemKind s_kind = new()
    {
        Start = new(OffX, -0.4f), StartZ = -9f, Rest = new(0.95f, -0.4f), EntryFirstSound = CoreSounds.Muve, LookRight = false,
        Work = new(0.12f, 0f), WorkTurn = 0.9f, Tool = true, DoneTurn = 0, Finish = new(0.12f, 0f),
        HintFrom = new(0.5f, 0), HintTo = new(-0.5f, 0), WorkLoop = KitchenSounds.WorkSpon, BandMin = -0.1f, BandMax = 0.23f, Gain = 0.5f,
        Snap = true, Leave = new(OffX, -0.2f), MoveSound = CoreSounds.Muve,
    };
    protected override CakeItemKind Kind => s_kind;
    protected override Curve Tilt => ac_workSpoon;
    protected override int? Step => _idSprite switch { 1 => 4, 2 => 6, _ => null };

    protected override void OnStart() => ShowSpoon(0);
    protected override void OnPress() => RoomKit.Saund(KitchenSounds.Spon);
    protected override void OnWorkPress() => ShowSpoon(_idSprite);
    protected override void OnWorkFrame() => C_PlateMakeCake.mc_this?.f_UsedSpoon(_idSprite - 1);

    /// <summary>Use <paramref name="_id"/> (1 or 2) begins from the start place with a clean spoon, whatever the last use left.</summary>
    public void f_ActivLevel(int _id)
    {
        Pad?.f_SetVariable(0);
        ShowSpoon(0);
        Transform.LocalPosition = new Vector3(OffX, -0.4f, -9f);
        _idSprite = _id;
        StartEntry();
    }

    private void ShowSpoon(int i)
    {
        if (ms_spoonSpriteRenderer != null && i >= 0 && i < ms_spoonSprite.Length) ms_spoonSpriteRenderer.Sprite = ms_spoonSprite[i];
    }
}
