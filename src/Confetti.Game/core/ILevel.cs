namespace Confetti.Game;

/// <summary>What the sequencer asks of every level controller.</summary>
public interface ILevel
{
    /// <summary>Once per scene load: bind the current instance and hide the level.</summary>
    void f_Init();
    /// <summary>Under the closed curtain: show, subscribe, start the intro routines, return at once.</summary>
    void f_StartGame();
    /// <summary>At every transition, on every level: hide and let go of shared objects. Safe to repeat.</summary>
    void f_DiacivLevel();
}
