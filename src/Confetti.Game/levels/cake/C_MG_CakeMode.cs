/*
 * Gives level 7 its controller, with all behaviour inherited from StandInLevel.
 */
namespace Confetti.Game;

public sealed class C_MG_CakeMode : StandInLevel<C_MG_CakeMode> { }
