namespace Confetti.Game;

public sealed class C_MG_Gifts : StandInLevel<C_MG_Gifts> { }
