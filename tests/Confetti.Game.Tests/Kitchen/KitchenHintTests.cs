using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Kitchen;
using static Confetti.Game.Tests.Hints;
using static Confetti.Game.Tests.Kitchen.KitchenRig;

namespace Confetti.Game.Tests.Kitchen;

/// <summary>The kitchen's idle hint for the eggs and the rag, the two steps without a hint of their own.</summary>
public class KitchenHintTests
{
    [Fact]
    public void A_child_who_waits_is_shown_an_egg_going_onto_the_plate_and_after_each_crack_the_next_egg()
    {
        using var p = new Party();
        EggsReady(p);
        p.Until(() => p.Settled, 4);
        var aim = ShownAfterTheWait(p, "the eggs' hint");
        Near(At(Cake.c_eggs[0]!), aim.From, 0.01f, "the glide starts on the first egg");
        Near(At(Plate), aim.To, 0.01f, "the glide ends on the plate");

        // the first egg cracked: the hint waits while it flies and cracks, then shows the next egg
        p.Host.Drag(At(Cake.c_eggs[0]!), PlateAt, 15);
        Assert.False(Hint.IsShowing);
        p.Until(() => Pad.m_count == 1 && Pad.m_activMove, 5, "the egg to crack and come back");
        aim = ShownAfterTheWait(p, "the hint for the second egg");
        Near(At(Cake.c_eggs[1]!), aim.From, 0.01f, "the glide starts on the next whole egg");

        // a press on the table is no use: the hint it hid is back a second after it
        p.Tap(new Vector2(-0.3f, -0.85f));
        Assert.False(Hint.IsShowing);
        p.Until(() => Hint.IsShowing, IdleHint.AgainAfterPress + 0.1f, "the hint after a stray press");
    }

    [Fact]
    public void A_child_who_waits_is_shown_the_rag_going_to_the_nearest_stain_left()
    {
        using var p = new Party();
        EggsReady(p);
        p.Until(() => p.Settled, 4);
        foreach (var m in Plate.mh_mud) m!.SetActive(true);
        var rag = Cake.c_reg!;
        // the eggs are done with: their hint must not come instead
        foreach (var egg in Cake.c_eggs) egg!.GetComponent<Collider>()!.Enabled = false;
        Pad.m_activMove = false;
        rag.f_ActivLevel();
        p.Until(() => Live(rag), 3);

        var grip = At(rag) - IdleHint.Spot(rag.mh_ray!);
        Vector2 Stain(int i) => IdleHint.Spot(Plate.mh_mud[i]!.Transform);
        var aim = ShownAfterTheWait(p, "the rag's hint");
        Near(At(rag), aim.From, 0.01f, "the glide starts on the rag");
        int nearest = Enumerable.Range(0, 4).MinBy(i => Vector2.Distance(Stain(i), At(rag)));
        Near(Stain(nearest) + grip, aim.To, 0.01f, "the glide takes the rag's wiping point to the nearest stain");

        // that stain wiped away: the next glide goes to the nearest one left
        p.Host.PressWorld(At(rag));
        p.Step();
        p.Host.MoveWorld(Stain(nearest) + grip);
        p.Until(() => Plate.mh_mud[nearest]!.GetComponent<Collider>() is { Enabled: false }, 3, "the stain to be wiped away");
        p.Host.Release();
        p.Step();
        p.Until(() => Live(rag), 2);
        aim = ShownAfterTheWait(p, "the rag's hint after a stain");
        int next = Enumerable.Range(0, 4).Where(i => i != nearest).MinBy(i => Vector2.Distance(Stain(i), At(rag)));
        Near(Stain(next) + grip, aim.To, 0.01f, "the glide goes to the nearest stain left");
    }

    [Fact]
    public void Between_the_eggs_and_the_rag_the_items_keep_their_own_hints()
    {
        using var p = new Party();
        EggsReady(p);
        p.Until(() => p.Settled, 4);
        foreach (var egg in Cake.c_eggs) egg!.GetComponent<Collider>()!.Enabled = false; // as if all were cracked
        NotShownFor(p, 8f, "with no egg to take and no rag");
        Assert.True(C_Finger.mc_this!.IsParked);
    }
}
