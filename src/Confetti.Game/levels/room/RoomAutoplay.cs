/*
 * Plays the room through from a coroutine, using simulated drags and taps on the same buttons,
 * sources and garlands a child would touch. Play waits for the panel, then works page by page:
 * Page taps a button and waits until Ready agrees, and only then does Sources look up what can be
 * dragged. It ends on the next button, which is also all it does when the room's controllers are
 * missing.
 */
namespace Confetti.Game.Levels.Room;

internal static class RoomAutoplay
{
    /// <summary>The room: a few balloons, both garlands and cupcakes on their plates, the board on and off, next.</summary>
    internal static IEnumerator Play(AutoPlayer p)
    {
        var panel = C_PanelController.mc_this;
        var level = C_MG_RoomDecor.mc_this;
        if (panel == null || level == null)
        {
            yield return AutoPlayer.PressNextWhenOffered(p);
            yield break;
        }
        yield return p.Until(() => Ready(panel, C_PanelDecor._idDecorWork), 6f);
        yield return Wait.Seconds(0.2f);
        // A child may have turned the page already: the balloons are on the first.
        if (C_PanelDecor._idDecorWork != 0) yield return Page(p, panel, 0);

        var balloons = Sources(p, 0);
        int first = p.Rng.Range(0, balloons.Count);
        for (int i = 0; i < 3 && balloons.Count > 0; i++)
        {
            var to = new Vector2(-0.9f + i * 0.55f + p.Rng.Range(-0.1f, 0.1f), 0.15f + p.Rng.Range(-0.05f, 0.25f));
            // The modulo wraps round the panel: with four sources and first at 3, it drags 3, 0,
            // 1.
            yield return p.Drag(AutoPlayer.At(balloons[(first + i) % balloons.Count]), to, 0.5f);
            yield return Wait.Seconds(0.25f);
        }

        yield return p.Tap(panel.c_buttonDecor[3]!);
        yield return Wait.Seconds(0.4f);

        yield return Page(p, panel, 1);
        if (level.c_garlandDecorMuve is { } garland)
        {
            yield return p.Drag(AutoPlayer.At(garland), new Vector2(-0.45f + p.Rng.Range(-0.1f, 0.1f), 0.8f), 0.6f);
            // SetOff turns the garland's collider off and Ready turns it on after the flight, so
            // enabled here means it has come to rest.
            yield return p.Until(() => garland.GetComponent<Collider>()!.Enabled, 2f);
        }
        if (level.c_lettersDecorMuve is { } letters)
        {
            yield return p.Drag(AutoPlayer.At(letters), new Vector2(0.45f + p.Rng.Range(-0.08f, 0.08f), 0.4f), 0.6f);
            yield return p.Until(() => letters.GetComponent<Collider>()!.Enabled, 2f);
        }

        yield return Page(p, panel, 2);
        var cupcakes = Sources(p, 2);
        first = p.Rng.Range(0, cupcakes.Count);
        // Three plates in a row are filled, so a start of 2 at most keeps the last index within
        // the five (2 + 2 = 4).
        int spot = p.Rng.Range(0, 2);
        for (int i = 0; i < 3 && cupcakes.Count > 0; i++, spot++)
        {
            var to = new Vector2(RoomAuthoring.SpotX[spot], RoomAuthoring.SpotY + 0.1f);
            yield return p.Drag(AutoPlayer.At(cupcakes[(first + i) % cupcakes.Count]), to, 0.5f);
            yield return Wait.Seconds(0.25f);
        }

        yield return Wait.Seconds(0.8f);
        yield return p.Tap(panel.c_buttonDecor[3]!);
        yield return Wait.Seconds(0.5f);
        yield return p.Tap(panel.c_buttonDecor[3]!);
        yield return Wait.Seconds(0.8f);
        yield return AutoPlayer.PressNextWhenOffered(p);
    }

    /// <summary>The panel is in and every page button but the chosen one takes presses.</summary>
    private static bool Ready(C_PanelController panel, int page)
    {
        // The chosen page's button must have _actiButton false and the other two true: for page 1,
        // buttons 0 and 2 true, button 1 false.
        for (int i = 0; i < 3; i++)
            if (panel.c_buttonDecor[i] is not { } b || b._actiButton == (i == page)) return false;
        return C_PanelDecor._idDecorWork == page;
    }

    private static IEnumerator Page(AutoPlayer p, C_PanelController panel, int page)
    {
        yield return p.Tap(panel.c_buttonDecor[page]!);
        yield return p.Until(() => Ready(panel, page), 3f);
        yield return Wait.Seconds(0.15f);
    }

    /// <summary>
    /// Sources carry a kind, not a page number: balloons on page 0 have id 0, cupcakes on page 2
    /// have id 1.
    /// </summary>
    private static List<C_PanelButtonRoom> Sources(AutoPlayer p, int page) =>
        p.World.FindObjectsOfType<C_PanelButtonRoom>().Where(s => s._idButton == (page == 0 ? 0 : 1)).ToList();
}
