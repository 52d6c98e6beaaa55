/*
 * Takes all its behaviour from StandInLevel, closed over its own type.
 */
namespace Confetti.Game;

public sealed class C_MG_ChoosePlayer : StandInLevel<C_MG_ChoosePlayer> { }
