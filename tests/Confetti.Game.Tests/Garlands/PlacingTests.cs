/*
 * Plays the two placing stages, faces and flower middles, through their common piece and target
 * types, so that one test body can serve both. Placing opens a stage and waits until its pieces
 * have popped in; DropOn then drags a piece to a point, and the tests follow its flight to the
 * target or back to its start. The shared counter m_count holds the pieces still to be placed, and
 * it goes down at the release, before the landing. The last tests check when pieces pop in and
 * when targets show.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Garlands;
using static Confetti.Game.Tests.Garlands.Workshop;

namespace Confetti.Game.Tests.Garlands;

/// <summary>The placing stages: face pieces onto the dolls, flower middles onto the flowers.</summary>
public class PlacingTests
{
    private static C_MG_Human Faces => C_MG_Human.mc_this!;
    private static C_MG_Flowers Flowers => C_MG_Flowers.mc_this!;

    /// <summary>Stage 4 (faces) or 6 (flowers), popped in.</summary>
    private static (Party P, IPlacingStage Stage, C_PlacingPiece[] Pieces, C_PlacingTarget[] Targets) Placing(int stage)
    {
        var p = new Party();
        GoTo(p, stage);
        // Stage 4 gives the faces and any other number the flowers, so callers must pass 4 or 6.
        IPlacingStage ctl = stage == 4 ? Faces : Flowers;
        var pieces = stage == 4 ? Faces.c_face.Select(x => (C_PlacingPiece)x!).ToArray() : Flowers.c_flowersCenter.Select(x => (C_PlacingPiece)x!).ToArray();
        var targets = stage == 4 ? Faces.c_humanFace.Select(x => (C_PlacingTarget)x!).ToArray() : Flowers.c_flowersTarget.Select(x => (C_PlacingTarget)x!).ToArray();
        // A piece is at full size only when its pop-in has ended, so no test starts to drag a
        // growing one.
        p.Until(() => pieces.All(x => x.Transform.LocalScale.X == 1f), 2);
        // The caller owns the returned party and has to dispose it.
        return (p, ctl, pieces, targets);
    }


    /// <summary>
    /// A face place that has an anchor object gives that object's position; a flower target, or a
    /// face place whose anchor is null, gives its own middle.
    /// </summary>
    private static Vector2 Anchor(C_PlacingTarget t) => t is C_HumanFace { mh_target: { } a } ? new(a.Position.X, a.Position.Y) : Party.Pos(t);

    /// <summary>Drags a piece so that, held 0.3 above the finger, it is let go over <paramref name="at"/>.</summary>
    private static void DropOn(Party p, C_PlacingPiece piece, Vector2 at) => Drop(p, Party.Pos(piece), at - new Vector2(0, 0.3f));

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void A_placed_face_takes_its_place_s_tilt_and_anchor_while_a_flower_middle_keeps_its_tilt_in_front_of_its_target(int stage)
    {
        var (p, ctl, pieces, targets) = Placing(stage);
        using var _ = p;
        var piece = pieces[0];
        // Piece 0 goes to target 1 on purpose: a piece may take a target of another index.
        var target = targets[1];
        // Read before the drop, as the landing may turn the piece.
        var ownTilt = piece.Transform.LocalRotation;
        DropOn(p, piece, Party.Pos(target));
        // The target is taken at the release already, while the piece may still be flying.
        Assert.False(target.IsFree);
        p.Until(() => !piece.IsFlying, 1.5f);
        var at = Party.Pos(piece);
        Assert.Equal(target.Transform.Position.Z - 0.2f, piece.Transform.Position.Z, 4);
        Assert.False(Pressable(piece));
        if (stage == 4)
        {
            var anchor = Anchor(target);
            // If the two points were equal, the checks below would pass even with the anchor
            // ignored.
            Assert.NotEqual(Party.Pos(target), anchor); // the anchor is not the place's own middle
            Assert.Equal(anchor.X, at.X, 4);
            Assert.Equal(anchor.Y, at.Y, 4);
            Assert.Equal(target.Transform.LocalRotation, piece.Transform.LocalRotation);
        }
        else
        {
            Assert.Equal(Party.Pos(target).X, at.X, 4);
            Assert.Equal(Party.Pos(target).Y, at.Y, 4);
            Assert.Equal(ownTilt, piece.Transform.LocalRotation);
        }
        Assert.Equal(pieces.Length - 1, C_Variable.mc_this!.m_count);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void A_piece_dropped_on_a_used_target_or_beside_every_target_flies_back(int stage)
    {
        var (p, _, pieces, targets) = Placing(stage);
        using var __ = p;
        DropOn(p, pieces[0], Party.Pos(targets[0]));
        p.Until(() => !pieces[0].IsFlying, 1.5f);
        var start = pieces[1].m_startPos;
        // Target 0 is already used by piece 0, so piece 1 has to be refused although it is let go
        // right over it.
        DropOn(p, pieces[1], Party.Pos(targets[0]));
        p.Until(() => !pieces[1].IsFlying, 1.5f);
        Assert.Equal(new Vector2(start.X, start.Y), Party.Pos(pieces[1]));
        // Back at its start the piece can be taken again, which the next drop relies on.
        Assert.True(Pressable(pieces[1]));
        DropOn(p, pieces[1], new Vector2(1.5f, -0.2f));
        p.Until(() => !pieces[1].IsFlying, 1.5f);
        Assert.Equal(new Vector2(start.X, start.Y), Party.Pos(pieces[1]));
        // Only piece 0 was counted; the two refused drops leave the counter alone.
        Assert.Equal(pieces.Length - 1, C_Variable.mc_this!.m_count);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void Overlapping_last_flights_each_land_on_their_own_target_and_the_stage_completes_once(int stage)
    {
        var (p, ctl, pieces, targets) = Placing(stage);
        using var _ = p;
        // All but the last two are placed one by one, each landing awaited, so that only the final
        // pair overlaps.
        for (int i = 0; i < pieces.Length - 2; i++)
        {
            DropOn(p, pieces[i], Party.Pos(targets[i]));
            p.Until(() => !pieces[i].IsFlying, 1.5f);
        }
        int a = pieces.Length - 2, b = pieces.Length - 1;
        // The second-last is let go, and the last one follows while the first is still in the air.
        DropOn(p, pieces[a], Party.Pos(targets[a]));
        Assert.True(pieces[a].IsFlying);
        DropOn(p, pieces[b], Party.Pos(targets[b]));
        // Drop takes ten frames: one for the press, eight for the moves, one for the release. The
        // first flight must outlast them, or the test would not cover overlapping flights.
        Assert.True(pieces[a].IsFlying);
        // The counter is at zero with a piece still in the air, yet the next button has to wait
        // for the landings.
        Assert.Equal(0, C_Variable.mc_this!.m_count);
        Assert.False(Button.IsPressable);
        p.Until(() => !pieces[a].IsFlying && !pieces[b].IsFlying, 2);
        foreach (var (piece, target) in new[] { (pieces[a], targets[a]), (pieces[b], targets[b]) })
        {
            var goal = Anchor(target);
            Assert.Equal(goal.X, piece.Transform.Position.X, 4);
            Assert.Equal(goal.Y, piece.Transform.Position.Y, 4);
        }
        // The extra time lets a second completion show itself, if the two landings were each to
        // cause one.
        p.Seconds(1.5f);
        Assert.Equal(1, ctl.Completions);
        Assert.True(Button.IsPressable);
    }

    [Fact]
    public void The_flowers_wait_half_a_second_before_they_pop_in_and_the_faces_do_not()
    {
        using var p = new Party();
        Enter(p);
        // Both stages are started by direct calls in the same frame, so their delays can be
        // compared on one clock.
        Faces.f_NextHuman();
        Flowers.f_NextFlower();
        p.Seconds(0.3f);
        Assert.True(Faces.c_face[0]!.Transform.LocalScale.X > 0.05f);
        Assert.Equal(0f, Flowers.c_flowersCenter[0]!.Transform.LocalScale.X);
        Assert.Equal(0f, Flowers.c_flowersTarget[0]!.Transform.LocalScale.X);
        // That makes 0.7 seconds in all, past the flowers' half-second wait.
        p.Seconds(0.4f);
        Assert.True(Flowers.c_flowersCenter[0]!.Transform.LocalScale.X > 0.05f);
        // The hint comes on a piece once the faces are in.
        p.Seconds(0.5f);
        Assert.True(C_Finger.mc_this!.mh_finger!.Position.Y > -2);
    }

    [Fact]
    public void Targets_show_only_while_a_piece_is_dragged_and_a_used_one_never_again()
    {
        var (p, _, pieces, targets) = Placing(6);
        using var __ = p;
        Assert.All(targets, t => Assert.Equal(0f, t.mh_SpriteRenderer!.Color.A));
        p.Host.PressWorld(Party.Pos(pieces[0]));
        p.Step(3);
        // The finger stays 0.3 below the target so that the piece itself is over it.
        p.Host.MoveWorld(Party.Pos(targets[0]) - new Vector2(0, 0.3f));
        p.Step(3);
        Assert.All(targets, t => Assert.True(t.mh_SpriteRenderer!.Color.A > 0.2f));
        p.Host.Release();
        p.Step();
        Assert.All(targets, t => Assert.Equal(0f, t.mh_SpriteRenderer!.Color.A));
        // Piece 0 has to land first, so that target 0 is used when the next drag begins.
        p.Until(() => !pieces[0].IsFlying, 1.5f);
        p.Host.PressWorld(Party.Pos(pieces[1]));
        p.Step(3);
        Assert.Equal(0f, targets[0].mh_SpriteRenderer!.Color.A);
        Assert.True(targets[1].mh_SpriteRenderer!.Color.A > 0.2f);
        p.Host.Release();
        p.Step();
    }
}
