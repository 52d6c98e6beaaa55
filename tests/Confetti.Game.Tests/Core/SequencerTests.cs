/*
 * Drives the level sequencer through real transitions and checks what a player would notice: which
 * level shows, when the curtain is closed, when adverts are requested and when the scene reloads.
 * Controllers are reached through their static mc_this, which is read again after a reload. Advert
 * counters and the LevelOpened event are static as well, so the tests compare differences in the
 * counts and unsubscribe their handlers.
 */
using Confetti.Engine;
using Confetti.Game.Levels.ChoosePlayer;
using Confetti.Game.Levels.Menu;
using Ads = AdsPlugin.AdsPlugin;

namespace Confetti.Game.Tests;

public class SequencerTests
{
    [Fact]
    public void Scene_start_shows_the_menu_with_music_and_no_curtain()
    {
        using var p = new Party();
        Assert.Equal(0, p.LevelId);
        Assert.True(C_MG_Start.mc_this!.mh_bg!.ActiveInHierarchy);
        Assert.False(C_Preloader.mc_this!.mh_preloader!.ActiveSelf);
        Assert.Equal(0f, C_Preloader.mc_this.Opacity);
        var music = C_SaundMananger.mc_this!.ma_bgAudio!;
        Assert.True(music.IsPlaying);
        Assert.Same(C_SaundMananger.mc_this.ma_bgClip[0], music.Clip);
        // Starts at 1 because the menu is level 0; a level without a root object also counts as
        // not showing.
        for (int id = 1; id <= LevelCatalog.LastLevel; id++)
            Assert.False(Party.LevelRoot(id) is { ActiveInHierarchy: true }, $"level {id} is showing");
    }

    [Fact]
    public void A_transition_closes_the_curtain_in_about_1_25_s_and_opens_it_by_about_2_5_s()
    {
        using var p = new Party();
        var curtain = C_Preloader.mc_this!;
        p.Sequencer.f_NextLevel();
        Assert.True(curtain.mh_preloader!.ActiveSelf);

        // Just short of the swap: the curtain is nearly black, but the next level must still be
        // hidden, or the child would see it appear.
        p.Seconds(1.15f);
        Assert.InRange(curtain.Opacity, 0.85f, 0.99f);
        Assert.False(C_MG_ChoosePlayer.mc_this!.mh_bg!.ActiveSelf);

        p.Seconds(0.15f); // black now: the levels were swapped in the frame the curtain closed
        Assert.True(C_MG_ChoosePlayer.mc_this.mh_bg.ActiveSelf);
        Assert.False(C_MG_Start.mc_this!.mh_bg!.ActiveSelf);
        Assert.True(curtain.mh_preloader.ActiveSelf);

        // This reaches 2.4 s after the press, with the curtain still active; the further 0.2 s
        // below passes the 2.5 s mark, when it must be gone.
        p.Seconds(1.1f);
        Assert.True(curtain.mh_preloader.ActiveSelf);
        p.Seconds(0.2f);
        Assert.False(curtain.mh_preloader.ActiveSelf);
        Assert.Equal(0f, curtain.Opacity);
    }

    [Fact]
    public void No_advert_on_the_first_transition_after_a_load_then_one_per_transition_and_a_reload_after_the_last_level()
    {
        // Read before the party is built, since building it makes the banner request being
        // counted.
        int bannerBefore = Ads.BannerRequests;
        using var p = new Party();
        int banner0 = Ads.BannerRequests;
        int ads0 = Ads.InterstitialRequests;
        Assert.Equal(bannerBefore + 1, banner0); // the banner is asked for once, at scene start

        p.EnterLevel<C_MG_ChoosePlayer>();
        Assert.Equal(ads0, Ads.InterstitialRequests);
        for (int level = 2; level <= LevelCatalog.LastLevel; level++)
        {
            p.Sequencer.f_NextLevel();
            p.Until(() => p.Settled && p.LevelId == level, 5);
            // Level 1 came without an advert, so level 2 makes one request, level 3 two, and so
            // on.
            Assert.Equal(ads0 + level - 1, Ads.InterstitialRequests);
        }

        int loads = p.World.SceneLoads;
        p.Sequencer.f_NextLevel();
        p.Until(() => p.World.SceneLoads > loads, 5);
        // The loop made LastLevel - 1 requests; the transition that ends in the reload adds one
        // more.
        Assert.Equal(ads0 + LevelCatalog.LastLevel, Ads.InterstitialRequests);
        p.Step();
        Assert.Equal(0, p.LevelId);
        Assert.True(C_MG_Start.mc_this!.mh_bg!.ActiveInHierarchy);
        Assert.False(p.Sequencer.m_isFirst);
        Assert.Equal(banner0 + 1, Ads.BannerRequests);

        p.EnterLevel<C_MG_ChoosePlayer>(); // a fresh scene: again no advert on its first transition
        Assert.Equal(ads0 + LevelCatalog.LastLevel, Ads.InterstitialRequests);
    }

    [Fact]
    public void The_level_being_opened_is_hidden_first_and_the_menu_and_the_step_past_the_last_level_open_nothing()
    {
        using var p = new Party();
        var calls = new List<string>();
        // The event outlives this party, so the finally block must remove the handler even when an
        // assertion fails.
        C_GameMananger.LevelOpened += Record;
        try
        {
            // A handler left over from an earlier visit: the guest choice lets go of it when it is
            // hidden, so it is still subscribed exactly once only if hiding came before opening.
            var choose = C_MG_ChoosePlayer.mc_this!;
            C_NextButton.OnClicked += choose.f_NextLevel;
            p.EnterLevel<C_MG_ChoosePlayer>();
            // Exactly one entry shows that the room was opened once and that the menu's departure
            // was not reported as an opening.
            Assert.Equal(new[] { "open 1" }, calls);
            Assert.Equal(1, C_NextButton.SubscriberCount);
            Assert.True(C_MG_Start.mc_this!.mh_bg is { ActiveSelf: false });

            calls.Clear();
            p.EnterLevel<C_MG_Start>(); // the menu is never opened by the sequencer
            Assert.Empty(calls);
            Assert.False(C_MG_Start.mc_this.mh_bg.ActiveSelf);

            int loads = p.World.SceneLoads;
            // Setting the id directly skips playing through the rooms, so the next step goes past
            // the last level and reloads the scene without opening anything.
            p.Sequencer.m_idLevel = LevelCatalog.LastLevel;
            p.Sequencer.f_NextLevel();
            p.Until(() => p.World.SceneLoads > loads, 5);
            Assert.Empty(calls);
        }
        finally { C_GameMananger.LevelOpened -= Record; }

        void Record(int id, ILevel level) => calls.Add($"open {id}");
    }
}
