using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Room;
using static Confetti.Game.Tests.Hints;
using static Confetti.Game.Tests.Room.Decor;

namespace Confetti.Game.Tests.Room;

/// <summary>The room's idle hint: a decoration from the page shown into the room, until the first is there.</summary>
public class RoomHintTests
{
    public static TheoryData<int> PageIds => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(PageIds))]
    public void A_child_who_waits_is_shown_a_decoration_going_into_the_room_and_doing_so_ends_the_hint(int page)
    {
        using var p = new Party();
        p.EnterLevel<C_MG_RoomDecor>();
        if (page != 0)
        {
            p.Until(() => Ready(), 5, "the panel and its buttons to come in");
            p.Tap(Button(page));
            // the panel slides out and back in with the new page: no hint meanwhile, and the whole wait after it
            NotShownFor(p, 0.9f, "while the panel changes its page");
            p.Until(() => Ready(page), 3, $"page {page} to be shown");
        }
        var aim = ShownAfterTheWait(p, $"the hint on page {page}");
        var thing = page == 1
            ? (Component)Pages.f_GetParent(1)!.GetComponentsInChildren<DecorGarland>().First()
            : Pages.f_GetParent(page)!.GetComponentsInChildren<C_PanelButtonRoom>().First();
        Near(At(thing), aim.From, 0.01f, "the glide starts on the page's first decoration");

        // a child who does as the finger shows puts a decoration in the room, and the hint is done
        Drag(p, aim.From, aim.To);
        p.Seconds(1.5f);
        int placed = Enumerable.Range(3, 3).Sum(i => Pages.f_GetParent(i)!.Transform.ChildCount);
        Assert.True(placed == 1, $"following the finger placed {placed} decorations in the room");
        NotShownFor(p, 8f, "once a decoration is in the room");
    }
}
