namespace Confetti.Game.Levels.Menu;

/// <summary>
/// The start menu (level 0): shown by its own <see cref="f_Init"/>, never opened by the sequencer. Play
/// leaves it through <see cref="f_StartGame"/>; quit ends the program; two buttons open store pages; the
/// album button opens the child's keepsakes over it (<see cref="C_Album"/>).
/// </summary>
public sealed class C_MG_Start : C_Level<C_MG_Start>
{
    /// <summary>Parents' settings (off by default): no quit button on the menu, no buttons to the store.</summary>
    public const string HideQuitKey = "Parents:HideQuit";
    public const string HideStoreButtonsKey = "Parents:HideStoreButtons";
    /// <summary>Parents' gate (on by default): the store buttons and quit act only after a steady hold.</summary>
    public const string GateKey = "Parents:Gate";
    /// <summary>Parents' setting (off by default): no album button on the menu.</summary>
    public const string HideAlbumKey = "Parents:HideAlbum";

    public C_Button_Quit? c_quit;
    public C_Button_Play? c_play;
    public C_Button_Rate? c_rate;
    public C_Button_Plenko? c_plenko;
    public C_Button_Album? c_album;

    /// <summary>The menu is the first thing on screen: it shows itself and starts at once.</summary>
    public override void f_Init()
    {
        if (mc_this == null) mc_this = this;
        if (mh_bg != null) mh_bg.SetActive(true);
        StartRoutine(nameof(IEActivButtons));
    }

    /// <summary>Leaves the menu: every button slides away and the party begins.</summary>
    public override void f_StartGame()
    {
        StopRoutine(nameof(IEActivButtons));
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Muve);
        c_play?.f_DiactivButton();
        c_plenko?.f_DiactivButton();
        c_rate?.f_DiactivButton();
        c_quit?.f_DiactivButton();
        c_album?.f_DiactivButton();
        C_GameMananger.mc_this?.f_NextLevel();
    }

    /// <summary>The album opens over the menu: every button slides away.</summary>
    public void f_HideButtons()
    {
        StopRoutine(nameof(IEActivButtons));
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Muve);
        c_play?.f_DiactivButton();
        c_plenko?.f_DiactivButton();
        c_rate?.f_DiactivButton();
        c_quit?.f_DiactivButton();
        c_album?.f_DiactivButton();
    }

    /// <summary>Back from the album: the buttons slide in again.</summary>
    public void f_ShowButtons()
    {
        StopRoutine(nameof(IEActivButtons));
        StartRoutine(nameof(IEActivButtons));
    }

    /// <summary>The menu's buttons come in: play and the store buttons at once, quit and the album half a second later.</summary>
    protected override IEnumerator IEActivButtons()
    {
        bool store = !Setting(HideStoreButtonsKey, false), quit = !Setting(HideQuitKey, false);
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Muve);
        c_play?.f_ActivButton();
        if (store)
        {
            c_plenko?.f_ActivButton();
            c_rate?.f_ActivButton();
        }
        yield return Wait.Seconds(0.5f);
        if (quit) c_quit?.f_ActivButton();
        if (!Setting(HideAlbumKey, false)) c_album?.f_ActivButton();
    }

    /// <summary>The gate stands before the store buttons and quit.</summary>
    public bool GateOn => Setting(GateKey, true);

    // Checked at start-up like every setting; a value that slipped past reads as the default.
    private bool Setting(string key, bool fallback)
    {
        try { return World.Settings.GetBool(key, fallback); }
        catch (SettingsException) { return fallback; }
    }
}

/// <summary>
/// A menu button that slides along one axis (<see cref="ac_muveButton"/>: key 0 parked off screen, key 1
/// set before each slide) and takes presses only once it has arrived. A gated one (the store buttons and
/// quit, while the parents' gate is on) acts only after a steady hold of <see cref="HoldSeconds"/> on it,
/// shown by its ring filling; a tap only pulses it and clicks, and letting go or sliding off empties the ring.
/// </summary>
public abstract class C_MenuButton : Component
{
    public Curve ac_muveButton = Curve.EaseInOut(0, -1.2f, 1, 0);
    /// <summary>The ring of a gated button.</summary>
    public C_HoldRing? c_ring;

    public const float HoldSeconds = 2f;
    /// <summary>How much a press swells the button, and for how long.</summary>
    public const float PulseScale = 1.12f, PulseSeconds = 0.25f;

    /// <summary>True for the buttons the parents' gate stands before.</summary>
    protected virtual bool Gated => false;

    private bool _holding;
    private float _held;

    /// <summary>Seconds of the hold under way (0 when none).</summary>
    public float Held => _holding ? _held : 0;

    /// <summary>True when the button slides along local x (else local y).</summary>
    protected virtual bool AlongX => false;
    /// <summary>Where the button rests once it is in.</summary>
    protected abstract float Shown { get; }
    /// <summary>How fast the slide runs (1 / seconds).</summary>
    protected abstract float Rate { get; }
    /// <summary>What a press does after the click.</summary>
    protected abstract void f_Press();

    public bool IsPressable => GetComponent<Collider>() is { Enabled: true } c && c.IsActiveAndEnabled;

    public void f_ActivButton()
    {
        SetCollider(false);
        ac_muveButton.MoveKey(1, 1, Shown);
        StartRoutine(nameof(IEActivButton));
    }

    /// <summary>Stops taking presses and slides back from wherever it is now, even half-way in.</summary>
    public void f_DiactivButton()
    {
        EndHold();
        SetCollider(false);
        StopRoutine(nameof(IEActivButton));
        ac_muveButton.MoveKey(1, 1, Axis);
        StartRoutine(nameof(IEDiactivButton));
    }

    private IEnumerator IEActivButton()
    {
        yield return Loop.Rise(World, Rate, t => Axis = ac_muveButton.Evaluate(t));
        SetCollider(true);
    }

    private IEnumerator IEDiactivButton()
    {
        yield return Loop.Fall(World, Rate, t => Axis = ac_muveButton.Evaluate(t));
    }

    public override void OnPointerDown()
    {
        C_SaundMananger.mc_this?.f_Click(ClickSounds.Button);
        if (!Gated || C_MG_Start.mc_this is not { GateOn: true })
        {
            f_Press();
            return;
        }
        Pulse();
        _holding = true;
        _held = 0;
        c_ring?.f_Show(0);
    }

    public override void OnPointerDrag()
    {
        if (!_holding) return;
        // A steady hold: a finger that slides off the button has let go of it.
        if (!Under(World.Input.Position)) { EndHold(); return; }
        _held += World.Time.UnscaledDeltaTime;
        if (_held < HoldSeconds)
        {
            c_ring?.f_Show(_held / HoldSeconds);
            return;
        }
        EndHold();
        C_SaundMananger.mc_this?.f_Click(ClickSounds.Button);
        Pulse();
        f_Press();
    }

    public override void OnPointerUp() => EndHold();

    protected override void OnDisable() => EndHold();

    private void EndHold()
    {
        _holding = false;
        _held = 0;
        c_ring?.f_Hide();
    }

    private bool Under(Vector2 screen) =>
        World.Physics.Pick(World.Camera.PressRay(screen)) is { } hit && hit.GameObject == GameObject;

    private void Pulse()
    {
        StopRoutine(nameof(IEPulse));
        StartRoutine(nameof(IEPulse));
    }

    private IEnumerator IEPulse()
    {
        yield return Loop.Rise(World, 1f / PulseSeconds, t => Transform.LocalScale = Vector3.One * (1 + (PulseScale - 1) * MathF.Sin(MathF.PI * t)), clamp: true);
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Where the button is along its slide (the curve's values: key 0 is parked).</summary>
    public float SlideAxis => Axis;

    private float Axis
    {
        get => AlongX ? Transform.LocalPosition.X : Transform.LocalPosition.Y;
        set => Transform.LocalPosition = AlongX ? Transform.LocalPosition with { X = value } : Transform.LocalPosition with { Y = value };
    }

    private void SetCollider(bool on)
    {
        var c = GetComponent<Collider>();
        if (c is not null) c.Enabled = on;
    }

    /// <summary>Opens the store page named by setting <paramref name="key"/>; a link that cannot be opened changes nothing and says so once.</summary>
    protected void OpenStoreLink(string key)
    {
        var url = World.Settings[key];
        if (!LinkPolicy.IsAllowed(url, out var why))
        {
            Log.Warning($"Store page not opened ({key}): {why}.");
            return;
        }
        World.App.OpenLink(url!); // the desktop says itself why, when it cannot
    }
}

public sealed class C_Button_Play : C_MenuButton
{
    protected override float Shown => 0.2f;
    protected override float Rate => 1.5f;
    protected override void f_Press() => C_MG_Start.mc_this?.f_StartGame();
}

/// <summary>The maker's page of games in the store.</summary>
public sealed class C_Button_Plenko : C_MenuButton
{
    public const string SettingKey = "Store:MakerPageUrl";
    protected override bool Gated => true;
    protected override float Shown => -0.3f;
    protected override float Rate => 1.2f;
    protected override void f_Press() => OpenStoreLink(SettingKey);
}

/// <summary>The game's own page in the store.</summary>
public sealed class C_Button_Rate : C_MenuButton
{
    public const string SettingKey = "Store:GamePageUrl";
    protected override bool Gated => true;
    protected override float Shown => -0.3f;
    protected override float Rate => 1f;
    protected override void f_Press() => OpenStoreLink(SettingKey);
}

public sealed class C_Button_Quit : C_MenuButton
{
    protected override bool Gated => true;
    protected override bool AlongX => true;
    protected override float Shown => 0.25f;
    protected override float Rate => 1f;
    protected override void f_Press() => World.App.Quit();
}
