using Confetti.Desktop;
using Confetti.Engine;
using Confetti.Game.Levels.CakeDecor;
using Confetti.Game.Levels.ChoosePlayer;
using Confetti.Game.Levels.Drawing;
using Confetti.Game.Levels.Final;
using Confetti.Game.Levels.Garlands;
using Confetti.Game.Levels.Gifts;
using Confetti.Game.Levels.Kitchen;
using Confetti.Game.Levels.Menu;
using Confetti.Game.Levels.Room;
using Confetti.Game.Levels.Stove;
using Confetti.Game;

namespace Confetti.AppTests;

public class StartupOrderTests
{
    [Theory]
    // Art no room owns is always wanted, but for the guests on the menu, which shows none.
    [InlineData("Menu/Background", typeof(C_MG_Start), true)]
    [InlineData("Core/Curtain", typeof(C_MG_Start), true)]
    [InlineData("Core/Button_Play", typeof(C_MG_Start), true)]
    [InlineData("Ads/Banner", typeof(C_MG_Start), true)]
    [InlineData("Player/Guest_0/Body", typeof(C_MG_Start), false)]
    [InlineData("Player/Guest_2/HairBack", typeof(C_MG_ChoosePlayer), true)]
    [InlineData("Player/Guest_0/Body", typeof(C_MG_MakeCake), true)]
    [InlineData("Player/Dress/Boy_2", typeof(C_MG_Final), true)]
    // A full-screen advert is first shown after the guest choice: its picture waits until the menu is left.
    [InlineData("Ads/HouseAdvert_0", typeof(C_MG_Start), false)]
    [InlineData("Ads/HouseAdvert_0", typeof(C_MG_ChoosePlayer), true)]
    [InlineData("Ads/HouseAdvert_1", typeof(C_MG_MakeCake), true)]
    [InlineData("Ads/HouseAdvert_1", typeof(C_MG_Final), true)]
    // Only the room the party is in: the next one goes up as the curtain closes on this one (the schedule
    // is told the next level at the press), and the one left goes.
    [InlineData("ChoosePlayer/Choose_Background", typeof(C_MG_Start), false)]
    [InlineData("ChoosePlayer/Choose_Background", typeof(C_MG_ChoosePlayer), true)]
    [InlineData("ChoosePlayer/Balloon_1", typeof(C_MG_ChoosePlayer), true)]
    [InlineData("ChoosePlayer/Choose_Background", typeof(C_MG_Garlands), false)]
    [InlineData("Menu/Background", typeof(C_MG_ChoosePlayer), false)]
    [InlineData("Drawing/Board", typeof(C_MG_Start), false)]
    [InlineData("Drawing/Board", typeof(C_MG_Garlands), false)]
    [InlineData("Drawing/Board", typeof(C_MG_DrawingBoard), true)]
    [InlineData("Drawing/Board", typeof(C_MG_RoomDecor), false)]
    [InlineData("Stove/Stove", typeof(C_MG_MakeCake), false)]
    [InlineData("Stove/Stove", typeof(C_MG_Stove), true)]
    [InlineData("Menu/Background", typeof(C_MG_Final), false)]
    // What a room borrows comes with it: the finale shows the decorated cake, the stove bakes the kitchen's tin.
    [InlineData("CakeDecor/Plate", typeof(C_MG_CakeMode), true)]
    [InlineData("CakeDecor/Plate", typeof(C_MG_Final), true)]
    [InlineData("CakeDecor/Plate", typeof(C_MG_Gifts), false)]
    [InlineData("Kitchen/Tin", typeof(C_MG_Stove), true)]
    [InlineData("Kitchen/TinDough", typeof(C_MG_Stove), true)]
    [InlineData("Kitchen/Table", typeof(C_MG_Stove), false)]
    public void The_window_keeps_the_art_of_the_room_it_is_in(string path, Type room, bool wanted)
    {
        Assert.Equal(wanted, ArtSchedule.WantedSoon(path, LevelCatalog.IdOf(room)));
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
    // A room's own effects are made while it is on or next; the clicks are wanted everywhere; a room's tune
    // goes by the tunes' rule.
    [InlineData("Saund/Other/Egg", typeof(C_MG_Start), false)]
    [InlineData("Saund/Other/Egg", typeof(C_MG_RoomDecor), true)]
    [InlineData("Saund/Other/Egg", typeof(C_MG_MakeCake), true)]
    [InlineData("Saund/Other/Egg", typeof(C_MG_Stove), false)]
    [InlineData("Saund/UI/Button", typeof(C_MG_Start), true)]
    [InlineData("Saund/UI/Button", typeof(C_MG_Final), true)]
    public void A_sound_is_made_while_the_rooms_that_play_it_are_near(string path, Type room, bool wanted)
    {
        Assert.Equal(wanted, ArtSchedule.SoundWantedSoon(path, LevelCatalog.IdOf(room)));
        foreach (var tune in LevelCatalog.MusicPaths)
            Assert.Equal(ArtSchedule.TuneWantedSoon(tune, LevelCatalog.IdOf(room)), ArtSchedule.SoundWantedSoon(tune, LevelCatalog.IdOf(room)));
    }

    [Theory]
    [InlineData(typeof(C_MG_ChoosePlayer), true)]   // ready before the curtain opens on the workshop
    [InlineData(typeof(C_MG_Garlands), true)]   // kept through the workshop, whose stages switch to it and back
    [InlineData(typeof(C_MG_DrawingBoard), false)]
    [InlineData(typeof(C_MG_MakeCake), false)]
    public void The_end_tune_is_kept_around_the_garland_workshop_whose_stages_play_it(Type room, bool wanted)
    {
        Assert.Contains(LevelCatalog.EndMusic, LevelCatalog.Of<C_MG_Garlands>().AlsoPlays);
        Assert.Equal(wanted, ArtSchedule.TuneWantedSoon(LevelCatalog.EndMusic, LevelCatalog.IdOf(room)));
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
