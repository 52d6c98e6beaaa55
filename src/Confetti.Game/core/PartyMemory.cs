namespace Confetti.Game;

/// <summary>
/// What one room leaves for the rooms after it: the word painted in the garland workshop and the picture
/// painted on the drawing board (both shown again in the decorated room), the colour of the dough made in
/// the kitchen (baked in the stove, the cake's sponge), the cake decorated in the cake room (carried into
/// the finale) and what the finale does once the cake's candles are out. A room fills its entry when it is
/// built; another reads it while it plays. It is part of the scene, so a reload forgets it with everything else.
/// </summary>
public sealed class PartyMemory : Component
{
    private Func<IReadOnlyList<PartyLetter?>>? _letters;

    /// <summary>The party's memory in <paramref name="world"/>'s scene, or null in a scene without one.</summary>
    public static PartyMemory? Of(World world) => world.FindObjectOfType<PartyMemory>(includeInactive: true);

    /// <summary>The painted word, letter by letter in its order, as it is now (null for a letter not painted).</summary>
    public IReadOnlyList<PartyLetter?> Letters => _letters?.Invoke() ?? [];

    /// <summary>Where <see cref="Letters"/> reads the word from.</summary>
    public void KeepLetters(Func<IReadOnlyList<PartyLetter?>> letters) => _letters = letters;

    /// <summary>The sponge of a cake whose dough was never made: a plain golden one.</summary>
    public static readonly Color PlainDough = Color.FromHex("#FADBAB");

    /// <summary>The colour of the dough as it went into the tin; the tin, the baked cake and its layers show it.</summary>
    public Color Dough { get; set; } = PlainDough;

    /// <summary>The decorated cake.</summary>
    public IPartyCake? Cake { get; set; }

    /// <summary>Called when the cake's last candle is blown out, and at once for a cake without candles.</summary>
    public Action? CandlesOut { get; set; }

    /// <summary>The picture painted on the drawing board, as the child left it (null until the board is left).</summary>
    public Sprite? Drawing { get; set; }
}

/// <summary>A letter of the painted word: its picture with the child's paint, and the sequins shaken onto it.</summary>
public sealed record PartyLetter(Sprite Picture, IReadOnlyList<PartySequin> Sequins);

/// <summary>A sequin on a letter: where it lies from the picture's middle (world units at the picture's own size) and its colour.</summary>
public readonly record struct PartySequin(Vector2 At, Color Colour);

/// <summary>The cake decorated in the cake room, as the finale sees it.</summary>
public interface IPartyCake
{
    /// <summary>Where the cake stands in the finale.</summary>
    void SetFinalePlace(GameObject place);

    /// <summary>The finale opens: the cake comes to the party table and its candles are lit.</summary>
    void f_FinalLevel();

    /// <summary>The flames still burning on the cake, in the order the candles were put on.</summary>
    IReadOnlyList<GameObject> Flames { get; }
}
