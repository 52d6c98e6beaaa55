namespace Confetti.Game.Levels.Room;

/// <summary>
/// The garland of letters, "HAPPY BIRTHDAY": it lies turned and small on the garland page and is dragged
/// into the room at full size, with a whoosh back to the panel or a drop sound where it is placed. It
/// answers the finger only while the garland page is chosen, from the press to the release.
/// </summary>
public sealed class C_LettersDecorMuve : DecorGarland
{
    public bool _activ;

    public const float PlaceZ = 1.1f, RestZ = 1.5f, PanelScale = 0.5f;
    // Lying turned, its corners reach wider than it looks: far enough in that they stay inside the screen's edge.
    public static readonly Vector3 PanelPlace = new(-0.02f, -0.29f, -0.1f);

    public C_LettersDecorMuve() : base(PlaceZ, RestZ, PanelScale, PanelPlace) { }

    public override void f_StartGame()
    {
        base.f_StartGame();
        _activ = true;
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = true;
    }

    protected override bool PageChosen => base.PageChosen && _activ;

    protected override void OnLetGo(bool toPanel) => RoomDecorKit.Saund(toPanel ? CoreSounds.Muve : CoreSounds.Drop);
}
