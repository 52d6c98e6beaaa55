using System.Globalization;
using System.Text.RegularExpressions;
using Confetti.Engine;
using Confetti.Game.Levels.Menu;

namespace Confetti.Game.Tests.Menu;

public class MenuTests
{
    private static C_MG_Start Menu => C_MG_Start.mc_this!;
    private static float Y(Component c) => c.Transform.LocalPosition.Y;
    private static float X(Component c) => c.Transform.LocalPosition.X;
    private static C_MenuButton[] All => new C_MenuButton[] { Menu.c_play!, Menu.c_plenko!, Menu.c_rate!, Menu.c_quit! };

    [Fact]
    public void The_buttons_slide_in_play_first_and_quit_half_a_second_later_and_take_presses_once_in()
    {
        using var p = new Party();
        var (play, more, rate, quit) = (Menu.c_play!, Menu.c_plenko!, Menu.c_rate!, Menu.c_quit!);
        Assert.True(Menu.mh_bg!.ActiveInHierarchy);
        Assert.Same(C_SaundMananger.mc_this!.ma_otherClip[0], C_SaundMananger.mc_this.ma_otherAudio!.Clip); // the whoosh of the slide
        float quitParked = X(quit);

        p.Seconds(0.45f);
        Assert.Equal(quitParked, X(quit));
        Assert.True(Y(play) > -0.95f && Y(play) < 0.2f);
        p.Seconds(0.15f); // 0.6 s
        Assert.False(play.IsPressable);
        p.Seconds(0.15f); // 0.75 s: play is in
        Assert.True(play.IsPressable);
        Assert.Equal(0.2f, Y(play));
        Assert.False(more.IsPressable || rate.IsPressable || quit.IsPressable);
        p.Seconds(0.15f); // 0.9 s
        Assert.True(more.IsPressable);
        Assert.Equal(-0.3f, Y(more));
        p.Seconds(0.2f); // 1.1 s
        Assert.True(rate.IsPressable);
        Assert.Equal(-0.3f, Y(rate));
        Assert.False(quit.IsPressable);
        p.Seconds(0.5f); // 1.6 s
        Assert.True(quit.IsPressable);
        Assert.Equal(0.25f, X(quit));
    }

    [Fact]
    public void Pressing_play_while_quit_slides_in_sends_it_back_from_where_it_is()
    {
        using var p = new Party();
        var quit = Menu.c_quit!;
        float parked = X(quit);
        p.Seconds(0.9f);
        float caught = X(quit);
        Assert.InRange(caught, parked + 0.05f, 0.2f);

        p.Tap(Menu.c_play!);
        Assert.All(All, b => Assert.False(b.IsPressable));
        float last = caught;
        for (int f = 0; f < 70; f++)
        {
            Assert.True(X(quit) <= last + 1e-5f, "quit went on sliding in");
            last = X(quit);
            p.Step();
        }
        Assert.Equal(parked, X(quit), 4);
        Assert.Equal(-0.95f, Y(Menu.c_play!), 4);
        Assert.Equal(1, p.LevelId);
    }

    [Fact]
    public void Two_quick_presses_on_play_start_the_party_once()
    {
        using var p = new Party();
        var opened = new List<int>();
        void Opened(int id, ILevel _) => opened.Add(id);
        C_GameMananger.LevelOpened += Opened;
        try
        {
            p.Seconds(1f);
            var at = Party.Pos(Menu.c_play!);
            p.Tap(at);
            p.Tap(at);
            p.Until(() => p.Settled && p.InRoomAfter<C_MG_Start>(), 5);
            p.Seconds(3);
            Assert.Equal(1, p.LevelId);
            Assert.Equal(new[] { 1 }, opened);
            Assert.False(Menu.mh_bg!.ActiveSelf);
        }
        finally { C_GameMananger.LevelOpened -= Opened; }
    }

    /// <summary>A grown-up's steady press on a button for <paramref name="seconds"/>, then the lift.</summary>
    internal static void Hold(Party p, Component button, float seconds = C_MenuButton.HoldSeconds + 0.1f)
    {
        p.Host.PressWorld(Party.Pos(button));
        p.Seconds(seconds);
        p.Host.Release();
        p.Step();
    }

    [Fact]
    public void Quit_held_asks_the_program_to_end_and_the_menu_stays()
    {
        using var p = new Party();
        p.Seconds(1.6f);
        Hold(p, Menu.c_quit!);
        Assert.Same(C_SaundMananger.mc_this!.ma_UIClip[0], C_SaundMananger.mc_this.ma_UIAudio!.Clip);
        Assert.True(((HeadlessAppServices)p.World.App).QuitRequested);
        Assert.Equal(0, p.LevelId);
        Assert.True(Menu.c_play!.IsPressable);
    }

    public static TheoryData<string, string?, bool> Links() => new()
    {
        { "rate", "https://store.example/details?id=party", true },
        { "more", "https://store.example/developer?id=Confetti+Games", true },
        { "rate", null, false },
        { "more", "http://store.example/plain", false },
        { "rate", "javascript:alert(1)", false },
        { "more", "https://someone:secret@store.example/", false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_store_button_opens_its_https_link_and_a_bad_link_leaves_the_menu_as_it_is_with_one_line(string button, string? url, bool opens)
    {
        using var p = new Party();
        string key = button == "rate" ? C_Button_Rate.SettingKey : C_Button_Plenko.SettingKey;
        p.World.Settings[key] = url;
        p.World.Settings[button == "rate" ? C_Button_Plenko.SettingKey : C_Button_Rate.SettingKey] = "https://store.example/other";
        var app = (HeadlessAppServices)p.World.App;
        p.Seconds(1.2f);
        int warnings = p.Warnings.Count();

        Hold(p, button == "rate" ? Menu.c_rate! : Menu.c_plenko!);
        p.Seconds(0.5f);

        Assert.Equal(opens ? new[] { url! } : Array.Empty<string>(), app.OpenedLinks);
        Assert.Equal(opens ? 0 : 1, p.Warnings.Count() - warnings);
        Assert.Equal(0, p.LevelId);
        Assert.True(p.Settled);
        Assert.All(All.Take(3), b => Assert.True(b.IsPressable, "the menu changed"));
    }

    [Fact]
    public void Without_the_gate_hammering_a_store_button_opens_its_page_once_until_a_pause()
    {
        using var p = new Party();
        const string url = "https://store.example/details?id=party";
        p.World.Settings[C_Button_Rate.SettingKey] = url;
        p.World.Settings[C_MG_Start.GateKey] = "false";
        var app = (HeadlessAppServices)p.World.App;
        p.Seconds(1.2f);
        for (int k = 0; k < 6; k++)
        {
            p.Tap(Menu.c_rate!);
            p.Seconds(0.2f);
        }
        Assert.Single(app.OpenedLinks);
        p.Seconds((float)LinkDebounce.Pause);
        p.Tap(Menu.c_rate!);
        Assert.Equal(new[] { url, url }, app.OpenedLinks);
        Assert.Equal(0, p.LevelId);
    }

    [Fact]
    public void After_a_reload_the_buttons_slide_in_exactly_as_the_first_time()
    {
        using var p = new Party();
        p.Seconds(0.3f);
        var first = All.Select(b => (X(b), Y(b))).ToArray();
        p.Seconds(0.9f);
        p.Tap(Menu.c_play!); // rewrites every curve's arrival key on the way out
        p.Until(() => p.Settled && p.InRoomAfter<C_MG_Start>(), 5);
        p.Until(() => C_ReturnButton.mc_this!.IsPressable, 5);

        p.Tap(C_ReturnButton.mc_this!); // the reload: the new scene starts in the frame after the press
        p.Seconds(0.3f);
        Assert.Equal(0, p.LevelId);
        var again = All.Select(b => (X(b), Y(b))).ToArray();
        Assert.Equal(first, again);
    }

    /// <summary>
    /// The box round the shapes of a group of the menu's background picture (its outline and fills; a shadow
    /// drawn as an ellipse is not counted), in world units: the picture hangs centred, 400 px to a unit.
    /// </summary>
    private static FitTests.Box ArtBox(string svg, string id)
    {
        int start = svg.IndexOf($"<g id=\"{id}\">", StringComparison.Ordinal);
        Assert.True(start >= 0, $"the menu's background has no group {id}");
        int depth = 0, at = start, end = start;
        foreach (Match tag in Regex.Matches(svg[start..], "<g[ >]|</g>"))
        {
            depth += tag.Value == "</g>" ? -1 : 1;
            if (depth == 0) { end = start + tag.Index; break; }
        }
        var points = Regex.Matches(svg[at..end], "d=\"([^\"]*)\"").SelectMany(d => Regex.Matches(d.Groups[1].Value, "(-?[\\d.]+),(-?[\\d.]+)"))
            .Select(m => new System.Numerics.Vector3((float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) - 960) / 400, (400 - float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)) / 400, 0));
        return FitTests.Box.Around(points);
    }

    public static TheoryData<int, int> Shapes => new() { { 800, 600 }, { 1080, 720 }, { 1280, 720 }, { 1440, 720 }, { 2520, 1080 } };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void At_every_shape_the_buttons_rest_clear_of_one_another_and_more_games_clear_of_the_table_and_the_presents(int width, int height)
    {
        using var p = new Party(width: width, height: height);
        p.Until(() => All.All(b => b.IsPressable), 3);
        var svg = File.ReadAllText(Path.Combine(Party.AssetsRoot, "Menu/Background.svg"));
        var things = new[] { "table", "gift_1", "gift_2", "gift_3", "gift_4" }.Select(id => (id, Box: ArtBox(svg, id))).ToArray();
        var view = FitTests.ViewOf(p.World);
        var buttons = All.Select(b => (b.Name, Box: FitTests.SpriteBounds(b.GetComponent<SpriteRenderer>()!))).ToArray();
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, box) = buttons[i];
            Assert.True(box.MinX >= view.MinX && box.MaxX <= view.MaxX && box.MinY >= view.MinY && box.MaxY <= view.MaxY, $"{name} ({box}) is not wholly in view ({view})");
            for (int j = 0; j < i; j++)
                Assert.False(box.Overlaps(buttons[j].Box), $"{name} ({box}) lies on {buttons[j].Name} ({buttons[j].Box})");
        }
        var more = FitTests.SpriteBounds(Menu.c_plenko!.GetComponent<SpriteRenderer>()!);
        foreach (var (id, thing) in things)
            Assert.False(more.Overlaps(thing), $"more games ({more}) lies on the {id} ({thing})");
    }
}
