using Confetti.Engine;

namespace Confetti.Game;

/// <summary>The painting bridge (placeholder until the canvas lands).</summary>
public sealed class C_Drawing : Component
{
    public static C_Drawing? mc_this;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
    }
}
