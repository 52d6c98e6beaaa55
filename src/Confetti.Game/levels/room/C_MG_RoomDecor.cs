namespace Confetti.Game;

public sealed class C_MG_RoomDecor : StandInLevel<C_MG_RoomDecor> { }
