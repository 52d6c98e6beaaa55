namespace Confetti.Game;

public sealed class C_MG_MakeCake : StandInLevel<C_MG_MakeCake> { }
