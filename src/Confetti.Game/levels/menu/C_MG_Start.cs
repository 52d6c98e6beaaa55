namespace Confetti.Game.Levels.Menu;

/// <summary>
/// The start menu (level 0): shown by its own <see cref="f_Init"/>, never opened by the sequencer. Play
/// leaves it through <see cref="f_StartGame"/>; quit ends the program; two buttons open store pages.
/// </summary>
public sealed class C_MG_Start : C_Level<C_MG_Start>
{
    /// <summary>Parents' settings (off by default): no quit button on the menu, no buttons to the store.</summary>
    public const string HideQuitKey = "Parents:HideQuit";
    public const string HideStoreButtonsKey = "Parents:HideStoreButtons";

    public C_Button_Quit? c_quit;
    public C_Button_Play? c_play;
    public C_Button_Rate? c_rate;
    public C_Button_Plenko? c_plenko;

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
        C_GameMananger.mc_this?.f_NextLevel();
    }

    /// <summary>The menu's buttons come in: play and the store buttons at once, quit half a second later.</summary>
    protected override IEnumerator IEActivButtons()
    {
        bool store = !Hidden(HideStoreButtonsKey), quit = !Hidden(HideQuitKey);
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Muve);
        c_play?.f_ActivButton();
        if (store)
        {
            c_plenko?.f_ActivButton();
            c_rate?.f_ActivButton();
        }
        yield return Wait.Seconds(0.5f);
        if (quit) c_quit?.f_ActivButton();
    }

    // Checked at start-up like every setting; a value that slipped past reads as "not hidden".
    private bool Hidden(string key)
    {
        try { return World.Settings.GetBool(key, false); }
        catch (SettingsException) { return false; }
    }
}

/// <summary>
/// A menu button that slides along one axis (<see cref="ac_muveButton"/>: key 0 parked off screen, key 1
/// set before each slide) and takes presses only once it has arrived.
/// </summary>
public abstract class C_MenuButton : Component
{
    public Curve ac_muveButton = Curve.EaseInOut(0, -1.2f, 1, 0);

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
        f_Press();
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

    /// <summary>A store page opens at most once in this many seconds, however fast it is asked for (the link path keeps to it).</summary>
    public const double LinkPause = LinkDebounce.Pause;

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
    protected override float Shown => -0.3f;
    protected override float Rate => 1.2f;
    protected override void f_Press() => OpenStoreLink(SettingKey);
}

/// <summary>The game's own page in the store.</summary>
public sealed class C_Button_Rate : C_MenuButton
{
    public const string SettingKey = "Store:GamePageUrl";
    protected override float Shown => -0.3f;
    protected override float Rate => 1f;
    protected override void f_Press() => OpenStoreLink(SettingKey);
}

public sealed class C_Button_Quit : C_MenuButton
{
    protected override bool AlongX => true;
    protected override float Shown => 0.25f;
    protected override float Rate => 1f;
    protected override void f_Press() => World.App.Quit();
}
