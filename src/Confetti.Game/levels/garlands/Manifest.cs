using System.Collections;
using Confetti.Engine;

namespace Confetti.Game.Levels.Garlands;

/// <summary>The garland workshop: eight stages of painting, sequins and hanging. It leaves the painted word for the decorated room.</summary>
public sealed class Manifest : RoomManifest
{
    public override Type Controller => typeof(C_MG_Garlands);
    public override void Build(World world) => GarlandsAuthoring.Build(world);
    public override Func<AutoPlayer, IEnumerator> Play => GarlandsAutoplay.Play;
    public override string Music => "Saund/BG/BG_2";
    public override string ArtFolder => "Garlands";
    /// <summary>The stages between the painting ones play the end tune.</summary>
    public override IReadOnlyList<string> AlsoPlays { get; } = [LevelCatalog.EndMusic];
    public override IReadOnlyList<string> Remembers { get; } = [nameof(PartyMemory.Letters)];
    public override IReadOnlyList<EffectSound> Sounds => GarlandsSounds.All;
}

/// <summary>The effect sounds only this room plays, under their ids in the sound manager's effect table.</summary>
public static class GarlandsSounds
{
    public static readonly EffectSound Blesk = new(4, "Saund/Other/Blesk");

    public static readonly IReadOnlyList<EffectSound> All = [Blesk];
}
