namespace Confetti.Game.Levels.CakeDecor;

/// <summary>
/// The decorating panel: four tabs slide in at the left edge, the panel of decorations at the right
/// edge; a tab swaps the group shown on the panel while the panel slides out and back in.
/// </summary>
public sealed class C_PanelDecorCake : C_Current<C_PanelDecorCake>
{
    public const float PanelHiddenX = 0.3f, PanelShownX = -0.26f;
    public const float TabHiddenX = -0.25f, TabShownX = 0.2f, TabLeaveFromX = 0.25f, TabLeaveToX = -0.2f;

    public C_ButtonsDecorCake?[] c_buttonsDecorCake = new C_ButtonsDecorCake?[4];
    public Transform? mh_panel;
    public Transform? mh_buttons;
    public GameObject?[] mh_decor = new GameObject?[4];
    public int m_idDecor;

    private Routine? _switch;

    /// <summary>True while the panel swaps its group.</summary>
    public bool IsSwitching => _switch is { IsDone: false };

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        StopAllRoutines();
        _switch = null;
        var cam = World.Camera;
        float right = cam.ScreenToWorldPoint(new Vector3(cam.PixelWidth, 0, 0)).X;
        float left = cam.ScreenToWorldPoint(Vector3.Zero).X;
        Transform.Position = Transform.Position with { X = right };
        if (mh_buttons != null) mh_buttons.Position = mh_buttons.Position with { X = left };
        SetPanelX(PanelHiddenX);
        foreach (var g in mh_decor) if (g != null) g.SetActive(false);
        foreach (var tab in c_buttonsDecorCake) tab?.f_StartGame();
    }

    public void f_ActivDecor() => StartRoutine(nameof(IEActivDecor));

    private IEnumerator IEActivDecor()
    {
        f_OnOffButtons(0);
        var pad = C_Variable.mc_this;
        if (pad == null) yield break;
        var tabs = pad.f_SetFlight(TabHiddenX, 0, TabShownX, 0);
        foreach (var tab in c_buttonsDecorCake)
            if (tab != null)
            {
                yield return Loop.Rise(World, 2.5f, t => tab.f_MuveButton(tabs.X(t)));
                tab.f_SetLive(true);
            }
        var slide = pad.f_SetFlight(PanelHiddenX, 0, PanelShownX, 0);
        f_OnOffDecor(0);
        yield return Loop.Rise(World, 2f, t => SetPanelX(slide.X(t)));
        pad.m_activMove = true;
        pad.m_doneWork = true;
        C_NextButton.mc_this?.f_ActivButton();
    }

    /// <summary>A tab was pressed: that group is the chosen one at once; the panel swaps it in.</summary>
    public void f_ChoeseDecor(int _id)
    {
        m_idDecor = _id;
        _switch = StartRoutine(nameof(IEChoeseDecor), _id);
    }

    private IEnumerator IEChoeseDecor(int _id)
    {
        var pad = C_Variable.mc_this;
        if (pad == null) yield break;
        pad.m_doneWork = false;
        f_OnOffButtons(_id);
        var outFlight = pad.f_SetFlight(PanelShownX, 0, PanelHiddenX, 0);
        yield return Loop.Rise(World, 2f, t => SetPanelX(outFlight.X(t)));
        f_OnOffDecor(_id);
        var inFlight = pad.f_SetFlight(PanelHiddenX, 0, PanelShownX, 0);
        yield return Loop.Rise(World, 2f, t => SetPanelX(inFlight.X(t)));
        pad.m_doneWork = true;
    }

    /// <summary>
    /// Whether a tab may start a switch now: a switch already under way, or a decoration still in the
    /// air, would otherwise be overtaken (a landing raises the flag in the middle of a switch).
    /// </summary>
    public bool f_TabsTakePresses()
    {
        if (C_Variable.mc_this is not { m_doneWork: true } || IsSwitching) return false;
        foreach (var d in World.FindObjectsOfType<C_DecorCake>())
            if (d.IsFlying) return false;
        return true;
    }

    private void f_OnOffButtons(int _idButton)
    {
        foreach (var tab in c_buttonsDecorCake) tab?.f_ActivButtons(true);
        if ((uint)_idButton < (uint)c_buttonsDecorCake.Length) c_buttonsDecorCake[_idButton]?.f_ActivButtons(false);
    }

    private void f_OnOffDecor(int _idDecor)
    {
        foreach (var g in mh_decor) if (g != null) g.SetActive(false);
        if ((uint)_idDecor < (uint)mh_decor.Length && mh_decor[_idDecor] is { } shown && shown != null)
        {
            shown.SetActive(true);
            SetGroupLive(_idDecor, true);
        }
    }

    /// <summary>Turns the presses of group <paramref name="g"/>'s decorations on or off; the group stays as shown.</summary>
    private void SetGroupLive(int g, bool on)
    {
        if ((uint)g >= (uint)mh_decor.Length || mh_decor[g] is not { } group || group == null) return;
        foreach (var item in group.GetComponentsInChildren<C_ButtonsPanelDecorCake>(true))
            if (item.GetComponent<Collider>() is { } c) c.Enabled = on;
    }

    /// <summary>The end of the level: the panel slides out, then the tabs leave from the last to the first.</summary>
    public IEnumerator IEDoneGame()
    {
        var pad = C_Variable.mc_this;
        if (pad == null) yield break;
        pad.m_activMove = false;
        pad.m_doneWork = false;
        // Everything leaves for good: parked past the edges, where a wide window nearly shows them, they take no presses.
        foreach (var tab in c_buttonsDecorCake) tab?.f_SetLive(false);
        for (int g = 0; g < mh_decor.Length; g++) SetGroupLive(g, false);
        var outFlight = pad.f_SetFlight(PanelShownX, 0, PanelHiddenX, 0);
        yield return Loop.Rise(World, 2f, t => SetPanelX(outFlight.X(t)));
        var tabs = pad.f_SetFlight(TabLeaveFromX, 0, TabLeaveToX, 0);
        for (int i = c_buttonsDecorCake.Length - 1; i >= 0; i--)
            if (c_buttonsDecorCake[i] is { } tab) yield return Loop.Rise(World, 2.5f, t => tab.f_MuveButton(tabs.X(t)));
    }

    private void SetPanelX(float x)
    {
        if (mh_panel != null) mh_panel.LocalPosition = mh_panel.LocalPosition with { X = x };
    }
}

/// <summary>One tab of the panel: its group's picture, bright while chosen.</summary>
public sealed class C_ButtonsDecorCake : Component
{
    public SpriteRenderer? ms_spriteRenderer;
    /// <summary>0 not chosen, 1 chosen.</summary>
    public Sprite?[] ms_sprite = new Sprite?[2];
    public int _idButton;
    public Transform? mh_trans;

    public void f_StartGame()
    {
        mh_trans = Transform;
        f_MuveButton(C_PanelDecorCake.TabHiddenX);
        // Parked past the left edge until it has slid in.
        f_SetLive(false);
    }

    public void f_SetLive(bool on)
    {
        if (GetComponent<Collider>() is { } c) c.Enabled = on;
    }

    /// <summary>The chosen tab is the one made not active.</summary>
    public void f_ActivButtons(bool _activ)
    {
        if (ms_spriteRenderer != null) ms_spriteRenderer.Sprite = _activ ? ms_sprite[0] : ms_sprite[1];
    }

    public void f_MuveButton(float _xPos)
    {
        var t = mh_trans ?? Transform;
        t.LocalPosition = t.LocalPosition with { X = _xPos };
    }

    public bool IsChosen => ms_spriteRenderer != null && ms_spriteRenderer.Sprite != null && ms_spriteRenderer.Sprite == ms_sprite[1];

    public override void OnPointerDown()
    {
        C_SaundMananger.mc_this?.f_Click(ClickSounds.Button);
        if (IsChosen || C_PanelDecorCake.mc_this is not { } panel || !panel.f_TabsTakePresses()) return;
        panel.f_ChoeseDecor(_idButton);
    }
}

/// <summary>A decoration on the panel: a press makes a copy that follows the finger.</summary>
public sealed class C_ButtonsPanelDecorCake : Component
{
    public GameObject? mh_prefabs;
    public int m_idDecor;

    public override void OnPointerDown()
    {
        if (C_Variable.mc_this is not { m_activMove: true } || mh_prefabs == null) return;
        var p = Transform.Position;
        var copy = World.Instantiate(mh_prefabs);
        copy.Transform.Position = new Vector3(p.X, p.Y, -1);
        copy.Transform.Rotation = Quaternion.Identity;
        copy.SetActive(true);
        copy.GetComponent<C_DecorCake>()?.f_StartGame(m_idDecor);
    }
}
