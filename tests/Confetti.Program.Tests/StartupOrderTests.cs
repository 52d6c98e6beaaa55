using Confetti.Desktop;
using Confetti.Engine;
using Confetti.Game.Levels.Garlands;
using Confetti.Game;

namespace Confetti.AppTests;

public class StartupOrderTests
{
    [Theory]
    // In the menu the guest choice is next; a room two ahead waits; art no room owns is always wanted.
    [InlineData("Menu/Background", 0, true)]
    [InlineData("Player/Guest_0/Body", 0, true)]
    [InlineData("Drawing/Board", 0, false)]
    [InlineData("Core/Curtain", 0, true)]
    [InlineData("Ads/HouseAdvert_1", 5, true)]
    [InlineData("Ads/Banner", 0, true)]
    // A full-screen advert is first shown after the guest choice: its picture waits until the menu is left.
    [InlineData("Ads/HouseAdvert_0", 0, false)]
    [InlineData("Ads/HouseAdvert_0", 1, true)]
    [InlineData("Ads/HouseAdvert_1", 10, true)]
    // In the guest choice the drawing board is two rooms on (a stand-in comes between); the menu is behind.
    [InlineData("Drawing/Board", 1, false)]
    [InlineData("Drawing/Board", 2, true)]
    [InlineData("Drawing/Board", 3, true)]
    [InlineData("Drawing/Board", 4, false)]
    [InlineData("Menu/Background", 3, false)]
    // The guest choice's own art is ready in the menu; the menu's room is not kept in the choice.
    [InlineData("ChoosePlayer/Choose_Background", 0, true)]
    [InlineData("ChoosePlayer/Choose_Background", 1, true)]
    [InlineData("ChoosePlayer/Balloon_1", 1, true)]
    [InlineData("Menu/Background", 1, false)]
    [InlineData("ChoosePlayer/Choose_Background", 2, false)]
    // After the last room the party starts again at the menu.
    [InlineData("Menu/Background", 10, true)]
    // The guests go with the player through the rooms; the finale shows the decorated cake.
    [InlineData("Player/Guest_0/Body", 5, true)]
    [InlineData("Player/Dress/Boy_2", 10, true)]
    [InlineData("CakeDecor/Plate", 9, true)]
    [InlineData("CakeDecor/Plate", 10, true)]
    [InlineData("CakeDecor/Plate", 4, false)]
    // The stove bakes the kitchen's tin; the kitchen's room stays behind.
    [InlineData("Kitchen/Tin", 6, true)]
    [InlineData("Kitchen/TinDough", 6, true)]
    [InlineData("Kitchen/Table", 6, false)]
    [InlineData("Stove/Stove", 5, true)]
    public void The_window_keeps_the_art_of_this_room_and_the_next(string path, int level, bool wanted)
    {
        Assert.Equal(wanted, ArtSchedule.WantedSoon(path, level));
    }

    [Fact]
    public void The_tunes_kept_are_this_rooms_the_next_ones_and_the_menus()
    {
        var tunes = LevelCatalog.MusicPaths;
        for (int level = 0; level < tunes.Count; level++)
        {
            var kept = tunes.Distinct().Where(t => ArtSchedule.TuneWantedSoon(t, level)).ToHashSet();
            Assert.Contains(tunes[level], kept);
            Assert.Contains(tunes[(level + 1) % tunes.Count], kept);
            Assert.Contains(tunes[0], kept); // home and the reload come back to it at any time
            Assert.True(kept.Except(new[] { LevelCatalog.EndMusic }).Count() <= 3, $"level {level} keeps {string.Join(", ", kept)}");
        }
    }

    [Theory]
    [InlineData(1, true)]   // ready before the curtain opens on the workshop
    [InlineData(2, true)]   // kept through the workshop, whose stages switch to it and back
    [InlineData(3, false)]
    [InlineData(5, false)]
    public void The_end_tune_is_kept_around_the_garland_workshop_whose_stages_play_it(int level, bool wanted)
    {
        Assert.Equal(typeof(C_MG_Garlands), LevelCatalog.Row(2)?.Controller);
        Assert.Equal(wanted, ArtSchedule.TuneWantedSoon(LevelCatalog.EndMusic, level));
    }

    [Theory]
    [InlineData(60, 0, 60)]    // the display's rate cannot be read
    [InlineData(60, 144, 60)]  // a fast display: the setting caps it
    [InlineData(60, 50, 50)]   // a slow display sets the pace
    [InlineData(0, 144, 144)]  // no cap: the display's rate
    [InlineData(0, 0, 60)]
    [InlineData(30, 60, 30)]
    public void The_loop_runs_at_the_displays_rate_capped_by_the_setting(int maxFps, int displayHz, double expected)
    {
        Assert.Equal(expected, FramePacer.ChooseRate(maxFps, displayHz));
    }

    [Fact]
    public void The_pacer_holds_frames_to_their_interval_without_drifting()
    {
        var pacer = new FramePacer(100);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 30; i++) pacer.Wait();
        // 30 frames of 10 ms: never early, and a late frame is not made up for with a burst.
        Assert.InRange(clock.Elapsed.TotalMilliseconds, 290, 600);
    }
}
