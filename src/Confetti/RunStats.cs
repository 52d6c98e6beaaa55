using Confetti.Engine;
using Confetti.Game;

namespace Confetti;

/// <summary><c>--stats</c>: frame figures split by level, printed at exit.</summary>
internal static class RunStats
{
    public static FrameStats? For(Settings settings) =>
        settings.GetBool("Debug:Stats", false) ? new FrameStats { LabelOf = LevelLabel } : null;

    private static string? LevelLabel() => C_GameMananger.mc_this is { } game ? $"level {game.m_idLevel}" : null;
}
