using Confetti.Engine;

namespace Confetti.Game;

/// <summary>
/// A component the party reaches through its class: <c>C_Variable.mc_this</c>, <c>C_MG_Stove.mc_this</c>.
/// Each world has its own current instance. It binds itself when its object starts (or earlier, in the
/// class's <c>f_Init</c>, by the rule "when empty"), and it is emptied when the instance is destroyed or
/// its world shuts down: after a reload <c>mc_this</c> is null until the new scene's instance binds, and
/// it never reaches an object of another world.
/// </summary>
public abstract class C_Current<T> : Component, IHasCurrentInstance where T : C_Current<T>
{
    public static T? mc_this
    {
        get => CurrentInstance<T>.Value;
        set => CurrentInstance<T>.Value = value;
    }
}
