/*
 * Builds the party scene with chosen parents' settings and checks which menu buttons can be
 * pressed. Settings are strings in the world, written before the scene is built, so they are in
 * place whenever the menu first reads them.
 */
using Confetti.Engine;
using Confetti.Game.Levels.Menu;

namespace Confetti.Game.Tests.Menu;

public class ParentsSettingsTests
{
    private static Party Menu(params (string Key, string Value)[] settings) =>
        new(build: w =>
        {
            foreach (var (k, v) in settings) w.Settings[k] = v;
            PartyScene.Build(w);
        });

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Parents_can_hide_the_quit_button_and_the_store_buttons(bool hideQuit, bool hideStore)
    {
        using var p = Menu((C_MG_Start.HideQuitKey, hideQuit ? "true" : "false"), (C_MG_Start.HideStoreButtonsKey, hideStore ? "true" : "false"));
        // Three simulated seconds pass before any button's state is read from the menu.
        p.Seconds(3);
        var menu = C_MG_Start.mc_this!;
        Assert.True(menu.c_play!.IsPressable);
        Assert.Equal(!hideQuit, menu.c_quit!.IsPressable);
        Assert.Equal(!hideStore, menu.c_rate!.IsPressable);
        Assert.Equal(!hideStore, menu.c_plenko!.IsPressable);

        // A hidden button stays wholly off screen, whatever the window's width.
        var view = FitTests.ViewOf(p.World);
        // Only buttons that cannot be pressed are measured: with both settings false the loop has
        // nothing to check, with only the quit setting true it checks one button.
        foreach (var b in new C_MenuButton[] { menu.c_quit, menu.c_rate, menu.c_plenko }.Where(b => !b.IsPressable))
            Assert.False(FitTests.SpriteBounds(b.GetComponent<SpriteRenderer>()!).Overlaps(view), b.Name + " shows");
    }

    [Fact]
    public void Both_are_off_unless_set()
    {
        using var p = new Party();
        p.Seconds(3);
        Assert.True(C_MG_Start.mc_this!.c_quit!.IsPressable);
        Assert.True(C_MG_Start.mc_this.c_rate!.IsPressable);
    }
}
