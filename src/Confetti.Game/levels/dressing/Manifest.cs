namespace Confetti.Game.Levels.Dressing;

/// <summary>The dressing room: the dirty clothes into the basket, then garments, caps and glasses.</summary>
public sealed class Manifest() : RoomManifest(typeof(C_MG_Dressing), w => DressingAuthoring.Build(w), DressingAutoplay.Play, "Saund/BG/BG_7", "Dressing")
{
    /// <summary>The guest's way in, in the dirty clothes.</summary>
    public override IReadOnlyList<object> Hooks { get; } = [new DressingGuest()];
    public override IReadOnlyList<EffectSound> Sounds => DressingSounds.All;
}

/// <summary>The effect sounds only this room plays, under their ids in the sound manager's effect table.</summary>
public static class DressingSounds
{
    public static readonly EffectSound Dres = new(24, "Saund/Other/Dres");

    public static readonly IReadOnlyList<EffectSound> All = [Dres];
}
