using Confetti.Engine;
using Confetti.Game;

namespace Confetti;

/// <summary>The one place the program learns which scenes to run; scene 0 is built first.</summary>
internal static class SceneCatalog
{
    public static Action<World>[] Scenes(Settings settings) => new Action<World>[] { PartyScene.Build };
}
