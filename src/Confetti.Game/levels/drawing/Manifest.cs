namespace Confetti.Game.Levels.Drawing;

/// <summary>The drawing board: free painting, a sponge to wipe it clean. It leaves the picture for the decorated room.</summary>
public sealed class Manifest() : RoomManifest(typeof(C_MG_DrawingBoard), w => DrawingAuthoring.Build(w), DrawingAutoplay.Play, "Saund/BG/BG_2", "Drawing")
{
    public override IReadOnlyList<string> Remembers { get; } = [nameof(PartyMemory.Drawing)];
    public override IReadOnlyList<EffectSound> Sounds => DrawingSounds.All;
}

/// <summary>The effect sounds only this room plays, under their ids in the sound manager's effect table.</summary>
public static class DrawingSounds
{
    public static readonly EffectSound Wisp = new(6, "Saund/Other/Wisp");

    public static readonly IReadOnlyList<EffectSound> All = [Wisp];
}
