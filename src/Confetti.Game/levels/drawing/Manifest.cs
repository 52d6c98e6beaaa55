using System.Collections;
using Confetti.Engine;

namespace Confetti.Game.Levels.Drawing;

/// <summary>The drawing board: free painting, a sponge to wipe it clean.</summary>
public sealed class Manifest : RoomManifest
{
    public override Type Controller => typeof(C_MG_DrawingBoard);
    public override void Build(World world) => DrawingAuthoring.Build(world);
    public override Func<AutoPlayer, IEnumerator> Play => DrawingAutoplay.Play;
    public override string Music => "Saund/BG/BG_2";
    public override string ArtFolder => "Drawing";
    public override IReadOnlyList<EffectSound> Sounds => DrawingSounds.All;
}

/// <summary>The effect sounds only this room plays, under their ids in the sound manager's effect table.</summary>
public static class DrawingSounds
{
    public static readonly EffectSound Wisp = new(6, "Saund/Other/Wisp");

    public static readonly IReadOnlyList<EffectSound> All = [Wisp];
}
