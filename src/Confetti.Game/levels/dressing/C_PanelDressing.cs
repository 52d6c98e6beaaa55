namespace Confetti.Game.Levels.Dressing;

/// <summary>
/// The garment panel on the right edge with a page per garment kind, and the three kind buttons on the
/// left edge. It also owns the guest's three drop zones (tag "Human"), one per kind.
/// </summary>
public sealed class C_PanelDressing : C_Current<C_PanelDressing>
{
    public C_ButtonDress?[] c_buttonDress = new C_ButtonDress?[3];
    public C_DressMuve?[] c_dressMuve_0 = Array.Empty<C_DressMuve?>();
    public C_DressMuve?[] c_dressMuve_1 = Array.Empty<C_DressMuve?>();
    public C_DressMuve?[] c_dressMuve_2 = Array.Empty<C_DressMuve?>();
    public GameObject?[] mh_dressPanel = new GameObject?[3];
    public Transform? mh_panel;
    public Transform? mh_buttons;
    public BoxCollider?[] mh_collider = new BoxCollider?[3];

    public const float PanelOutX = 0.3f, PanelInX = -0.26f;
    public const float ButtonOutX = -0.2f, ButtonInX = 0.2f, ButtonLeaveX = 0.25f;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        StopAllRoutines();
        var cam = World.Camera;
        float right = cam.ScreenToWorldPoint(new Vector3(cam.PixelWidth, 0, 0)).X;
        float left = cam.ScreenToWorldPoint(Vector3.Zero).X;
        Transform.Position = Transform.Position with { X = right };
        if (mh_buttons != null) mh_buttons.Position = mh_buttons.Position with { X = left };
        SetPanelX(PanelOutX);
        // No page on the parked panel: a page left shown from a visit before would take presses off screen.
        foreach (var page in mh_dressPanel) page?.SetActive(false);
        foreach (var b in c_buttonDress) b?.f_StartGame();
        // The zones wait for the panel: none is open in the basket phase.
        for (int k = 0; k < mh_collider.Length; k++) f_OffCollider(false, k);
        // Each page starts its own garments: the pages need not hold the same number of them.
        foreach (var kind in Kinds())
            foreach (var g in kind) g?.f_StartGame();
    }

    public void f_StartGame() => StartRoutine(nameof(IEStartGame));

    private IEnumerator IEStartGame()
    {
        var pad = C_Variable.mc_this;
        if (pad == null) yield break;
        var buttons = pad.f_SetFlight(ButtonOutX, 0, ButtonInX, 0);
        f_OnOffButtons(0);
        foreach (var b in c_buttonDress)
        {
            C_SaundMananger.mc_this?.f_Saund(CoreSounds.Muve);
            if (b == null) continue;
            yield return Loop.Rise(World, 2f, t => b.f_MuveButton(buttons.X(t)));
            b.f_SetCollider(true);
        }
        var panel = pad.f_SetFlight(PanelOutX, 0, PanelInX, 0);
        f_OnOffPanel(0);
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Muve);
        yield return Loop.Rise(World, 2f, t => SetPanelX(panel.X(t)));
        pad.m_activMove = true;
        pad.m_doneWork = true;
        C_NextButton.mc_this?.f_ActivButton();
    }

    /// <summary>Shows the page of garment kind <paramref name="_id"/>: the panel slides out and back in with it.</summary>
    public void f_ChoeseDress(int _id) => StartRoutine(nameof(IEChoeseDress), _id);

    private IEnumerator IEChoeseDress(int _id)
    {
        var pad = C_Variable.mc_this;
        if (pad == null) yield break;
        pad.m_activMove = false;
        pad.m_doneWork = false;
        f_OnOffButtons(_id);
        SetPageColliders(false);
        var away = pad.f_SetFlight(PanelInX, 0, PanelOutX, 0);
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Muve);
        yield return Loop.Rise(World, 2f, t => SetPanelX(away.X(t)));
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Muve);
        var back = pad.f_SetFlight(PanelOutX, 0, PanelInX, 0);
        f_OnOffPanel(_id);
        yield return Loop.Rise(World, 2f, t => SetPanelX(back.X(t)));
        pad.m_activMove = true;
        pad.m_doneWork = true;
    }

    public void f_OnOffButtons(int _id)
    {
        foreach (var b in c_buttonDress) b?.f_ActivButtons(true);
        if ((uint)_id < (uint)c_buttonDress.Length) c_buttonDress[_id]?.f_ActivButtons(false);
    }

    public void f_OnOffPanel(int _id)
    {
        for (int k = 0; k < mh_dressPanel.Length; k++) mh_dressPanel[k]?.SetActive(false);
        if ((uint)_id < (uint)mh_dressPanel.Length) mh_dressPanel[_id]?.SetActive(true);
        SetPageColliders(true);
        for (int k = 0; k < mh_collider.Length; k++) f_OffCollider(false, k);
        // A kind the guest already wears keeps its zone shut: a second garment goes on by swapping with
        // the worn one, never over it.
        f_OffCollider(!f_Wears(_id), _id);
        f_OnOffDress(_id);
    }

    /// <summary>Opens or shuts the guest's drop zone of garment kind <paramref name="_id"/>.</summary>
    public void f_OffCollider(bool _activCol, int _id)
    {
        if ((uint)_id < (uint)mh_collider.Length && mh_collider[_id] is { } c) c.Enabled = _activCol;
    }

    public void f_OnOffDress(int _id)
    {
        foreach (var kind in Kinds())
            foreach (var g in kind) g?.f_ActivDress(false);
        foreach (var g in Kind(_id)) g?.f_ActivDress(true);
    }

    /// <summary>True while the guest wears a garment of kind <paramref name="_id"/>.</summary>
    public bool f_Wears(int _id) => Kind(_id).Any(g => g != null && g._used);

    internal IEnumerator IEDoneGame()
    {
        // A page change still under way would bring the panel back in behind us.
        StopRoutine(nameof(IEChoeseDress));
        var pad = C_Variable.mc_this;
        if (pad == null) yield break;
        pad.m_activMove = false;
        pad.m_doneWork = false;
        // Nothing here takes a press any more: a garment still landing raises the move flag again, and
        // neither the sliding panel's garments nor a worn one must be pulled about while the room leaves.
        foreach (var kind in Kinds())
            foreach (var g in kind) g?.f_SetCollider(false);
        foreach (var b in c_buttonDress) b?.f_SetCollider(false);
        float from = mh_panel != null ? mh_panel.LocalPosition.X : PanelInX;
        var panel = pad.f_SetFlight(from, 0, PanelOutX, 0);
        C_SaundMananger.mc_this?.f_Saund(CoreSounds.Muve);
        yield return Loop.Rise(World, 2f, t => SetPanelX(panel.X(t)));
        var buttons = pad.f_SetFlight(ButtonLeaveX, 0, ButtonOutX, 0);
        for (int i = c_buttonDress.Length - 1; i >= 0; i--)
        {
            C_SaundMananger.mc_this?.f_Saund(CoreSounds.Muve);
            if (c_buttonDress[i] is { } b) yield return Loop.Rise(World, 2f, t => b.f_MuveButton(buttons.X(t)));
        }
    }

    /// <summary>The garments lying on the panel (not the worn ones, which stay on the guest) take presses or not.</summary>
    private void SetPageColliders(bool on)
    {
        foreach (var kind in Kinds())
            foreach (var g in kind)
                if (g != null && !g._used) g.f_SetCollider(on);
    }

    public C_DressMuve?[] Kind(int _id) => _id switch { 0 => c_dressMuve_0, 1 => c_dressMuve_1, 2 => c_dressMuve_2, _ => Array.Empty<C_DressMuve?>() };

    private IEnumerable<C_DressMuve?[]> Kinds() { yield return c_dressMuve_0; yield return c_dressMuve_1; yield return c_dressMuve_2; }

    private void SetPanelX(float x)
    {
        if (mh_panel != null) mh_panel.LocalPosition = mh_panel.LocalPosition with { X = x };
    }
}
