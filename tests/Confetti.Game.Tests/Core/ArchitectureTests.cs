namespace Confetti.Game.Tests;

/// <summary>
/// The rooms' bounds, read from the compiled game: a room (<c>Confetti.Game.Levels.&lt;Room&gt;</c>) uses
/// its own types, the shared code (core, the guests, painting: <c>Confetti.Game</c>,
/// <c>PlenkoProject.PluginDrawing</c>) and the engine, and meets other rooms only through the shared
/// hooks and the party's memory. The shared code names no room, except the level list's one line each.
/// </summary>
public class ArchitectureTests
{
    private const string Rooms = "Confetti.Game.Levels.";

    /// <summary>Namespaces of the game a room may use besides its own.</summary>
    private static readonly string[] s_shared = { "Confetti.Game", "PlenkoProject.PluginDrawing", "" };

    private static readonly Lazy<IReadOnlyDictionary<string, IReadOnlySet<string>>> s_uses =
        new(() => new TypeReferences(typeof(C_GameMananger).Assembly.Location).Uses());

    private static string? RoomOf(string type) =>
        TypeReferences.NamespaceOf(type) is var ns && ns.StartsWith(Rooms, StringComparison.Ordinal) ? ns[Rooms.Length..].Split('.')[0] : null;

    /// <summary>Every use of a type that breaks the rule, as "user -> used".</summary>
    internal static List<string> Breaches(IReadOnlyDictionary<string, IReadOnlySet<string>> uses)
    {
        var manifests = typeof(RoomManifest).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(RoomManifest))).Select(t => t.FullName!).ToHashSet();
        var breaches = new List<string>();
        foreach (var (user, used) in uses)
        {
            var room = RoomOf(user);
            foreach (var u in used)
            {
                var other = RoomOf(u);
                bool fine = room is not null
                    ? other == room || (other is null && s_shared.Contains(TypeReferences.NamespaceOf(u)))
                    : other is null || (user == typeof(LevelCatalog).FullName && manifests.Contains(u));
                if (!fine) breaches.Add($"{user} -> {u}");
            }
        }
        breaches.Sort(StringComparer.Ordinal);
        return breaches;
    }

    [Fact]
    public void A_room_uses_only_itself_the_shared_code_and_the_engine_and_the_shared_code_names_no_room()
    {
        var breaches = Breaches(s_uses.Value);
        Assert.True(breaches.Count == 0, "uses outside the rooms' bounds:\n" + string.Join("\n", breaches));
    }

    [Fact]
    public void The_reading_sees_every_room_and_what_each_one_uses()
    {
        var uses = s_uses.Value;
        var rooms = uses.Keys.Select(RoomOf).OfType<string>().ToHashSet();
        Assert.Equal(LevelCatalog.Rows.Select(r => RoomOf(r.Controller.FullName!)).OfType<string>().ToHashSet(), rooms);
        // a room's controller reaches the sequencer, the buttons and its own components
        Assert.Contains(typeof(C_GameMananger).FullName!, uses[typeof(Levels.Gifts.C_MG_Gifts).FullName!]);
        Assert.Contains(typeof(Levels.Gifts.C_Door).FullName!, uses[typeof(Levels.Gifts.GiftsAuthoring).FullName!]);
        // read from inside a routine's body, which the compiler makes a nested type of its own
        Assert.Contains(typeof(C_GameMananger).FullName!, uses[typeof(Levels.Stove.C_MG_Stove).FullName!]);
    }

    [Theory]
    // room to another room
    [InlineData("Confetti.Game.Levels.Room.C_MG_RoomDecor", "Confetti.Game.Levels.Garlands.C_MG_Latters", true)]
    // shared code to a room
    [InlineData("Confetti.Game.C_Player", "Confetti.Game.Levels.Gifts.C_MG_Gifts", true)]
    // a room to the adverts, which only the sequencer shows
    [InlineData("Confetti.Game.Levels.Menu.C_MG_Start", "AdsPlugin.AdsPlugin", true)]
    // the level list to a room's controller rather than its manifest
    [InlineData("Confetti.Game.LevelCatalog", "Confetti.Game.Levels.Gifts.C_MG_Gifts", true)]
    [InlineData("Confetti.Game.LevelCatalog", "Confetti.Game.Levels.Gifts.Manifest", false)]
    [InlineData("Confetti.Game.Levels.Gifts.C_Bell", "Confetti.Game.Levels.Gifts.C_Door", false)]
    [InlineData("Confetti.Game.Levels.Gifts.C_Bell", "Confetti.Game.C_SaundMananger", false)]
    [InlineData("Confetti.Game.Levels.Drawing.C_DrawBoard", "PlenkoProject.PluginDrawing.Drawing", false)]
    public void The_rule_catches_a_tie_it_does_not_allow(string user, string used, bool breach)
    {
        var uses = new Dictionary<string, IReadOnlySet<string>> { [user] = new HashSet<string> { used } };
        Assert.Equal(breach, Breaches(uses).Count == 1);
    }
}
