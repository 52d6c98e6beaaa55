/*
 * Checks the level table against what is built from it or named after it: the controllers in the
 * scene, the tunes and effects of the sound manager, the folders on disk and the interfaces found
 * by reflection. Most tests walk LevelCatalog.Rows and look for each row's counterpart, so a new
 * room is covered once it has a row. Several also check the other way round, so that leftovers no
 * row accounts for fail too. The folder checks need the source tree beside the assets folder.
 */
using Confetti.Engine;

namespace Confetti.Game.Tests;

/// <summary>The level table is the one place a room is registered: everything else must follow it.</summary>
public class LevelCatalogTests
{
    [Fact]
    public void Rows_are_in_id_order_with_one_controller_each_and_a_tune_that_exists()
    {
        var rows = LevelCatalog.Rows;
        // Ids must run 0, 1, 2 and so on without gaps, because other tests here use an id directly
        // as an index and the row count as the first id past the end.
        Assert.Equal(Enumerable.Range(0, rows.Count), rows.Select(r => r.Id));
        Assert.Equal(rows.Count, rows.Select(r => r.Controller).Distinct().Count());
        Assert.All(rows, r => Assert.True(typeof(ILevel).IsAssignableFrom(r.Controller) && typeof(Component).IsAssignableFrom(r.Controller), r.Controller.Name));
        var res = new ResourceStore(new FileResourceSource(Party.AssetsRoot));
        Assert.All(LevelCatalog.MusicPaths, path => Assert.NotNull(res.LoadAudio(path)));
        Assert.All(rows.Where(r => r.ArtFolder is not null), r => Assert.True(Directory.Exists(Path.Combine(Party.AssetsRoot, r.ArtFolder!)), $"level {r.Id}: no assets/{r.ArtFolder}"));
    }

    [Fact]
    public void The_built_party_holds_each_row_s_controller_once_bound_as_the_current_level()
    {
        using var p = new Party();
        foreach (var row in LevelCatalog.Rows)
        {
            // Inactive objects are searched as well, since only the current room is showing; the
            // same instance must then be what the sequencer returns for the id.
            var found = p.World.FindObjectsOfType<Component>(includeInactive: true).Where(row.Controller.IsInstanceOfType).ToList();
            Assert.Single(found);
            Assert.Same(found[0], C_GameMananger.Level(row.Id));
        }
        // One below the first id and one past the last give null instead of throwing.
        Assert.Null(C_GameMananger.Level(-1));
        Assert.Null(C_GameMananger.Level(LevelCatalog.Rows.Count));
    }

    [Fact]
    public void The_sound_manager_plays_the_table_s_tune_for_each_level_and_the_end_tune_past_the_last()
    {
        using var p = new Party();
        var s = C_SaundMananger.mc_this!;
        var res = p.World.Resources;
        // The extra slot, after those of the rows, holds the end tune.
        Assert.Equal(LevelCatalog.Rows.Count + 1, s.ma_bgClip.Length);
        foreach (var row in LevelCatalog.Rows)
            Assert.Equal(res.LoadAudio(row.Music)!.Name, s.ma_bgClip[row.Id]!.Name);
        Assert.Equal(res.LoadAudio(LevelCatalog.EndMusic)!.Name, s.ma_bgClip[LevelCatalog.EndMusicId]!.Name);
    }

    [Fact]
    public void The_effect_table_holds_the_shared_sounds_and_each_room_s_own_at_their_ids()
    {
        string[] party =
        {
            "Muve", "Particle", "ParticleLong", "Draw", "Blesk", "Return", "Wisp", "Board", "Drop", "Egg", "MuveItem", "Sugar",
            "Mixer", "Spon", "WorkSpon", "Testo", "WispTable", "DropStove", "DoorStoveClose", "DoorStoveOpen", "StoveWork",
            "CutTort", "TortMuve", "Cream", "Dres", "Bell", "DoorGiftsOpen", "DoorGiftsClose", "Gifts", "GiftsOpen", "Chocolad", "Balon",
            "Album", "Page",
        };
        // Position is the effect id, so the order of the list above matters: inserting a name in
        // the middle shifts the ids of all that follow. Counting from zero, "Bell" is entry 25,
        // which the next line ties to the room's own enum.
        Assert.Equal(party.Select(n => "Saund/Other/" + n), C_SaundMananger.EffectPaths);
        Assert.Equal(25, (int)Levels.Gifts.GiftsSounds.Bell);
        // a sound is the room's own only where no other room plays it
        Assert.DoesNotContain(CoreSounds.All, s => LevelCatalog.Rows.Any(r => r.Sounds.Contains(s)));
    }

    [Fact]
    public void An_effect_id_declared_twice_is_refused_and_one_nobody_declares_is_silent()
    {
        // The table is as long as the highest id plus one, whatever order the entries come in: ids
        // 2 and 0 give three slots, with null in slot 1.
        Assert.Throws<InvalidOperationException>(() => C_SaundMananger.EffectTable([new(3, "Saund/Other/Draw"), new(3, "Saund/Other/Wisp")]));
        Assert.Equal(new[] { "Saund/Other/Muve", null, "Saund/Other/ParticleLong" }, C_SaundMananger.EffectTable([new(2, "Saund/Other/ParticleLong"), new(0, "Saund/Other/Muve")]));
    }

    /// <summary>Art folders no room owns: the shared services', the guests' (they go with the player) and the sounds.</summary>
    private static readonly string[] s_sharedArt = { "Ads", "Core", "Player", "Saund" };

    [Fact]
    public void Each_room_has_one_name_for_its_code_folder_namespace_art_and_tests()
    {
        var root = Path.GetDirectoryName(Party.AssetsRoot)!;
        foreach (var room in LevelCatalog.Rows)
        {
            // The name is the last part of the row type's own namespace: a row in
            // Confetti.Game.Levels.Kitchen gives "Kitchen", which must also be its art and tests
            // folder, while its code folder is the lower-case "kitchen".
            var name = room.GetType().Namespace!.Split('.')[^1];
            Assert.Equal("Confetti.Game.Levels." + name, room.Controller.Namespace);
            Assert.Equal(name, room.ArtFolder);
            Assert.True(File.Exists(Path.Combine(root, "src", "Confetti.Game", "levels", name.ToLowerInvariant(), "Manifest.cs")), $"{name}: no levels/{name.ToLowerInvariant()}/Manifest.cs");
            Assert.True(Directory.Exists(Path.Combine(root, "tests", "Confetti.Game.Tests", name)), $"{name}: no tests folder");
        }
        // The reverse check: an art folder that neither a row nor the shared list names fails the
        // test.
        var owned = LevelCatalog.Rows.Select(r => r.ArtFolder).Concat(s_sharedArt).ToHashSet();
        Assert.All(Directory.EnumerateDirectories(Party.AssetsRoot).Select(d => Path.GetFileName(d)!), f => Assert.Contains(f, owned));
    }

    [Fact]
    public void A_room_declares_every_shared_hook_it_implements_and_what_it_leaves_in_the_party_s_memory()
    {
        var game = typeof(LevelCatalog).Assembly.GetTypes();
        // Maps each property declared on PartyMemory itself to its type; a room's Remembers
        // entries are keys into this, so a misspelt one throws at the lookup below.
        var memory = typeof(PartyMemory).GetProperties().Where(p => p.DeclaringType == typeof(PartyMemory)).ToDictionary(p => p.Name, p => p.PropertyType);
        foreach (var room in LevelCatalog.Rows)
        {
            var ns = room.Controller.Namespace;
            // A shared hook is an interface living in the same namespace as ILevel, other than
            // ILevel itself, so a new one put there is checked without changing this test.
            bool Shared(Type i) => i.Namespace == typeof(ILevel).Namespace && i != typeof(ILevel);
            var implemented = game.Where(t => t.Namespace == ns).SelectMany(t => t.GetInterfaces()).Where(Shared).ToHashSet();
            // Declared hooks come from two sources: the interfaces of the row's hook objects, and
            // the types of the memory properties it fills where those are shared hooks. Sets are
            // compared, so an undeclared hook and one declared but not implemented both fail.
            var declared = room.Hooks.SelectMany(h => h.GetType().GetInterfaces()).Where(Shared)
                .Concat(room.Remembers.Select(r => memory[r]).Where(Shared)).ToHashSet();
            Assert.True(implemented.SetEquals(declared), $"{ns}: implements {string.Join(", ", implemented.Select(t => t.Name))}, declares {string.Join(", ", declared.Select(t => t.Name))}");
        }
        // Duplicates are kept on purpose: a property remembered by two rooms fails just as one
        // remembered by none does.
        Assert.Equal(memory.Keys.Order(), LevelCatalog.Rows.SelectMany(r => r.Remembers).Order());
        // each of the guests' hooks is offered by one room
        foreach (var hook in new[] { typeof(IGuestChoice), typeof(IGuestDressing), typeof(IGuestVisits), typeof(IGuestSong) })
            Assert.Single(LevelCatalog.Rows, r => r.Hooks.Any(hook.IsInstanceOfType));
    }
}
