using Confetti.Engine;
using Confetti.Sample;

namespace Confetti;

/// <summary>
/// The one place the program learns which scenes to run; scene 0 is built first. The party plugs in
/// here by returning its own scenes instead of the sample.
/// </summary>
internal static class SceneCatalog
{
    public static Action<World>[] Scenes(Settings settings) => new Action<World>[] { SampleScene.Build };
}
