using Confetti.Engine;
using Confetti.Game;

namespace Confetti;

/// <summary><c>--stats</c>: frame figures split by level, printed at exit.</summary>
internal static class RunStats
{
    public static FrameStats? For(Settings settings) =>
        settings.GetBool("Debug:Stats", false) ? new FrameStats { LabelOf = LevelLabel } : null;

    // Frames behind the curtain, between two rooms, are counted apart from the rooms'.
    private static string? LevelLabel() =>
        C_GameMananger.mc_this is not { } game ? null
        : C_Preloader.mc_this?.mh_preloader?.ActiveSelf == true ? "curtain" : $"level {game.m_idLevel}";
}
