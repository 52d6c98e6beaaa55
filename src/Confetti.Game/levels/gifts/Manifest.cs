namespace Confetti.Game.Levels.Gifts;

/// <summary>The gifts room: three visits of the other guests with their presents.</summary>
public sealed class Manifest() : RoomManifest(typeof(C_MG_Gifts), w => GiftsAuthoring.Build(w), GiftsAutoplay.Play, "Saund/BG/BG_8", "Gifts")
{
    /// <summary>The visiting guests' walks.</summary>
    public override IReadOnlyList<object> Hooks { get; } = [new GiftsGuests()];
    public override IReadOnlyList<EffectSound> Sounds => GiftsSounds.All;
}

/// <summary>The effect sounds only this room plays, under their ids in the sound manager's effect table.</summary>
public static class GiftsSounds
{
    public static readonly EffectSound Bell = new(25, "Saund/Other/Bell");
    public static readonly EffectSound DoorGiftsOpen = new(26, "Saund/Other/DoorGiftsOpen");
    public static readonly EffectSound DoorGiftsClose = new(27, "Saund/Other/DoorGiftsClose");
    public static readonly EffectSound Gifts = new(28, "Saund/Other/Gifts");
    public static readonly EffectSound GiftsOpen = new(29, "Saund/Other/GiftsOpen");

    public static readonly IReadOnlyList<EffectSound> All = [Bell, DoorGiftsOpen, DoorGiftsClose, Gifts, GiftsOpen];
}
