/*
 * Plays the whole game headless to check when house adverts appear and that they keep presses from
 * the level beneath. The first transition brings no advert, so each test makes one before
 * expecting a cover. Adverts are closed as a child would: wait for the close button, then press
 * it.
 */
using AdsPlugin.AdMobAds;
using Confetti.Engine;
using Confetti.Game.Levels.ChoosePlayer;
using Confetti.Game.Levels.Drawing;
using Confetti.Game.Levels.Garlands;
using Confetti.Game.Tests.Drawing;

namespace Confetti.Game.Tests.Adverts;

public class PartyAdvertTests
{
    private static Party PartyWith(bool adverts) => new(build: w =>
    {
        // The setting has to be in place before the scene is built. With adverts on, the settings
        // are left as they were.
        if (!adverts) w.Settings = new Settings(new Dictionary<string, string?> { ["Ads:Enabled"] = "false" });
        PartyScene.Build(w);
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_banner_comes_once_loaded_and_each_transition_but_the_first_brings_a_house_advert_the_child_closes(bool adverts)
    {
        using var p = PartyWith(adverts);
        var service = AdService.For(p.World);
        // Time for the banner to load, so that a count of 0 with adverts off means none came, not
        // that it was early.
        p.Seconds(2);
        Assert.Equal(adverts ? 1 : 0, service.VisibleBanners.Count());

        p.EnterLevel<C_MG_ChoosePlayer>(); // from the menu: never an advert
        Assert.Null(service.OpenAdvert);

        for (int level = 2; level <= 3; level++)
        {
            p.EnterLevel(level);
            if (!adverts)
            {
                Assert.Null(service.OpenAdvert);
                continue;
            }
            var screen = service.OpenAdvert;
            Assert.NotNull(screen);
            // The last item of the draw list must be at the advert's depth or nearer, a smaller Z
            // being nearer.
            Assert.True(p.World.BuildDrawList().Items[^1].Z <= HouseAdvertScreen.Z); // over the curtain and the level
            // The button is not there from the start, so a tap sent straight away would not close
            // anything.
            p.Until(() => screen!.CloseButtonShown, 5, what: "no ✕");
            p.Tap(screen!.CloseButtonPosition);
            p.Step();
            Assert.True(screen.IsClosed);
            Assert.Null(service.OpenAdvert);
            // The closing tap must not have reached the level and led the child out of it.
            Assert.Equal(level, p.LevelId);
        }
        p.Seconds(1);
        Assert.Equal(adverts ? 1 : 0, service.VisibleBanners.Count());
        Assert.Empty(p.Warnings);
    }
}

public class AdvertCoversTheGameTests
{
    [Fact]
    public void Taps_and_strokes_on_a_house_advert_leave_the_drawing_board_unpainted()
    {
        using var p = new Party();
        var service = AdService.For(p.World);
        // This uses up the first transition, the one without an advert.
        p.EnterLevel<C_MG_Garlands>();
        p.EnterLevel<C_MG_DrawingBoard>(); // a later transition: the house advert covers the board
        var screen = service.OpenAdvert;
        Assert.NotNull(screen);
        p.Seconds(2.5f); // the board's panel and marker are in by now
        // A copy is needed because painting may change the array in place, and the comparison
        // would then be of the array with itself.
        var before = (byte[])Board.Paper.Pixels.Clone();

        p.Host.Drag(new System.Numerics.Vector2(-0.2f, 0.2f), new System.Numerics.Vector2(0.6f, -0.3f), 20);
        p.Tap(new System.Numerics.Vector2(0.4f, 0.4f));
        p.Until(() => screen!.CloseButtonShown, 5);
        // The closing press is held and dragged over the board: still no paint until it lifts.
        p.Host.PressWorld(screen!.CloseButtonPosition);
        p.Step();
        p.Host.MoveWorld(new System.Numerics.Vector2(0.3f, 0f));
        // Ten held frames give the board plenty of chances to pick up the stroke while the closing
        // press is still down.
        p.Step(10);
        p.Host.Release();
        p.Step(2);
        Assert.True(screen.IsClosed);
        Assert.Equal(before, Board.Paper.Pixels);

        // Once the cover is gone the board paints again.
        p.Host.Drag(new System.Numerics.Vector2(-0.2f, 0.2f), new System.Numerics.Vector2(0.6f, -0.3f), 20);
        // The same stroke as the first one above, so the unchanged pixels earlier were due to the
        // cover and not to a stroke that misses the paper.
        Assert.NotEqual(before, Board.Paper.Pixels);
    }
}
