using AdsPlugin.AdMobAds;
using Confetti.Engine;

namespace Confetti.Game.Tests.Adverts;

public class PartyAdvertTests
{
    private static Party PartyWith(bool adverts) => new(build: w =>
    {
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
        p.Seconds(2);
        Assert.Equal(adverts ? 1 : 0, service.VisibleBanners.Count());

        p.EnterLevel(1); // from the menu: never an advert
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
            Assert.True(p.World.BuildDrawList().Items[^1].Z <= HouseAdvertScreen.Z); // over the curtain and the level
            Assert.True(p.Until(() => screen!.CloseButtonShown, 5), "no ✕");
            p.Tap(screen!.CloseButtonPosition);
            p.Step();
            Assert.True(screen.IsClosed);
            Assert.Null(service.OpenAdvert);
            Assert.Equal(level, p.LevelId);
        }
        p.Seconds(1);
        Assert.Equal(adverts ? 1 : 0, service.VisibleBanners.Count());
        Assert.Empty(p.Warnings);
    }
}
