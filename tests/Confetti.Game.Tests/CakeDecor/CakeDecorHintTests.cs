using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.CakeDecor;
using static Confetti.Game.Tests.CakeDecor.CakeRoom;
using static Confetti.Game.Tests.Hints;

namespace Confetti.Game.Tests.CakeDecor;

/// <summary>The decorating room's idle hint: the knife, then the tubes, then a first decoration.</summary>
public class CakeDecorHintTests
{
    private static Vector2 Blade(Component c, Transform point) => Party.Pos(c) - IdleHint.Spot(point);

    [Fact]
    public void A_child_who_waits_is_shown_the_knife_going_along_a_cut_still_to_make()
    {
        using var p = new Party();
        Enter(p);
        p.Until(() => p.Settled, 4);
        var aim = ShownAfterTheWait(p, "the knife's hint");
        var knife = FitTests.BoundsOf(Knife.GetComponent<Collider>()!)!.Value;
        Assert.True(knife.Contains(aim.From), $"the glide starts on the knife ({knife}), not at {aim.From}");
        var (_, far) = CutEnds(1); // the lower cut, nearer the blade's height; the knife lies left of the cake
        var hold = Blade(Knife, Knife.mh_ray!);
        Near(far - new Vector2(0.06f, 0) + hold, aim.To, 0.01f, "the glide puts the blade at the far end of the lower cut");

        // a child who does as the finger shows makes that cut; the next glide goes along the other one
        p.Host.Drag(aim.From, aim.To, 30);
        p.Until(() => KnifeAtRest, 3);
        Assert.True(Bridge.f_Color(1, C_Knife.CutShare), "following the finger made the cut");
        aim = ShownAfterTheWait(p, "the knife's hint for the other cut");
        (_, far) = CutEnds(0);
        Near(far - new Vector2(0.06f, 0) + hold, aim.To, 0.01f, "the glide puts the blade at the far end of the upper cut");
        p.Host.Drag(aim.From, aim.To, 30);
        p.Until(() => Knife.m_cutDone, 3, "both cuts made");
    }

    [Fact]
    public void Then_a_tube_going_to_the_layer_that_waits_and_once_one_is_chosen_that_tube()
    {
        using var p = new Party();
        Enter(p);
        CutAll(p);
        var aim = ShownAfterTheWait(p, "the tubes' hint");
        Assert.Contains(Level.c_tubeMove, t => Vector2.Distance(Party.Pos(t!), aim.From) < 0.01f);
        var tube = Level.c_tubeMove.First(t => Vector2.Distance(Party.Pos(t!), aim.From) < 0.01f)!;
        var layer = IdleHint.Spot(Cream.mh_cream[Cream._idPos]!.Transform);
        Near(layer + Blade(tube, tube.mh_ray!), aim.To, 0.01f, "the glide puts the nozzle on the layer waiting for its cream");

        // another tube chosen with a short stroke off the cake: the hint shows that one now
        var brown = Tube(2);
        p.Host.Drag(Party.Pos(brown), Party.Pos(brown) + new Vector2(0.05f, 0.3f), 6);
        p.Until(() => Pad.m_activMove && Vector2.Distance(Local(brown), new Vector2(C_TubeMove.RestX, brown._startY)) < 1e-3f, 3, "the tube back at rest");
        aim = ShownAfterTheWait(p, "the chosen tube's hint");
        Near(Party.Pos(brown), aim.From, 0.01f, "the glide starts on the chosen tube");
        Near(IdleHint.Spot(Cream.mh_cream[Cream._idPos - 1]!.Transform) + Blade(brown, brown.mh_ray!), aim.To, 0.01f, "the glide ends on its layer");
    }

    [Fact]
    public void Then_a_decoration_going_onto_the_cake_until_the_first_is_on_it()
    {
        using var p = new Party();
        Enter(p);
        ToDecorating(p, 0, 1, 2);
        var aim = ShownAfterTheWait(p, "the decorations' hint");
        Near(Party.Pos(Item(Panel.m_idDecor, 0)), aim.From, 0.01f, "the glide starts on the first decoration shown");

        // a child who does as the finger shows puts a decoration on the cake
        p.Host.Drag(aim.From, aim.To, 20);
        p.Until(() => Pad.m_activMove && Pad.m_doneWork, 3, "the decoration to land");
        Assert.Contains(Decorations(p), d => !d._activ && !d.IsFlying);
        NotShownFor(p, 8f, "once a decoration is on the cake");
    }
}
