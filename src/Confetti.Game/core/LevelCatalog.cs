namespace Confetti.Game;

/// <summary>
/// The party's rooms in order, one manifest each; a room's level id is its place here. The sequencer,
/// the sound manager's tables, the scene build, the art schedule, the settings, the autoplayer and the
/// tests all read it: a new room is its folder plus its line here.
/// </summary>
public static class LevelCatalog
{
    public static readonly IReadOnlyList<RoomManifest> Rows = Number(
    [
        new Levels.Menu.Manifest(),
        new Levels.ChoosePlayer.Manifest(),
        new Levels.Garlands.Manifest(),
        new Levels.Drawing.Manifest(),
        new Levels.Room.Manifest(),
        new Levels.Kitchen.Manifest(),
        new Levels.Stove.Manifest(),
        new Levels.CakeDecor.Manifest(),
        new Levels.Dressing.Manifest(),
        new Levels.Gifts.Manifest(),
        new Levels.Final.Manifest(),
    ]);

    private static RoomManifest[] Number(RoomManifest[] rooms)
    {
        for (int i = 0; i < rooms.Length; i++) rooms[i].Id = i;
        return rooms;
    }

    /// <summary>Music after the last level (on the way to the reload); the garland workshop's stages use it too.</summary>
    public const string EndMusic = "Saund/BG/BG_2_1";

    /// <summary>Id of the last level; one step past it reloads the party.</summary>
    public static int LastLevel => Rows.Count - 1;

    /// <summary>Music id of <see cref="EndMusic"/>: the id of the step past the last level.</summary>
    public static int EndMusicId => Rows.Count;

    /// <summary>The sound manager's music table, by music id.</summary>
    public static IReadOnlyList<string> MusicPaths { get; } = Rows.Select(r => r.Music).Append(EndMusic).ToArray();

    /// <summary>The level id of the room whose controller is <typeparamref name="T"/>.</summary>
    public static int IdOf<T>() where T : ILevel => IdOf(typeof(T));

    public static int IdOf(Type controller) =>
        Rows.FirstOrDefault(r => r.Controller == controller)?.Id ?? throw new ArgumentException($"{controller.Name} is no room's controller");

    /// <summary>The room whose controller is <typeparamref name="T"/>.</summary>
    public static RoomManifest Of<T>() where T : ILevel => Rows[IdOf<T>()];

    /// <summary>The live level controller that offers <typeparamref name="T"/> (guests reach rooms this way).</summary>
    public static T? Live<T>() where T : class
    {
        foreach (var row in Rows)
            if (typeof(T).IsAssignableFrom(row.Controller) && row.Current() is T live) return live;
        return null;
    }

    /// <summary>The hook a room offers for <typeparamref name="T"/>, or null when no room of the party offers one.</summary>
    public static T? Hook<T>() where T : class
    {
        foreach (var row in Rows)
            foreach (var hook in row.Hooks)
                if (hook is T t) return t;
        return null;
    }

    public static RoomManifest? Row(int id) => (uint)id < (uint)Rows.Count ? Rows[id] : null;

    /// <summary>Seconds the tune of music id <paramref name="id"/> waits in silence before fading in.</summary>
    public static float MusicDelay(int id) => Row(id)?.MusicDelay ?? 0;
}
