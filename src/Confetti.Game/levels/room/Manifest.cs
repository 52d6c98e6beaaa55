namespace Confetti.Game.Levels.Room;

/// <summary>The decorated room: balloons, garlands, cupcakes and the painted word dragged into the room.</summary>
public sealed class Manifest() : RoomManifest(typeof(C_MG_RoomDecor), w => RoomAuthoring.Build(w), RoomAutoplay.Play, "Saund/BG/BG_3", "Room")
{
    public override IReadOnlyList<EffectSound> Sounds => RoomSounds.All;
}

/// <summary>The effect sounds only this room plays, under their ids in the sound manager's effect table.</summary>
public static class RoomSounds
{
    public static readonly EffectSound Board = new(7, "Saund/Other/Board");

    public static readonly IReadOnlyList<EffectSound> All = [Board];
}
