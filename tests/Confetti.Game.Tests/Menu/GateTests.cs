using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Menu;

namespace Confetti.Game.Tests.Menu;

/// <summary>The parents' gate before the store buttons and quit: a steady two-second hold, shown by a filling ring.</summary>
public class GateTests
{
    private const string GameUrl = "https://store.example/details?id=party", MakerUrl = "https://store.example/developer?id=Confetti+Games";

    private static C_MG_Start Menu => C_MG_Start.mc_this!;

    private static Party Ready(bool? gate = null)
    {
        var p = new Party(build: w =>
        {
            w.Settings[C_Button_Rate.SettingKey] = GameUrl;
            w.Settings[C_Button_Plenko.SettingKey] = MakerUrl;
            if (gate is { } on) w.Settings[C_MG_Start.GateKey] = on ? "true" : "false";
            PartyScene.Build(w);
        });
        p.Until(() => Menu.c_quit!.IsPressable && Menu.c_rate!.IsPressable && Menu.c_plenko!.IsPressable, 3, "the menu's buttons");
        return p;
    }

    private static C_MenuButton Button(string name) => name switch
    {
        "rate" => Menu.c_rate!,
        "more" => Menu.c_plenko!,
        _ => Menu.c_quit!,
    };

    /// <summary>What the buttons did: the links opened, and "quit" once the program was asked to end.</summary>
    private static string Acted(Party p)
    {
        var app = (HeadlessAppServices)p.World.App;
        return string.Join(" ", app.OpenedLinks.Append(app.QuitRequested ? "quit" : ""));
    }

    private static string ActionOf(string name) => name switch
    {
        "rate" => GameUrl + " ",
        "more" => MakerUrl + " ",
        _ => "quit",
    };

    private const string Nothing = "";

    [Theory]
    [InlineData("rate")]
    [InlineData("more")]
    [InlineData("quit")]
    public void A_tap_only_pulses_the_button_and_clicks(string name)
    {
        using var p = Ready();
        var b = Button(name);
        var sound = C_SaundMananger.mc_this!;
        float widest = 1;
        p.World.FrameTicked += _ => widest = Math.Max(widest, b.Transform.LocalScale.X);

        for (int i = 0; i < 5; i++) { p.Tap(b); p.Step(3); }
        p.Seconds(0.5f);

        Assert.Equal(Nothing, Acted(p));
        Assert.Same(sound.ma_UIClip[0], sound.ma_UIAudio!.Clip);
        Assert.InRange(widest, 1.05f, C_MenuButton.PulseScale + 1e-3f);
        Assert.Equal(1f, b.Transform.LocalScale.X, 4);
        Assert.False(b.c_ring!.IsShown);
        Assert.True(b.IsPressable);
    }

    [Theory]
    [InlineData("rate")]
    [InlineData("more")]
    [InlineData("quit")]
    public void A_steady_hold_of_two_seconds_acts_once_however_long_it_lasts(string name)
    {
        using var p = Ready();
        var b = Button(name);
        p.Host.PressWorld(Party.Pos(b));
        p.Seconds(C_MenuButton.HoldSeconds - 0.1f);
        Assert.Equal(Nothing, Acted(p));
        Assert.True(b.c_ring!.IsShown);
        Assert.InRange(b.c_ring.Fill, 0.9f, 0.99f);

        p.Seconds(0.2f);
        Assert.Equal(ActionOf(name), Acted(p));
        Assert.False(b.c_ring.IsShown);
        p.Seconds(3);                                    // still held: nothing more
        p.Host.Release();
        p.Step();
        Assert.Equal(ActionOf(name), Acted(p));
    }

    [Theory]
    [InlineData("let go")]
    [InlineData("slid off")]
    public void Letting_go_or_sliding_off_early_empties_the_ring_and_the_next_hold_starts_again_from_nothing(string how)
    {
        using var p = Ready();
        var b = Menu.c_rate!;
        p.Host.PressWorld(Party.Pos(b));
        p.Seconds(1.5f);
        if (how == "let go") p.Host.Release();
        else
        {
            p.Host.MoveWorld(Party.Pos(b) + new Vector2(0, 0.4f));
            p.Step();
            p.Host.MoveWorld(Party.Pos(b));             // back on it, still pressed: the hold was broken all the same
        }
        p.Seconds(1f);
        Assert.False(b.c_ring!.IsShown);
        Assert.Equal(0, b.Held);
        p.Host.Release();
        p.Step();
        Assert.Equal(Nothing, Acted(p));

        p.Host.PressWorld(Party.Pos(b));
        p.Seconds(1.5f);                                 // 1.5 + 1.5 would be three seconds if holds added up
        Assert.Equal(Nothing, Acted(p));
        p.Seconds(0.6f);
        Assert.Equal(ActionOf("rate"), Acted(p));
        p.Host.Release();
        p.Step();
    }

    [Fact]
    public void The_ring_fills_clockwise_from_the_top_as_the_hold_goes_on()
    {
        using var p = Ready();
        var ring = Menu.c_quit!.c_ring!;
        var tex = ring.mh_fillTexture!;
        // Points on the band (radius 70 of the 168-pixel picture) at a place round the ring, 0 at the top.
        byte AlphaAt(float place)
        {
            float a = place * MathF.Tau;
            int x = (int)(84 + 70 * MathF.Sin(a)), y = (int)(84 - 70 * MathF.Cos(a));
            return tex.Pixels[(y * tex.Width + x) * 4 + 3];
        }

        p.Host.PressWorld(Party.Pos(Menu.c_quit!));
        p.Step();
        Assert.All(new[] { 0.05f, 0.3f, 0.6f, 0.9f }, at => Assert.Equal(0, AlphaAt(at)));
        p.Seconds(C_MenuButton.HoldSeconds * 0.5f);      // half way: the right half is filled, the left is not
        Assert.InRange(ring.Fill, 0.48f, 0.52f);
        Assert.All(new[] { 0.05f, 0.2f, 0.4f }, at => Assert.Equal(255, AlphaAt(at)));
        Assert.All(new[] { 0.6f, 0.8f, 0.95f }, at => Assert.Equal(0, AlphaAt(at)));
        p.Seconds(C_MenuButton.HoldSeconds * 0.4f);
        Assert.Equal(255, AlphaAt(0.8f));
        Assert.Equal(0, AlphaAt(0.95f));
        p.Host.Release();
        p.Step();
    }

    [Theory]
    [InlineData("rate")]
    [InlineData("quit")]
    public void With_the_gate_off_the_buttons_act_on_the_press_as_they_always_did(string name)
    {
        using var p = Ready(gate: false);
        p.Tap(Button(name));
        Assert.Equal(ActionOf(name), Acted(p));
        Assert.False(Button(name).c_ring!.IsShown);
    }

    [Fact]
    public void Play_is_never_gated()
    {
        using var p = Ready();
        p.Tap(Menu.c_play!);
        p.Until(() => p.InRoomAfter<C_MG_Start>(), 3);
    }

    [Fact]
    public void A_page_opened_by_a_hold_does_not_open_again_for_five_seconds_but_the_other_page_does()
    {
        using var p = Ready();
        MenuTests.Hold(p, Menu.c_rate!);
        MenuTests.Hold(p, Menu.c_rate!);
        MenuTests.Hold(p, Menu.c_plenko!);
        Assert.Equal($"{GameUrl} {MakerUrl} ", Acted(p));

        p.Seconds((float)LinkDebounce.Pause - 2 * C_MenuButton.HoldSeconds);
        MenuTests.Hold(p, Menu.c_rate!);
        Assert.Equal($"{GameUrl} {MakerUrl} {GameUrl} ", Acted(p));
    }

    [Fact]
    public void The_ring_is_drawn_around_the_held_buttons_face_filled_as_far_as_the_hold_has_come()
    {
        using var p = Ready();
        var quit = Menu.c_quit!;
        p.Host.PressWorld(Party.Pos(quit));
        p.Seconds(C_MenuButton.HoldSeconds * 0.65f);
        var shot = Texture2D.DecodePng(p.Host.RenderPng());
        if (Environment.GetEnvironmentVariable("CONFETTI_SHOTS") is { Length: > 0 } dir)
            p.SaveScreenshot(Path.Combine(dir, "gate-ring.png"));
        p.Host.Release();
        p.Step();

        var centre = Party.Pos(quit) + new Vector2(0, MenuAuthoring.FaceAbove);
        Color On(float place)
        {
            float a = place * MathF.Tau, r = 70f / Sprite.DefaultPixelsPerUnit;
            var s = p.Host.WorldToScreen(centre + r * new Vector2(MathF.Sin(a), MathF.Cos(a)));
            return shot.GetPixel((int)s.X, shot.Height - 1 - (int)s.Y);
        }
        bool Near(Color c, string hex) { var e = Color.FromHex(hex); return MathF.Abs(c.R - e.R) + MathF.Abs(c.G - e.G) + MathF.Abs(c.B - e.B) < 0.25f; }
        Assert.All(new[] { 0.1f, 0.3f, 0.5f }, at => Assert.True(Near(On(at), "#FFD23F") || Near(On(at), "#FFB020"), $"{On(at)} at {at}: not the filled band"));
        Assert.All(new[] { 0.75f, 0.9f }, at => Assert.True(Near(On(at), "#FFF4E0"), $"{On(at)} at {at}: not the empty track"));
    }
}
