namespace Confetti.Game;

public sealed class C_MG_Final : StandInLevel<C_MG_Final> { }
