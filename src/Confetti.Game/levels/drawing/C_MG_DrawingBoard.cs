namespace Confetti.Game;

public sealed class C_MG_DrawingBoard : StandInLevel<C_MG_DrawingBoard> { }
