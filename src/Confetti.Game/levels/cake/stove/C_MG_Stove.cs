namespace Confetti.Game;

public sealed class C_MG_Stove : StandInLevel<C_MG_Stove> { }
