using System.Collections;
using System.Reflection;
using Confetti.Engine;
using Confetti.Game.Levels.CakeDecor;
using Confetti.Game.Levels.ChoosePlayer;
using Confetti.Game.Levels.Drawing;
using Confetti.Game.Levels.Dressing;
using Confetti.Game.Levels.Final;
using Confetti.Game.Levels.Garlands;
using Confetti.Game.Levels.Gifts;
using Confetti.Game.Levels.Kitchen;
using Confetti.Game.Levels.Menu;
using Confetti.Game.Levels.Room;
using Confetti.Game.Levels.Stove;

namespace Confetti.Game;

/// <summary>
/// One row of the party: the level's id, its controller, the authoring that builds its room, the tune
/// that plays when the curtain closes on the way in, the scripted play of the autoplayer and the asset
/// folder its art lives in.
/// </summary>
public sealed record LevelRow
{
    public required int Id { get; init; }
    public required Type Controller { get; init; }
    /// <summary>Builds the room into the scene; null for a level whose objects another row builds.</summary>
    public Action<World>? Build { get; init; }
    /// <summary>Resource path of the level's music (music id = level id).</summary>
    public required string Music { get; init; }
    /// <summary>Seconds the new tune stays silent after the fade-out before it fades in.</summary>
    public float MusicDelay { get; init; }
    /// <summary>The autoplayer's play; null means "press next when it is offered".</summary>
    public Func<AutoPlayer, IEnumerator>? Play { get; init; }
    /// <summary>Folder under <c>assets/</c> holding the room's art, checked by the art tests.</summary>
    public string? ArtFolder { get; init; }
    /// <summary>Art the room shows from other folders: a path, or a folder ending in '/'.</summary>
    public IReadOnlyList<string>? BorrowedArt { get; init; }

    private Func<Component?>? _current;

    /// <summary>The controller's live current instance (its <c>mc_this</c>), or null.</summary>
    public ILevel? Current()
    {
        _current ??= CurrentOf(Controller);
        var c = _current();
        return c == null ? null : c as ILevel;
    }

    private static Func<Component?> CurrentOf(Type controller)
    {
        for (var t = controller; t is not null; t = t.BaseType)
            if (t.GetField("mc_this", BindingFlags.Public | BindingFlags.Static) is { } f && typeof(Component).IsAssignableFrom(f.FieldType))
                return () => f.GetValue(null) as Component;
        throw new InvalidOperationException($"{controller.Name} has no static mc_this");
    }

}

/// <summary>
/// The table of levels. The sequencer, the sound manager's music, the scene build, the autoplayer and
/// the tests all read it: a new room is its folder plus its row here.
/// </summary>
public static class LevelCatalog
{
    public static readonly IReadOnlyList<LevelRow> Rows = new LevelRow[]
    {
        new() { Id = 0, Controller = typeof(C_MG_Start), Build = w => MenuAuthoring.Build(w), Music = "Saund/BG/BG_0", Play = MenuAutoplay.Play, ArtFolder = "Menu" },
        new() { Id = 1, Controller = typeof(C_MG_ChoosePlayer), Build = w => ChoosePlayerAuthoring.Build(w), Music = "Saund/BG/BG_1", Play = ChoosePlayerAutoplay.Play, ArtFolder = "ChoosePlayer" },
        new() { Id = 2, Controller = typeof(C_MG_Garlands), Build = w => GarlandsAuthoring.Build(w), Music = "Saund/BG/BG_2", Play = GarlandsAutoplay.Play, ArtFolder = "Garlands" },
        new() { Id = 3, Controller = typeof(C_MG_DrawingBoard), Build = w => DrawingAuthoring.Build(w), Music = "Saund/BG/BG_2", Play = DrawingAutoplay.Play, ArtFolder = "Drawing" },
        new() { Id = 4, Controller = typeof(C_MG_RoomDecor), Build = w => RoomAuthoring.Build(w), Music = "Saund/BG/BG_3", Play = RoomAutoplay.Play, ArtFolder = "Room" },
        new() { Id = 5, Controller = typeof(C_MG_MakeCake), Build = w => KitchenAuthoring.Build(w), Music = "Saund/BG/BG_4", Play = KitchenAutoplay.Play, ArtFolder = "Kitchen" },
        new() { Id = 6, Controller = typeof(C_MG_Stove), Build = w => StoveAuthoring.Build(w), Music = "Saund/BG/BG_5", Play = StoveAutoplay.Play, ArtFolder = "Stove", BorrowedArt = ["Kitchen/Tin", "Kitchen/TinDough"] },
        new() { Id = 7, Controller = typeof(C_MG_CakeMode), Build = w => CakeDecorAuthoring.Build(w), Music = "Saund/BG/BG_6", Play = CakeDecorAutoplay.Play, ArtFolder = "CakeDecor" },
        new() { Id = 8, Controller = typeof(C_MG_Dressing), Build = w => DressingAuthoring.Build(w), Music = "Saund/BG/BG_7", Play = DressingAutoplay.Play, ArtFolder = "Dressing" },
        new() { Id = 9, Controller = typeof(C_MG_Gifts), Build = w => GiftsAuthoring.Build(w), Music = "Saund/BG/BG_8", Play = GiftsAutoplay.Play, ArtFolder = "Gifts" },
        new() { Id = 10, Controller = typeof(C_MG_Final), Build = w => FinalAuthoring.Build(w), Music = "Saund/BG/BG_9", MusicDelay = 18.5f, Play = FinalAutoplay.Play, ArtFolder = "Final", BorrowedArt = ["CakeDecor/"] },
    };

    /// <summary>Music after the last level (on the way to the reload); the garland workshop's stages use it too.</summary>
    public const string EndMusic = "Saund/BG/BG_2_1";

    /// <summary>Id of the last level; one step past it reloads the party.</summary>
    public static int LastLevel => Rows.Count - 1;

    /// <summary>Music id of <see cref="EndMusic"/>: the id of the step past the last level.</summary>
    public static int EndMusicId => Rows.Count;

    /// <summary>The sound manager's music table, by music id.</summary>
    public static IReadOnlyList<string> MusicPaths { get; } = Rows.Select(r => r.Music).Append(EndMusic).ToArray();

    /// <summary>The live level controller that offers <typeparamref name="T"/> (guests reach rooms this way).</summary>
    public static T? Live<T>() where T : class
    {
        foreach (var row in Rows)
            if (typeof(T).IsAssignableFrom(row.Controller) && row.Current() is T live) return live;
        return null;
    }

    public static LevelRow? Row(int id) => (uint)id < (uint)Rows.Count ? Rows[id] : null;

    /// <summary>Seconds the tune of music id <paramref name="id"/> waits in silence before fading in.</summary>
    public static float MusicDelay(int id) => Row(id)?.MusicDelay ?? 0;
}
