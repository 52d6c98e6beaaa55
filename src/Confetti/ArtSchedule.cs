using Confetti.Engine;
using Confetti.Game;

namespace Confetti;

/// <summary>
/// Which art the window should have on the GPU: the current room's and the next one's (uploaded while the
/// player is still in this room, so the next is ready before the curtain opens on it), and art no room
/// owns (the curtain, buttons, adverts). A room's folder is its row's art folder in the level table.
/// </summary>
internal static class ArtSchedule
{
    public static bool WantedSoon(Texture2D art) => WantedSoon(art.Name, C_GameMananger.mc_this?.m_idLevel ?? 0);

    /// <summary>The tune of this room and of the next (the menu's again after the last room).</summary>
    public static bool WantedSoon(AudioClip sound) => TuneWantedSoon(sound.Name, C_GameMananger.mc_this?.m_idLevel ?? 0);

    internal static bool TuneWantedSoon(string path, int level)
    {
        var tunes = LevelCatalog.MusicPaths;
        int next = level + 1 < tunes.Count ? level + 1 : 0;
        return path == tunes[Math.Clamp(level, 0, tunes.Count - 1)] || path == tunes[next] || (next == tunes.Count - 1 && path == tunes[0])
            || (path == LevelCatalog.EndMusic && (PlaysEndTune(level) || PlaysEndTune(next)));
    }

    // The garland workshop plays the end tune in its own stages: made ahead of them like its own tune, and
    // kept through the room, not made on the main thread when a stage starts it (and again when it comes back).
    private static bool PlaysEndTune(int level) => LevelCatalog.Row(level)?.Controller == typeof(C_MG_Garlands);

    internal static bool WantedSoon(string path, int level)
    {
        int count = LevelCatalog.Rows.Count;
        int next = (level + 1) % count; // after the last room the party starts again at the menu
        bool owned = false;
        foreach (var row in LevelCatalog.Rows)
        {
            if (row.ArtFolder is not { Length: > 0 } folder || !path.StartsWith(folder + "/", StringComparison.Ordinal)) continue;
            if (row.Id == level || row.Id == next) return true;
            owned = true;
        }
        return !owned;
    }
}
