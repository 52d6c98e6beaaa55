namespace Confetti.Game.Levels.ChoosePlayer;

/// <summary>The guest choice: the four guests walk past, the child picks one.</summary>
public sealed class Manifest() : RoomManifest(typeof(C_MG_ChoosePlayer), w => ChoosePlayerAuthoring.Build(w), ChoosePlayerAutoplay.Play, "Saund/BG/BG_1", "ChoosePlayer")
{
    /// <summary>The guests' line-up.</summary>
    public override IReadOnlyList<object> Hooks { get; } = [new ChoosePlayerGuests()];
}
