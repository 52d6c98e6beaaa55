namespace Confetti.Game;

public sealed class C_MG_Dressing : StandInLevel<C_MG_Dressing> { }
