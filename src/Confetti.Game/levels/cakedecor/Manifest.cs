namespace Confetti.Game.Levels.CakeDecor;

/// <summary>The cake room: the cake cut into layers, creamed, decorated and given its candles. It leaves the cake for the finale.</summary>
public sealed class Manifest() : RoomManifest(typeof(C_MG_CakeMode), w => CakeDecorAuthoring.Build(w), CakeDecorAutoplay.Play, "Saund/BG/BG_6", "CakeDecor")
{
    public override IReadOnlyList<string> Remembers { get; } = [nameof(PartyMemory.Cake)];
    public override IReadOnlyList<EffectSound> Sounds => CakeDecorSounds.All;
}

/// <summary>The effect sounds only this room plays, under their ids in the sound manager's effect table.</summary>
public static class CakeDecorSounds
{
    public static readonly EffectSound CutTort = new(21, "Saund/Other/CutTort");
    public static readonly EffectSound TortMuve = new(22, "Saund/Other/TortMuve");
    public static readonly EffectSound Cream = new(23, "Saund/Other/Cream");

    public static readonly IReadOnlyList<EffectSound> All = [CutTort, TortMuve, Cream];
}
