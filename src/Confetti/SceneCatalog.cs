using Confetti.Engine;
using Confetti.Game;
using Confetti.Sample;

namespace Confetti;

/// <summary>
/// The one place the program learns which scenes to run; scene 0 is built first. The party plugs in
/// here; <c>--sample</c> shows the engine's little sample room instead.
/// </summary>
internal static class SceneCatalog
{
    public static Action<World>[] Scenes(Settings settings) =>
        settings.GetString("Game:Scene", "party") == "sample"
            ? new Action<World>[] { SampleScene.Build }
            : new Action<World>[] { PartyScene.Build };
}
