namespace Confetti.Game.Levels.Room;

/// <summary>
/// The decor panel on the right edge and the four buttons on the left edge: both slide in at the start,
/// a page button swaps the panel's page behind a slide out and in, the board button shows the board.
/// </summary>
public sealed class C_PanelController : C_Current<C_PanelController>
{
    public C_ButtonDecor?[] c_buttonDecor = new C_ButtonDecor?[4];
    public GameObject? mh_board;
    public Transform? mh_leftAnchor;
    public Transform? mh_rightAnchor;
    public Transform? mh_panel;
    public Sprite?[] ms_OnButton = new Sprite?[4];
    public Sprite?[] ms_OffButton = new Sprite?[4];

    public const float PanelOutX = 0.3f, PanelInX = -0.25f, ButtonOutX = -0.2f, ButtonInX = 0.2f;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        f_StartGame();
    }

    private void f_StartGame()
    {
        var cam = World.Camera;
        if (mh_leftAnchor != null) mh_leftAnchor.Position = mh_leftAnchor.Position with { X = cam.ScreenToWorldPoint(Vector3.Zero).X };
        if (mh_rightAnchor != null) mh_rightAnchor.Position = mh_rightAnchor.Position with { X = cam.ScreenToWorldPoint(new Vector3(cam.PixelWidth, 0, 0)).X };
        var self = mc_this ?? this;
        Button(0)?.f_SetSprite(self.ms_OnButton[0], false);
        for (int i = 1; i < 4; i++) Button(i)?.f_SetSprite(self.ms_OffButton[i], false);
        for (int i = 0; i < 4; i++)
        {
            Button(i)?.f_SetCollider(false);
            Button(i)?.f_MoveButton(ButtonOutX);
        }
        mh_board?.SetActive(false);
        StartRoutine(nameof(IEStartGame));
    }

    private IEnumerator IEStartGame()
    {
        var panel = C_Variable.mc_this?.f_SetFlight(PanelOutX, 0, PanelInX, 0);
        Saund(CoreSounds.Muve);
        if (panel != null) yield return Loop.Rise(World, 2f, t => SetPanelX(panel.X(t)));
        var buttons = C_Variable.mc_this?.f_SetFlight(ButtonOutX, 0, ButtonInX, 0);
        for (int i = 0; i < 4; i++)
        {
            Saund(CoreSounds.Muve);
            var b = Button(i);
            if (buttons != null && b != null) yield return Loop.Rise(World, 4f, t => b.f_MoveButton(buttons.X(t)));
            b?.f_SetCollider(true);
        }
        for (int i = 1; i < 4; i++) Button(i)?.f_SetSprite(ms_OffButton[i], true);
    }

    /// <summary>A panel button was pressed: 0–2 choose a page, 3 shows or hides the board.</summary>
    public void f_ActivButtons(int _id)
    {
        if (_id > 2)
        {
            Saund(RoomSounds.Board);
            bool shown = Button(3)?.f_SetSprite(ms_OnButton[3], ms_OffButton[3]) ?? false;
            mh_board?.SetActive(shown);
            return;
        }
        for (int i = 0; i < 3; i++) Button(i)?.f_SetSprite(ms_OffButton[i], false);
        Button(_id)?.f_SetSprite(ms_OnButton[_id], false);
        StartRoutine(nameof(IEChoiseDecor), _id);
    }

    private IEnumerator IEChoiseDecor(int _id)
    {
        var away = FlightFromPanel(PanelOutX);
        Saund(CoreSounds.Muve);
        if (away != null) yield return Loop.Rise(World, 2f, t => SetPanelX(away.X(t)));
        var back = FlightFromPanel(PanelInX);
        C_PanelDecor.mc_this?.f_SetDecor(_id);
        Saund(CoreSounds.Muve);
        if (back != null) yield return Loop.Rise(World, 2f, t => SetPanelX(back.X(t)));
        for (int i = 0; i < 3; i++) Button(i)?.f_SetSprite(ms_OffButton[i], true);
        Button(_id)?.f_SetSprite(ms_OnButton[_id], false);
    }

    internal IEnumerator IEDoneGame()
    {
        // The room is being left: a page change still under way would slide the panel back in and wake
        // the buttons again, and a press on a button on its way out would start one.
        StopRoutine(nameof(IEChoiseDecor));
        foreach (var b in c_buttonDecor)
            if (b != null)
            {
                b._actiButton = false;
                b.f_SetCollider(false);
            }
        C_PanelDecor.mc_this?.f_OnOffCollider(true);
        var buttons = C_Variable.mc_this?.f_SetFlight(ButtonInX, 0, ButtonOutX, 0);
        for (int i = 0; i < 4; i++)
        {
            var b = Button(i);
            if (buttons != null && b != null) yield return Loop.Rise(World, 4f, t => b.f_MoveButton(buttons.X(t)));
        }
        var panel = FlightFromPanel(PanelOutX);
        if (panel != null) yield return Loop.Rise(World, 2f, t => SetPanelX(panel.X(t)));
        // Out of sight now (a wide window shows the edge it waits past): nothing on it takes presses.
        C_PanelDecor.mc_this?.f_PutAway();
    }

    private Flight? FlightFromPanel(float x)
    {
        if (mh_panel == null) return null;
        var at = mh_panel.LocalPosition;
        return C_Variable.mc_this?.f_SetFlight(at.X, at.Y, x, 0);
    }

    private C_ButtonDecor? Button(int i) => i < c_buttonDecor.Length ? c_buttonDecor[i] : null;

    private void SetPanelX(float x)
    {
        if (mh_panel != null) mh_panel.LocalPosition = mh_panel.LocalPosition with { X = x };
    }

    private static void Saund(int id) => C_SaundMananger.mc_this?.f_Saund(id);
}
