/*
 * Holds the level table, the built scene and the sound manager to one another. The table is first
 * checked by itself for ids, controller types, music and art folders; then a Party is built and
 * each row is looked up in the scene and in the music list. Because the tests loop over the rows,
 * a new room is covered without editing them.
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
        // An id doubles as the row's position, so ids must run 0, 1, 2 and on without a gap or a
        // repeat.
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
            // Inactive objects are included because rooms other than the current one are hidden;
            // without them their controllers could be missed.
            var found = p.World.FindObjectsOfType<Component>(includeInactive: true).Where(row.Controller.IsInstanceOfType).ToList();
            Assert.Single(found);
            Assert.Same(found[0], C_GameMananger.Level(row.Id));
        }
        // Ids just outside the table, on either side, give null and do not throw.
        Assert.Null(C_GameMananger.Level(-1));
        Assert.Null(C_GameMananger.Level(LevelCatalog.Rows.Count));
    }

    [Fact]
    public void The_sound_manager_plays_the_table_s_tune_for_each_level_and_the_end_tune_past_the_last()
    {
        using var p = new Party();
        var s = C_SaundMananger.mc_this!;
        var res = p.World.Resources;
        // One slot more than there are rooms: the extra one holds the end tune. Clips are compared
        // by name below, not by instance.
        Assert.Equal(LevelCatalog.Rows.Count + 1, s.ma_bgClip.Length);
        foreach (var row in LevelCatalog.Rows)
            Assert.Equal(res.LoadAudio(row.Music)!.Name, s.ma_bgClip[row.Id]!.Name);
        Assert.Equal(res.LoadAudio(LevelCatalog.EndMusic)!.Name, s.ma_bgClip[LevelCatalog.EndMusicId]!.Name);
    }
}
