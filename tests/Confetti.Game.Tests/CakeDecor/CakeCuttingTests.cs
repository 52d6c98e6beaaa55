/*
 * Takes the knife through the room's first stage: its arrival, the two cuts, the test made on each
 * return, and the hand-over to the tubes. A cut is judged only after the knife has been let go and
 * has flown back to rest, so the tests wait on KnifeAtRest between strokes. When both pictures are
 * filled to 0.95, the knife leaves, the canvas closes, Pad.m_count becomes 2 and the upper layers
 * move aside. The two tolerance comparers at the end also serve the creaming and decorating tests.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.CakeDecor;
using Confetti.Game.Tests.Painting;
using static Confetti.Game.Tests.CakeDecor.CakeRoom;

namespace Confetti.Game.Tests.CakeDecor;

public class CakeCuttingTests
{
    [Fact]
    public void The_layers_stand_stacked_and_the_knife_comes_to_rest_with_a_canvas_over_both_cuts()
    {
        using var p = new Party();
        // Goes into the level directly, so the layers and the parked tubes are read before the
        // knife has come to rest.
        p.EnterLevel<C_MG_CakeMode>();
        Assert.Equal(C_MG_CakeMode.TopStart, Level.mh_cake[0]!.LocalPosition);
        Assert.Equal(C_MG_CakeMode.MiddleStart, Level.mh_cake[1]!.LocalPosition);
        Assert.Equal(C_MG_CakeMode.BottomStart, Level.mh_cake[2]!.LocalPosition);
        // One canvas holds both cuts as pictures 0 and 1, so neither stroke needs a canvas of its
        // own.
        Assert.Equal((2, 5, 50f), (Canvas!.PictureCount, Canvas.Mode, Canvas.Diameter));
        Assert.All(Knife.mh_line, l => Assert.True(l!.ActiveSelf));
        Assert.False(Level.mh_decorTarget!.ActiveSelf);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(C_TubeMove.OutX, Tube(i).Transform.LocalPosition.X));
        p.Until(() => KnifeAtRest, 3);
        // The arrival runs the cut test too, and on unpainted lines it must not pass.
        Assert.False(Knife.m_cutDone);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2520, 1080)]
    public void The_knife_at_rest_lies_on_the_table_beside_the_cake_at_every_shape(int width, int height)
    {
        using var p = new Party(width: width, height: height);
        Enter(p);
        var knife = FitTests.SpriteBounds(Knife.GetComponent<SpriteRenderer>()!);
        var view = FitTests.ViewOf(p.World);
        float tableEnd = Level.mh_bg!.Transform.Find("TableEnd")!.Position.X;
        var bottom = FitTests.SpriteBounds(Level.mh_cake[2]!.GameObject.GetComponentInChildren<SpriteRenderer>()!);

        Assert.True(knife.MinX >= view.MinX && knife.MaxX <= tableEnd, $"the knife ({knife}) within the view ({view}) and the table (to {tableEnd:0.00})");
        // The knife lies to the left of the cake, so its right edge has to stop before the bottom
        // layer's left edge.
        Assert.True(knife.MaxX <= bottom.MinX, $"the knife ({knife}) beside the cake ({bottom})");
    }

    [Fact]
    public void The_cut_is_tested_only_when_the_knife_is_back_after_a_release()
    {
        using var p = new Party();
        Enter(p);
        // The arrival has already been counted, so later checks compare with this number and not
        // with zero.
        int before = Knife.m_cutTests;
        var (a, b) = CutEnds(0);
        // The stroke follows the blade's point while the finger holds the knife's own position, so
        // this offset is taken from each point of the line.
        var blade = Offset(Knife, Knife.mh_ray!);
        p.Host.PressWorld(Party.Pos(Knife));
        p.Step();
        for (int i = 0; i <= 30; i++)
        {
            p.Host.MoveWorld(Vector2.Lerp(a, b, i / 30f) - blade);
            p.Step();
        }
        Assert.True(Bridge.f_Color(0, 0.95f)); // cut, but the knife is still in the hand
        Assert.Equal(before, Knife.m_cutTests);
        p.Host.Release();
        p.Seconds(0.3f);
        // After 0.3 s the knife is still on its way back, and nothing has been tested yet.
        Assert.Equal(before, Knife.m_cutTests);
        p.Until(() => KnifeAtRest, 2);
        // One return makes exactly one test, however many steps the stroke took.
        Assert.Equal(before + 1, Knife.m_cutTests);
        Assert.True(Knife.mh_line[0]!.ActiveSelf); // one line is not the whole cut
        Assert.False(Knife.m_cutDone);
    }

    [Fact]
    public void The_second_cut_is_asked_about_only_once_the_first_has_passed()
    {
        // A canvas that answers "not cut" until told otherwise, and notes what it is asked.
        RecordingCanvas.Made.Clear();
        ObjectBridge.Register("Tests.UncutCanvas", () => { var c = new RecordingCanvas { FilledAnswer = false }; RecordingCanvas.Made.Add(c); return c; });
        using var p = new Party();
        // The canvas class is read from the settings when the canvas is made, so this has to come
        // before entering the room.
        p.World.Settings[C_Drawing.CanvasClassSetting] = "Tests.UncutCanvas";
        Enter(p);
        var canvas = RecordingCanvas.Made.Last();
        int asked = canvas.Of("isFilledOn").Count(); // the arrival from outside asks too
        Cut(p, 1);
        p.Until(() => KnifeAtRest, 2);
        // Although cut 1 was the one drawn, picture 0 is asked about first, and its "no" ends the
        // test there.
        Assert.Equal(new object?[] { 0 }, canvas.Of("isFilledOn").Skip(asked).Select(c => c.Args[0]).ToArray());

        canvas.FilledAnswer = true;
        Cut(p, 0);
        p.Until(() => Knife.m_cutDone, 2);
        var calls = canvas.Of("isFilledOn").Skip(asked).ToArray();
        // The first 0 is from the failed return; the second return asks about 0, gets a yes and
        // goes on to 1.
        Assert.Equal(new object?[] { 0, 0, 1 }, calls.Select(c => c.Args[0]).ToArray());
        Assert.All(calls, c => Assert.Equal(0.95f, c.Args[1]));
    }

    [Fact]
    public void Both_cuts_fill_the_cuts_send_the_knife_away_close_the_canvas_and_move_the_layers_aside()
    {
        using var p = new Party();
        Enter(p);
        Cut(p, 0);
        p.Until(() => KnifeAtRest, 2);
        Cut(p, 1);
        p.Until(() => Knife.m_cutDone, 2);
        // A share of 0.95 is enough to pass, and the rest is then filled in, so the share reads
        // exactly 1.
        Assert.Equal(1f, Canvas!.PaintedShare(0));
        Assert.Equal(1f, Canvas.PaintedShare(1));
        Assert.All(Knife.mh_line, l => Assert.False(l!.ActiveSelf));

        // The count turns to 2 only when the knife has reached its parking place, so its position
        // can be compared exactly.
        p.Until(() => Pad.m_count == 2, 2);
        Assert.Equal(new Vector2(C_Knife.OffX, -0.6f), Local(Knife));
        Assert.Null(Bridge.c_drawing);
        p.Until(() => TubesIn, 4);
        Assert.Equal(new Vector3(C_MG_CakeMode.AsideX, -0.5f, 0), Level.mh_cake[0]!.LocalPosition, new Vec3(1e-3f));
        Assert.Equal(new Vector3(C_MG_CakeMode.AsideX, -0.35f, -0.2f), Level.mh_cake[1]!.LocalPosition, new Vec3(1e-3f));
        // The tubes share X 1.1 at rest and each keeps the height it started with.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(new Vector2(1.1f, Tube(i)._startY), Local(Tube(i)), new Vec2(1e-3f)));
        // Bringing the tubes in opens nothing; the next canvas waits until one of them is pressed.
        Assert.Null(Bridge.c_drawing);
    }

    [Fact]
    public void A_tap_on_the_knife_after_the_cut_neither_brings_it_back_nor_touches_the_creaming()
    {
        // The widest window: the knife parks just past its edge after the cut.
        using var p = new Party(width: 2560, height: 1080);
        Enter(p);
        Cut(p, 0);
        p.Until(() => KnifeAtRest, 2);
        Cut(p, 1);
        p.Until(() => Knife.m_cutDone, 2);
        // The collider goes off as soon as the cut is done, before the knife has left the view.
        Assert.False(Knife.GetComponent<Collider>()!.Enabled);

        p.Seconds(0.2f);
        p.Tap(Party.Pos(Knife)); // while it leaves
        p.Until(() => Pad.m_count == 2, 2);
        Assert.Equal(new Vector2(C_Knife.OffX, -0.6f), Local(Knife));
        int tests = Knife.m_cutTests;

        p.Until(() => TubesIn, 4);
        p.Tap(Party.Pos(Tube(1)));
        Assert.NotNull(Bridge.c_drawing);
        // Kept so that the check below can tell this very canvas from another opened in its place.
        var open = Bridge.c_drawing;
        p.Host.Drag(Party.Pos(Knife), new Vector2(0, -0.3f), 10); // after it has left
        p.Seconds(1.5f);
        Assert.Equal(new Vector2(C_Knife.OffX, -0.6f), Local(Knife));
        Assert.Equal(tests, Knife.m_cutTests);
        Assert.Same(open, Bridge.c_drawing);
        Assert.Equal(2, Pad.m_count);
        Assert.Equal(new Vector2(1.1f, Tube(1)._startY), Local(Tube(1)), new Vec2(1e-3f)); // the tube's flight home kept its course

        // The handlers themselves refuse too, whatever reaches them.
        Knife.OnPointerDown();
        Knife.OnPointerUp();
        p.Seconds(1f);
        Assert.Equal(new Vector2(C_Knife.OffX, -0.6f), Local(Knife));
    }
}

/// <summary>
/// Calls two points equal when the straight distance between them is within the tolerance, not each
/// coordinate on its own: with 0.001, a difference of 0.0008 in both X and Y is about 0.0011 and
/// fails.
/// </summary>
internal sealed class Vec2(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Points that count as equal may differ in their bits, so they all get the same hash; a hash
    /// of the coordinates could set equal points apart.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}

internal sealed class Vec3(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Constant for the same reason as in Vec2: near points must not get different hashes.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
