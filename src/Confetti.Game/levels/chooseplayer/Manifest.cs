using System.Collections;
using Confetti.Engine;

namespace Confetti.Game.Levels.ChoosePlayer;

/// <summary>The guest choice: the four guests walk past, the child picks one.</summary>
public sealed class Manifest : RoomManifest
{
    public override Type Controller => typeof(C_MG_ChoosePlayer);
    public override void Build(World world) => ChoosePlayerAuthoring.Build(world);
    public override Func<AutoPlayer, IEnumerator> Play => ChoosePlayerAutoplay.Play;
    public override string Music => "Saund/BG/BG_1";
    /// <summary>The guests' line-up.</summary>
    public override IReadOnlyList<object> Hooks { get; } = [new ChoosePlayerGuests()];
    public override string ArtFolder => "ChoosePlayer";
}
