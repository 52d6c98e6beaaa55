/*
 * Drives the garland stage with a simulated pointer and checks how a drop changes the piece, its
 * place and the shared state in Pad. Ready walks a new Party to stage 7; Hang then drops a piece,
 * both chosen by index. Pieces and places run in the same order of kinds, 0 to 3 flowers, 4 to 6
 * hearts and 7 to 9 faces, so equal indexes match. Pad.m_activMove is false during a flight, so
 * tests wait for it between drops, and Pad.m_count falls from 10 as pieces are accepted.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Garlands;
using static Confetti.Game.Tests.Garlands.Workshop;

namespace Confetti.Game.Tests.Garlands;

/// <summary>The last stage: ten pieces onto the garland's places of their kind.</summary>
public class GarlandTests
{
    private static C_MG_PutGarlands Garland => C_MG_PutGarlands.mc_this!;

    /// <summary>
    /// The caller owns the returned Party and disposes it with using.
    /// </summary>
    private static Party Ready()
    {
        var p = new Party();
        GoTo(p, 7);
        p.Until(() => Pad.m_activMove, 3);
        return p;
    }

    private static SpriteRenderer Place(int i) => Garland.ms_targetSpriteRenderer[i]!;

    /// <summary>Drags piece <paramref name="piece"/> so that it is let go over place <paramref name="place"/> (it rides 0.2 above the finger).</summary>
    private static void Hang(Party p, int piece, int place)
    {
        // A piece pressed while another flies does not follow the finger, so the drop has to wait
        // for the flag.
        p.Until(() => Pad.m_activMove, 2);
        Drop(p, Party.Pos(Garland.c_garlandMuve[piece]!), Party.Pos(Place(place)) - new Vector2(0, 0.2f));
    }

    /// <summary>
    /// Kinds outside 0 to 2 yield an empty tag instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "Flower")]
    [InlineData(1, "Heart")]
    [InlineData(2, "Human")]
    [InlineData(3, "")]
    [InlineData(-1, "")]
    public void Each_kind_names_the_tag_of_its_places(int kind, string tag) => Assert.Equal(tag, C_GarlandMuve.f_ReturnName(kind));

    [Fact]
    public void A_piece_of_the_wrong_kind_or_on_a_used_place_flies_back_to_its_own_depth()
    {
        using var p = Ready();
        var heart = Garland.c_garlandMuve[4]!;
        var start = heart.m_startPos;
        Hang(p, 4, 0); // a heart on a flower's place
        // Five frames after the release the piece is still flying back, which shows that it does
        // not jump home.
        p.Step(5);
        Assert.False(Pad.m_activMove);
        p.Until(() => Pad.m_activMove, 1.5f);
        // The whole vector is compared, so the Z it had before the drag must come back too.
        Assert.Equal(start, heart.Transform.Position);
        Assert.Equal(10, Pad.m_count);

        Hang(p, 4, 4);
        p.Until(() => Pad.m_activMove, 1.5f);
        Assert.Equal(Place(4).Transform.Position, heart.Transform.Position);
        // Hanging a piece turns its place's renderer off, and the next drop there is refused.
        Assert.False(Place(4).Enabled);
        var other = Garland.c_garlandMuve[5]!;
        var otherStart = other.m_startPos;
        Hang(p, 5, 4); // that place is used up
        p.Until(() => Pad.m_activMove, 1.5f);
        Assert.Equal(otherStart, other.Transform.Position);
        Assert.Equal(9, Pad.m_count);
    }

    [Fact]
    public void A_dragged_piece_rides_in_front_and_lights_only_its_kind_s_places()
    {
        using var p = Ready();
        var face = Garland.c_garlandMuve[8]!;
        p.Host.PressWorld(Party.Pos(face));
        p.Step();
        p.Host.MoveWorld(new Vector2(0, -0.4f));
        p.Step(3);
        Assert.Equal(-1f, face.Transform.Position.Z);
        // The finger is at -0.4 and the piece rides 0.2 above it, giving -0.2.
        Assert.Equal(-0.2f, face.Transform.Position.Y, 4);
        for (int i = 0; i < 10; i++)
            if (i >= 7) Assert.True(Place(i).Color.A > 0.2f);
            else Assert.Equal(0f, Place(i).Color.A);
        p.Host.Release();
        p.Step();
        Assert.All(Enumerable.Range(0, 10), i => Assert.Equal(0f, Place(i).Color.A));
    }

    [Fact]
    public void A_piece_pressed_during_another_s_flight_does_not_follow_and_its_release_does_nothing()
    {
        using var p = Ready();
        Hang(p, 0, 0);
        var heart = Garland.c_garlandMuve[4]!;
        var start = heart.Transform.Position;
        // The flower is still in flight here, so this press must not pick the heart up.
        p.Host.PressWorld(Party.Pos(heart));
        p.Step();
        p.Host.MoveWorld(new Vector2(0.3f, 0.2f));
        p.Step(4);
        Assert.Equal(start, heart.Transform.Position);
        p.Host.Release();
        p.Step();
        Assert.Equal(start, heart.Transform.Position);
        // The one piece taken off the count is the flower.
        Assert.Equal(9, Pad.m_count);
        // Once the flight is over it can be taken.
        p.Until(() => Pad.m_activMove, 1.5f);
        Hang(p, 4, 4);
        p.Until(() => Pad.m_activMove, 1.5f);
        Assert.Equal(8, Pad.m_count);
    }

    [Fact]
    public void The_tenth_landing_finishes_the_garland_once_then_it_moves_pops_and_offers_the_button()
    {
        using var p = Ready();
        for (int i = 0; i < 9; i++)
        {
            Hang(p, i, i);
            p.Until(() => Pad.m_activMove, 1.5f);
        }
        Assert.Equal(0, Garland.Finished);
        Hang(p, 9, 9);
        // Hang returns just after the release, with the tenth piece still in the air.
        Assert.Equal(0, Garland.Finished); // not at the release: at the landing
        p.Until(() => Garland.Finished == 1, 1.5f);
        Assert.Same(Garland.ms_garlandSprite[1], Garland.ms_garlandSpriteRenderer!.Sprite);
        Assert.Equal(1f, Garland.ms_garlandSpriteRenderer.Color.A);
        Assert.False(Garland.mh_garlandWork!.ActiveSelf);
        Assert.False(Button.IsPressable);
        p.Seconds(0.5f);
        // The garland's height follows the curve by time since the finish; one decimal leaves room
        // for a frame's delay.
        Assert.Equal(Garland.ac_muveGarland.Evaluate(0.5f), Garland.mh_garland!.LocalPosition.Y, 1);
        p.Until(() => Button.IsPressable, 3f);
        Assert.Equal(1f, Garland.mh_garland.LocalScale.X, 3);
        Assert.Equal(1, Garland.Finished);
    }
}
