using Confetti.Engine;

namespace Confetti.Game;

/// <summary>The guests (placeholder until the guests land): hides them all between levels.</summary>
public sealed class C_Player : Component
{
    public static C_Player? mc_this;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
    }

    /// <summary>Shows guest <paramref name="_id"/> and hides the others; 6 hides them all.</summary>
    public void f_OnOffPlayer(int _id) { }
}
