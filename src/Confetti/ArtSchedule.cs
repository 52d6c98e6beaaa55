using Confetti.Engine;
using Confetti.Game;

namespace Confetti;

/// <summary>
/// Which art the window should have on the GPU: the current room's (with what it borrows from other rooms)
/// and art no room owns (the curtain, buttons, adverts, and from the guest choice on the guests, who go
/// with the player through the party). The schedule is told the next level as the child presses next, so
/// the next room's art goes up while the curtain closes on this one, read from the raster cache (where the
/// background drawing put it long before) a few pictures at a time: a child who stays in a room a long
/// while, on the menu above all, holds only that room. The tunes and a room's own sounds are made a room
/// ahead (<see cref="SoundWantedSoon"/>): making a tune takes longer than a curtain. A room's folder and
/// what it borrows are in its manifest.
/// </summary>
internal static class ArtSchedule
{
    private static int s_level;

    /// <summary>
    /// The level the party is in, as the window's thread last said (it tells the schedule every frame). The
    /// schedule is asked from the art and sound threads too, so it keeps this copy rather than read the game.
    /// </summary>
    public static int Level
    {
        get => Volatile.Read(ref s_level);
        set => Volatile.Write(ref s_level, value);
    }

    public static bool WantedSoon(Texture2D art) => WantedSoon(art.Name, Level);

    /// <summary>
    /// The tune of this room and of the next, and the menu's, which is kept throughout: the party comes back
    /// to it after the last room and whenever home is pressed, and making a tune again holds tens of MB of
    /// scratch for a moment (at the finale that was the party's peak of memory).
    /// </summary>
    public static bool WantedSoon(AudioClip sound) => SoundWantedSoon(sound.Name, Level);

    private static readonly HashSet<string> s_tunes = LevelCatalog.MusicPaths.Concat(LevelCatalog.Rows.SelectMany(r => r.AlsoPlays)).ToHashSet();

    /// <summary>
    /// A sound is made while it is wanted soon: a tune as <see cref="TuneWantedSoon"/> says, an effect only one
    /// room plays (its manifest's sounds) while that room is on or next, and the others (the buttons' clicks,
    /// the guests' voices, what every room plays) all the time.
    /// </summary>
    internal static bool SoundWantedSoon(string path, int level)
    {
        if (s_tunes.Contains(path)) return TuneWantedSoon(path, level);
        int next = (level + 1) % LevelCatalog.Rows.Count;
        bool owned = false;
        foreach (var row in LevelCatalog.Rows)
            foreach (var sound in row.Sounds)
            {
                if (sound.Path != path) continue;
                if (row.Id == level || row.Id == next) return true;
                owned = true;
            }
        return !owned;
    }

    internal static bool TuneWantedSoon(string path, int level)
    {
        var tunes = LevelCatalog.MusicPaths;
        int next = level + 1 < tunes.Count ? level + 1 : 0;
        return path == tunes[Math.Clamp(level, 0, tunes.Count - 1)] || path == tunes[next] || path == tunes[0]
            || AlsoPlays(level, path) || AlsoPlays(next, path);
    }

    /// <summary>Art a room shows from another room's folder (its manifest says which), wanted with the room's own.</summary>
    private static bool ShownAcrossRooms(string path, int level)
    {
        if (LevelCatalog.Row(level) is not { } room) return false;
        foreach (var art in room.BorrowedArt)
            if (art.EndsWith('/') ? path.StartsWith(art, StringComparison.Ordinal) : path == art) return true;
        return false;
    }

    // A room that switches tunes by itself (the garland workshop's stages) has them made ahead like its own
    // tune and kept through the room, not made on the main thread when it starts one (and again when it comes back).
    private static bool AlsoPlays(int level, string path) => LevelCatalog.Row(level)?.AlsoPlays.Contains(path) ?? false;

    internal static bool WantedSoon(string path, int level)
    {
        // A full-screen advert is shown at a break between rooms, never at the first one (out of the menu),
        // so the first is once the room after the menu is left. Its picture is asked for as soon as the advert
        // loads, in the menu's first second, and waits in the raster cache until the menu is left.
        if (AdsPlugin.AdMobAds.AdService.IsHouseAdvert(path)) return level > 0;
        // The menu shows no guest.
        if (level == 0 && path.StartsWith(PuppetArt.GuestFolder, StringComparison.Ordinal)) return false;
        if (ShownAcrossRooms(path, level)) return true;
        bool owned = false;
        foreach (var row in LevelCatalog.Rows)
        {
            if (row.ArtFolder is not { Length: > 0 } folder || !path.StartsWith(folder + "/", StringComparison.Ordinal)) continue;
            if (row.Id == level) return true;
            owned = true;
        }
        return !owned;
    }
}
