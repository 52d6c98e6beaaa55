namespace Confetti.Game;

public sealed class C_MG_Garlands : StandInLevel<C_MG_Garlands> { }
