namespace Confetti.Game;

/// <summary>
/// An effect sound: its id in the sound manager's effect table and the resource path it is read from.
/// It passes as its id wherever the sound manager takes one (<c>f_Saund(GiftsSounds.Bell)</c>).
/// </summary>
public readonly record struct EffectSound(int Id, string Path)
{
    public static implicit operator int(EffectSound sound) => sound.Id;
}

/// <summary>
/// The effect sounds several rooms play (moves, bursts, paint strokes, drops); each room declares the
/// ones only it plays in its manifest. The ids are the effect table's.
/// </summary>
public static class CoreSounds
{
    public static readonly EffectSound Muve = new(0, "Saund/Other/Muve");
    public static readonly EffectSound Particle = new(1, "Saund/Other/Particle");
    public static readonly EffectSound ParticleLong = new(2, "Saund/Other/ParticleLong");
    public static readonly EffectSound Draw = new(3, "Saund/Other/Draw");
    public static readonly EffectSound Return = new(5, "Saund/Other/Return");
    public static readonly EffectSound Drop = new(8, "Saund/Other/Drop");

    public static readonly IReadOnlyList<EffectSound> All = [Muve, Particle, ParticleLong, Draw, Return, Drop];
}

/// <summary>The click sounds, by id.</summary>
public static class ClickSounds
{
    public const int Button = 0, ButtonLeftRight = 1;
}

/// <summary>The guests' voices and footsteps, by id in the player table.</summary>
public static class PlayerSounds
{
    public const int PlayerMuve = 0, Happy = 1, Sing = 2;
    /// <summary>Emotions 0 to 7 are ids 3 to 10.</summary>
    public const int Emotions_0 = 3, Emotions_7 = 10;
    /// <summary>The happy voice again, last in the table, so a draw over the emotions can land on it.</summary>
    public const int HappyAgain = 11;
    public const int Count = 12;
}
