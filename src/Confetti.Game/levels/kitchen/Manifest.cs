namespace Confetti.Game.Levels.Kitchen;

/// <summary>The kitchen: dough from eggs, sugar, mixer, flour, spoon and chocolate, then the table wiped.</summary>
public sealed class Manifest() : RoomManifest(typeof(C_MG_MakeCake), w => KitchenAuthoring.Build(w), KitchenAutoplay.Play, "Saund/BG/BG_4", "Kitchen")
{
    public override IReadOnlyList<string> Remembers { get; } = [nameof(PartyMemory.Dough)];
    public override IReadOnlyList<EffectSound> Sounds => KitchenSounds.All;
}

/// <summary>The effect sounds only this room plays, under their ids in the sound manager's effect table.</summary>
public static class KitchenSounds
{
    public static readonly EffectSound Egg = new(9, "Saund/Other/Egg");
    public static readonly EffectSound MuveItem = new(10, "Saund/Other/MuveItem");
    public static readonly EffectSound Sugar = new(11, "Saund/Other/Sugar");
    public static readonly EffectSound Mixer = new(12, "Saund/Other/Mixer");
    public static readonly EffectSound Spon = new(13, "Saund/Other/Spon");
    public static readonly EffectSound WorkSpon = new(14, "Saund/Other/WorkSpon");
    public static readonly EffectSound Testo = new(15, "Saund/Other/Testo");
    public static readonly EffectSound WispTable = new(16, "Saund/Other/WispTable");
    public static readonly EffectSound Chocolad = new(30, "Saund/Other/Chocolad");

    public static readonly IReadOnlyList<EffectSound> All = [Egg, MuveItem, Sugar, Mixer, Spon, WorkSpon, Testo, WispTable, Chocolad];
}
