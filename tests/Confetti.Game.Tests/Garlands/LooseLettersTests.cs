/*
 * Checks how the letters of garland stage 1 lie loose, what the slots' ghosts show, and which
 * colours the sequins take. The tests open the level with GoTo or Enter, then read the letters and
 * slots of the running game; one of them also hangs a letter with Drop. Corners and Touch work as
 * a pair: the first gives a sprite's outline as four world points in order, the second decides
 * whether two such outlines meet.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Garlands;
using static Confetti.Game.Tests.Garlands.Workshop;

namespace Confetti.Game.Tests.Garlands;

/// <summary>The hanging of the letters as a child finds it: slots that say which letter, letters lying apart, bright sequins.</summary>
public class LooseLettersTests
{
    /// <summary>The four corners of what an object shows, in the world.</summary>
    private static Vector2[] Corners(Component c)
    {
        // The corners run in order round the sprite, because Touch takes consecutive points as
        // edges. TransformPoint brings in tilt and scale, so the result is the tilted outline and
        // not an upright box round it.
        var (min, max) = c.GetComponent<SpriteRenderer>()!.Sprite!.LocalBounds;
        return new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) }
            .Select(v => c.Transform.TransformPoint(new Vector3(v, 0))).Select(v => new Vector2(v.X, v.Y)).ToArray();
    }

    /// <summary>True when two convex quadrilaterals share any point (no edge of either separates them).</summary>
    private static bool Touch(Vector2[] a, Vector2[] b)
    {
        // The edges of both shapes are tried, since the line that separates them may run along an
        // edge of only one.
        foreach (var poly in new[] { a, b })
            for (int i = 0; i < 4; i++)
            {
                var edge = poly[(i + 1) % 4] - poly[i];
                // The normal is left unscaled: both shapes are projected on the same vector, so
                // only the order of the results matters.
                var n = new Vector2(-edge.Y, edge.X);
                float aMin = a.Min(v => Vector2.Dot(n, v)), aMax = a.Max(v => Vector2.Dot(n, v));
                float bMin = b.Min(v => Vector2.Dot(n, v)), bMax = b.Max(v => Vector2.Dot(n, v));
                // One gap is enough to part the shapes. With x ranges 0..1 and 2..3 and n = (-1,
                // 0), the projections are -1..0 and -3..-2, and -2 < -1 gives false. Equal ends
                // are no gap, so shapes that share just an edge count as touching.
                if (aMax < bMin || bMax < aMin) return false;
            }
        return true;
    }

    /// <summary>
    /// For a turn about z the unit quaternion holds Z = sin(angle / 2), so 30° is stored as about
    /// 0.259. Abs drops the direction, and Min keeps Asin from giving NaN when rounding lifts Z
    /// above 1.
    /// </summary>
    private static float TurnDegrees(Transform t) => 2 * MathF.Asin(Math.Min(1f, MathF.Abs(t.LocalRotation.Z))) * 180 / MathF.PI;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(11)]
    public void Loose_letters_lie_tilted_at_most_30_degrees_apart_from_one_another_under_the_garland_and_clear_of_the_banner(int seed)
    {
        using var p = new Party(seed: seed, width: 800, height: 600);
        GoTo(p, 1);
        p.Until(() => Pad.m_activMove, 2);
        var letters = Letters.c_laters.Select(l => l!).ToList();
        var view = FitTests.ViewOf(p.World);
        // The lowest bottom edge of all slots, so a letter below it is clear of every one.
        float garlandBottom = p.World.FindObjectsOfType<C_LattersTrigger>().Min(s => FitTests.SpriteBounds(s.GetComponent<SpriteRenderer>()!).MinY);
        foreach (var l in letters)
        {
            Assert.True(TurnDegrees(l.Transform) <= 30.001f, $"{l.Name} lies turned {TurnDegrees(l.Transform):0}°");
            var box = FitTests.SpriteBounds(l.GetComponent<SpriteRenderer>()!);
            Assert.True(box.MinY >= view.MinY + FitTests.BannerStrip + 0.03f, $"{l.Name} ({box}) lies on the banner's edge");
            Assert.True(box.MaxY < garlandBottom, $"{l.Name} ({box}) lies on the garland");
            Assert.True(box.MinX >= view.MinX && box.MaxX <= view.MaxX, $"{l.Name} ({box}) is past the edge of a 4:3 window");
        }
        // Starting j at i + 1 compares each pair once and never a letter with itself.
        for (int i = 0; i < letters.Count; i++)
            for (int j = i + 1; j < letters.Count; j++)
                Assert.False(Touch(Corners(letters[i]), Corners(letters[j])), $"{letters[i].Name} and {letters[j].Name} lie on one another");
    }

    [Fact]
    public void No_two_scatter_places_let_their_letters_touch_at_any_tilt_a_letter_may_take()
    {
        // Two letters are moved by hand through every pair of places, nine tilt combinations each.
        // No frame is stepped in the loops, so the game cannot move them in between.
        using var p = new Party();
        GoTo(p, 1);
        var a = Letters.c_laters[0]!;
        var b = Letters.c_laters[1]!;
        var places = Letters.m_posStart;
        float[] tilts = { -C_Latters.MaxLooseTilt, 0, C_Latters.MaxLooseTilt };
        // The rotations below are (0, 0, t, 1), where t is the tangent of half the angle, hence
        // Atan here and not Asin; 30° corresponds to t of about 0.268.
        Assert.True(2 * MathF.Atan(C_Latters.MaxLooseTilt) * 180 / MathF.PI <= 30.001f);
        for (int i = 0; i < places.Length; i++)
            for (int j = i + 1; j < places.Length; j++)
                foreach (var ta in tilts)
                    foreach (var tb in tilts)
                    {
                        a.Transform.LocalPosition = new Vector3(places[i], 0);
                        a.Transform.LocalRotation = new Quaternion(0, 0, ta, 1);
                        b.Transform.LocalPosition = new Vector3(places[j], 0);
                        b.Transform.LocalRotation = new Quaternion(0, 0, tb, 1);
                        Assert.False(Touch(Corners(a), Corners(b)), $"places {i} and {j} touch at tilts {ta:0.00} and {tb:0.00}");
                    }
    }

    [Fact]
    public void Each_free_slot_shows_its_own_letter_faintly_and_a_used_one_no_more()
    {
        using var p = new Party();
        GoTo(p, 1);
        p.Until(() => Pad.m_activMove, 2);
        var slots = p.World.FindObjectsOfType<C_LattersTrigger>();
        Assert.Equal(GarlandsAuthoring.Word.Length, slots.Count);
        // Finds the one letter picture that is a direct child of the slot and not a real letter.
        // Inactive objects are searched too, so a hidden ghost can still be found; Single throws
        // if there is none or more than one.
        SpriteRenderer Ghost(C_LattersTrigger s) =>
            s.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
                .Single(sr => sr.Transform.Parent == s.Transform && sr.GetComponent<C_Latters>() is null && sr.Sprite?.Name.StartsWith("Garlands/Letter_") == true);
        foreach (var s in slots)
        {
            char letter = s.Name[^1]; // Slot_{i}_{letter}
            var ghost = Ghost(s);
            Assert.Equal($"Garlands/Letter_{letter}", ghost.Sprite!.Name);
            Assert.True(ghost.Enabled && ghost.IsActiveAndEnabled);
            Assert.InRange(ghost.Color.A, 0.15f, 0.6f); // faint, yet there at every moment of the slot's pulse
        }
        // a letter hung in its slot covers it: the slot's ghost goes
        var l = Letters.c_laters[0]!;
        var slot = l.l_trigger[0];
        // The finger lets go 0.3 below the slot, because a dragged letter is held that far above
        // it.
        Drop(p, Party.Pos(l), Party.Pos(slot) - new Vector2(0, 0.3f));
        p.Until(() => l.IsHanging, 2);
        Assert.False(Ghost(slot).Enabled);
        Assert.All(slots.Where(s => s != slot), s => Assert.True(Ghost(s).Enabled));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public void Sequins_take_bright_party_colours_never_dark_or_dull_ones(int seed)
    {
        using var p = new Party(seed: seed);
        Enter(p);
        var colours = Letters.c_laters.SelectMany(l => l!.mh_sequins).Select(s => s!.Color).ToList();
        // Without this count the loop below would pass on an empty or short list.
        Assert.Equal(13 * 7, colours.Count);
        foreach (var c in colours)
        {
            float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
            Assert.True(max >= 0.75f, $"a dark sequin ({c})");
            // A colour passes by a wide spread between its channels or by being nearly white.
            // (0.9, 0.5, 0.2) has a spread of 0.7 and passes; an even grey of 0.8 has a spread of
            // 0 and a minimum below 0.95, and fails.
            Assert.True(max - min >= 0.3f || min >= 0.95f, $"a dull grey or olive sequin ({c})");
        }
        Assert.True(colours.Distinct().Count() >= 4, "the sequins are not of many colours");
    }
}
