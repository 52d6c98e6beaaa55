namespace Confetti.Game.Levels.Garlands;

/// <summary>The garland workshop: eight stages of painting, sequins and hanging. It leaves the painted word for the decorated room.</summary>
public sealed class Manifest() : RoomManifest(typeof(C_MG_Garlands), w => GarlandsAuthoring.Build(w), GarlandsAutoplay.Play, "Saund/BG/BG_2", "Garlands")
{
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
