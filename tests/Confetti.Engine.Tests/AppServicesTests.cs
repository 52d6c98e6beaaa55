namespace Confetti.Engine.Tests;

public class AppServicesTests
{
    [Theory]
    [InlineData("https://example.com")]
    [InlineData("https://example.com/party?guest=7#cake")]
    [InlineData("HTTPS://Example.COM/Path")]
    [InlineData("https://example.com:8443/x")]
    public void Https_links_are_accepted(string url)
    {
        Assert.True(LinkPolicy.IsAllowed(url, out var reason), reason);
    }

    [Theory]
    [InlineData("http://example.com")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.com")]
    [InlineData("data:text/html,hi")]
    [InlineData("https://user:secret@example.com")]
    [InlineData("https://user@example.com")]
    [InlineData("https://example.com@evil.example")]
    [InlineData("https://exa mple.com")]
    [InlineData("https://example.com/a b")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com/\"onclick")]
    [InlineData("https://example.com/'x'")]
    [InlineData("https://example.com/`x`")]
    [InlineData("https://example.com/<script>")]
    [InlineData("https://example.com/\n")]
    [InlineData("https://example.com/\r\nX: y")]
    [InlineData("https://example.com/\t")]
    [InlineData("https://example.com/\u0000")]
    [InlineData("https://example.com/\u007f")]
    [InlineData("https://example.com/\u2028")]
    [InlineData("https://exa\u202Eelpmaxe.com")] // right-to-left override hides where a link goes
    [InlineData("https://example.com/\u200B")]   // zero-width space
    [InlineData("//example.com")]
    [InlineData("example.com")]
    [InlineData("https://")]
    [InlineData("https:///path")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void Everything_else_is_refused_with_a_reason(string? url)
    {
        Assert.False(LinkPolicy.IsAllowed(url, out var reason), $"'{url}' was allowed");
        Assert.False(string.IsNullOrWhiteSpace(reason));
    }

    [Fact]
    public void Headless_services_record_quit_and_links_and_never_open_a_refused_one()
    {
        var world = TestWorld.New();
        var app = Assert.IsType<HeadlessAppServices>(world.App);
        Assert.False(app.QuitRequested);
        app.Quit();
        Assert.True(app.QuitRequested);

        Assert.True(app.OpenLink("https://example.com/help"));
        Assert.False(app.OpenLink("javascript:alert(1)"));
        Assert.Equal(new[] { "https://example.com/help" }, app.OpenedLinks);

        app.KeepScreenAwake(true);
        Assert.True(app.ScreenAwake);
        world.Camera.SetScreenSize(800, 600);
        Assert.Equal((800, 600), (app.ScreenWidth, app.ScreenHeight));
    }

    [Fact]
    public void A_link_opened_less_than_five_seconds_ago_is_not_opened_again_however_it_is_written()
    {
        double now = 100;
        var debounce = new LinkDebounce(() => now);
        Assert.True(debounce.Admit("https://store.example/app"));
        now += 1;
        Assert.True(debounce.Admit("https://store.example/other"));     // another page: at once
        Assert.False(debounce.Admit("https://store.example/app"));
        Assert.False(debounce.Admit("HTTPS://Store.Example/app"));      // the same page, spelled another way
        now += LinkDebounce.Pause - 1 - 0.01;
        Assert.False(debounce.Admit("https://store.example/app"));
        now += 0.02;
        Assert.True(debounce.Admit("https://store.example/app"));       // five seconds after it was opened
        Assert.False(debounce.Admit("https://store.example/app"));
        now -= 60;                                                      // a clock set back never locks a link out
        Assert.True(debounce.Admit("https://store.example/app"));
    }

    [Fact]
    public void The_headless_services_keep_the_pause_on_the_worlds_unscaled_time()
    {
        var world = TestWorld.New();
        var app = (HeadlessAppServices)world.App;
        Assert.True(app.OpenLink("https://example.com/help"));
        world.Frames(60);
        Assert.False(app.OpenLink("https://example.com/help"));
        world.Frames(4 * 60 + 5);
        Assert.True(app.OpenLink("https://example.com/help"));
        Assert.Equal(2, app.OpenedLinks.Count);
    }
}
