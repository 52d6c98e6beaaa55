namespace Confetti.Game.Levels.Final;

/// <summary>The finale: balloons to pop, the cake's candles to blow out, fireworks. Only the home button leaves it.</summary>
public sealed class Manifest() : RoomManifest(typeof(C_MG_Final), w => FinalAuthoring.Build(w), FinalAutoplay.Play, "Saund/BG/BG_9", "Final")
{
    /// <summary>The visiting guests' song.</summary>
    public override IReadOnlyList<object> Hooks { get; } = [new FinalGuests()];
    public override float MusicDelay => 18.5f;
    /// <summary>The decorated cake stands on the party table.</summary>
    public override IReadOnlyList<string> BorrowedArt { get; } = ["CakeDecor/"];
    public override IReadOnlyList<string> Remembers { get; } = [nameof(PartyMemory.CandlesOut)];
    public override IReadOnlyList<EffectSound> Sounds => FinalSounds.All;
}

/// <summary>The effect sounds only this room plays, under their ids in the sound manager's effect table.</summary>
public static class FinalSounds
{
    public static readonly EffectSound Balon = new(31, "Saund/Other/Balon");

    public static readonly IReadOnlyList<EffectSound> All = [Balon];
}
