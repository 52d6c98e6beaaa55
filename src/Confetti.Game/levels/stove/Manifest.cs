namespace Confetti.Game.Levels.Stove;

/// <summary>The stove: the tin goes in, ten seconds of baking, the cake comes out.</summary>
public sealed class Manifest() : RoomManifest(typeof(C_MG_Stove), w => StoveAuthoring.Build(w), StoveAutoplay.Play, "Saund/BG/BG_5", "Stove")
{
    /// <summary>The kitchen's tin, baked here.</summary>
    public override IReadOnlyList<string> BorrowedArt { get; } = ["Kitchen/Tin", "Kitchen/TinDough", "Kitchen/TinDough_Fill"];
    public override IReadOnlyList<EffectSound> Sounds => StoveSounds.All;
}

/// <summary>The effect sounds only this room plays, under their ids in the sound manager's effect table.</summary>
public static class StoveSounds
{
    public static readonly EffectSound DropStove = new(17, "Saund/Other/DropStove");
    public static readonly EffectSound DoorStoveClose = new(18, "Saund/Other/DoorStoveClose");
    public static readonly EffectSound DoorStoveOpen = new(19, "Saund/Other/DoorStoveOpen");
    public static readonly EffectSound StoveWork = new(20, "Saund/Other/StoveWork");

    public static readonly IReadOnlyList<EffectSound> All = [DropStove, DoorStoveClose, DoorStoveOpen, StoveWork];
}
