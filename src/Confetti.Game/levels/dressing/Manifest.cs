using System.Collections;
using Confetti.Engine;

namespace Confetti.Game.Levels.Dressing;

/// <summary>The dressing room: the dirty clothes into the basket, then garments, caps and glasses.</summary>
public sealed class Manifest : RoomManifest
{
    public override Type Controller => typeof(C_MG_Dressing);
    public override void Build(World world) => DressingAuthoring.Build(world);
    public override Func<AutoPlayer, IEnumerator> Play => DressingAutoplay.Play;
    public override string Music => "Saund/BG/BG_7";
    /// <summary>The guest's way in, in the dirty clothes.</summary>
    public override IReadOnlyList<object> Hooks { get; } = [new DressingGuest()];
    public override string ArtFolder => "Dressing";
    public override IReadOnlyList<EffectSound> Sounds => DressingSounds.All;
}

/// <summary>The effect sounds only this room plays, under their ids in the sound manager's effect table.</summary>
public static class DressingSounds
{
    public static readonly EffectSound Dres = new(24, "Saund/Other/Dres");

    public static readonly IReadOnlyList<EffectSound> All = [Dres];
}
