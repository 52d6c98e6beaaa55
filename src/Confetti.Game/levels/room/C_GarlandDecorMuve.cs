namespace Confetti.Game.Levels.Room;

/// <summary>
/// The paper-flag garland: it lies turned and small on the garland page and is dragged into the room at
/// full size. It answers the finger only while the garland page is chosen, from the press to the release.
/// </summary>
public sealed class C_GarlandDecorMuve : DecorGarland
{
    public const float PlaceZ = 1f, RestZ = 0f, PanelScale = 0.3f;
    public static readonly Vector3 PanelPlace = new(0.036f, 0.322f, -0.1f);

    public C_GarlandDecorMuve() : base(PlaceZ, RestZ, PanelScale, PanelPlace) { }
}
