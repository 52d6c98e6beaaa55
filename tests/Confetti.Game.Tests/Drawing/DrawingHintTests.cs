using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Drawing;
using static Confetti.Game.Tests.Drawing.Board;
using static Confetti.Game.Tests.Hints;

namespace Confetti.Game.Tests.Drawing;

/// <summary>The board's idle hint: from the chosen pot onto the paper, until the child has painted there.</summary>
public class DrawingHintTests
{
    private static Vector2 PaperMiddle
    {
        get
        {
            var (l, b, r, t) = C_BoardFit.mc_this!.Paper;
            return new((l + r) / 2, (b + t) / 2);
        }
    }

    [Fact]
    public void A_child_who_waits_is_shown_from_the_chosen_pot_onto_the_paper_until_the_first_stroke_there()
    {
        using var p = new Party();
        Enter(p);
        var aim = ShownAfterTheWait(p, "the board's hint");
        Near(Party.Pos(Pot(p, "Pink")), aim.From, 0.01f, "the glide starts on the chosen pot");
        Near(PaperMiddle, aim.To, 0.01f, "the glide ends on the paper");
        Near(aim.From, FingerAt, 0.05f, "the finger starts at the pot");

        // a pot is a useful press: the hint goes, and comes from the new pot after the whole wait
        p.Tap(Pot(p, "Sky"));
        Assert.False(Hint.IsShowing);
        aim = ShownAfterTheWait(p, "the hint after a pot");
        Near(Party.Pos(Pot(p, "Sky")), aim.From, 0.01f, "the glide starts on the pot chosen now");

        // a stroke on the paper: the child knows what the board is for, and the hint does not come back
        Stroke(p, new(0.2f, 0.3f), new(0.6f, 0.3f));
        Assert.False(Hint.IsShowing);
        NotShownFor(p, 12f, "after a stroke on the paper");
    }

    [Fact]
    public void It_waits_while_the_sponge_is_held_or_flies_back_and_a_press_beside_the_paper_is_no_stroke()
    {
        using var p = new Party();
        Enter(p);
        p.Seconds(3f);
        var rest = Party.Pos(Sponge);
        p.Host.PressWorld(rest);
        p.Step();
        p.Host.MoveWorld(new(-0.2f, -0.7f)); // wiping below the paper: nothing to see, still no stroke
        NotShownFor(p, 6f, "while the sponge is held");
        p.Host.Release();
        p.Step();
        p.Until(() => Pad.m_activMove, 2, what: "the sponge to land");
        ShownAfterTheWait(p, "the hint after the sponge landed");

        // a press on the room beside the board paints nothing: the hint comes back a second after it
        var (left, bottom, _, _) = C_BoardFit.mc_this!.Paper;
        p.Tap(new Vector2(left + 0.3f, bottom - 0.05f));
        Assert.False(Painter.m_painted);
        p.Until(() => Hint.IsShowing, IdleHint.AgainAfterPress + 0.1f);
    }
}
