using System.Collections;
using Confetti.Engine;

namespace Confetti.Game.Levels.Final;

/// <summary>The finale: balloons to pop, the cake's candles to blow out, fireworks. Only the home button leaves it.</summary>
public sealed class Manifest : RoomManifest
{
    public override Type Controller => typeof(C_MG_Final);
    public override void Build(World world) => FinalAuthoring.Build(world);
    public override Func<AutoPlayer, IEnumerator> Play => FinalAutoplay.Play;
    public override string Music => "Saund/BG/BG_9";
    /// <summary>The visiting guests' song.</summary>
    public override IReadOnlyList<object> Hooks { get; } = [new FinalGuests()];
    public override string ArtFolder => "Final";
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
