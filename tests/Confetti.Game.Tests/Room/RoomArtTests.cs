/*
 * Checks the room's pictures on their own and then what the room takes over from earlier levels.
 * The art tests load textures straight from the assets without starting a game. The letter and
 * board tests start a party, change the workshop's letters or the drawing paper directly instead
 * of playing those levels, and then enter the room. The order matters: the changes must be in
 * place before the room is entered, and sprites needed for comparison are noted before that too.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Confetti.Engine;
using Confetti.Game.Levels.Garlands;
using Confetti.Game.Levels.Room;

namespace Confetti.Game.Tests.Room;

public class RoomArtTests
{
    private static ResourceStore Store() => new(new FileResourceSource(Party.AssetsRoot));


    [Fact]
    public void The_room_fills_the_widest_window_and_every_sprite_the_room_asks_for_exists()
    {
        var room = Store().LoadTexture("Room/Room")!;
        Assert.Equal((1920, 800), (room.Width, room.Height));
        // Unlike the share used for other backgrounds, this allows not a single pixel that is less
        // than fully opaque.
        for (int i = 3; i < room.Pixels.Length; i += 4) Assert.Equal(255, room.Pixels[i]);

        var names = new List<string> { "Room/Board", "Room/Panel", "Room/Spot", "Room/Garland", "Room/LettersRope" };
        names.AddRange(RoomAuthoring.ButtonNames.SelectMany(b => new[] { $"Room/Button_{b}_On", $"Room/Button_{b}_Off" }));
        names.AddRange(RoomAuthoring.BalloonColours.Select(c => $"Room/Balloon_{c}"));
        names.AddRange(RoomAuthoring.CupcakeKinds.Select(c => $"Room/Cupcake_{c}"));
        names.AddRange(Enumerable.Range(0, RoomAuthoring.Word.Length).Select(i => $"Room/Letter_{i}"));
        // Names are built from the lists in RoomAuthoring, so a new colour, kind or letter there
        // needs its SVG before this passes.
        Assert.DoesNotContain(names, n => !File.Exists(Path.Combine(Party.AssetsRoot, n + ".svg")));
    }

    [Fact]
    public void Buttons_are_big_enough_to_tap_and_on_and_off_look_different()
    {
        var res = Store();
        foreach (var b in RoomAuthoring.ButtonNames)
        {
            var on = res.LoadTexture($"Room/Button_{b}_On")!;
            var off = res.LoadTexture($"Room/Button_{b}_Off")!;
            // Compares the shorter side in world units, so a wide but flat button fails too.
            Assert.True(Math.Min(on.Width, on.Height) / Sprite.DefaultPixelsPerUnit >= 0.18f, $"{b} is too small to tap");
            Assert.False(on.Pixels.AsSpan().SequenceEqual(off.Pixels), $"{b} looks the same on and off");
        }
    }

    [Fact]
    public void Balloons_come_in_different_colours_and_cupcakes_in_different_kinds()
    {
        var res = Store();
        // The two sets are checked apart, so a balloon and a cupcake may share a colour but two
        // balloons may not.
        foreach (var set in new[] { RoomAuthoring.BalloonColours.Select(c => "Room/Balloon_" + c), RoomAuthoring.CupcakeKinds.Select(c => "Room/Cupcake_" + c) })
        {
            var middles = set.Select(path =>
            {
                var t = res.LoadTexture(path)!;
                // Byte offset of the pixel in the middle column, a third of the way down from the
                // top. Sampling the same spot in each picture makes the colours comparable.
                int i = ((t.Height / 3) * t.Width + t.Width / 2) * 4;
                return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
            }).ToList();
            Assert.Equal(middles.Count, middles.Distinct().Count());
            Assert.True(middles.Count >= 3);
        }
    }
}

/// <summary>
/// Follows the letters from the workshop to the room's garland. A painted letter brings its sprite
/// and its enabled sequins along; an unpainted one leaves the room's own letter as it was.
/// </summary>
public class RoomLetterGarlandTests
{
    [Fact]
    public void The_word_garland_shows_the_letters_painted_in_the_workshop_at_the_same_height_and_keeps_the_rest()
    {
        using var p = new Party();
        var workshop = C_MG_Latters.mc_this!.c_laters;
        // Found by id rather than by position in the array; Single throws unless exactly one
        // letter has it.
        var painted = workshop.Single(l => l!._idLatters == 1)!; // the first A
        painted.m_painted = true;
        var room = C_MG_RoomDecor.mc_this!;
        var before = room.ms_letters.Select(l => l!.Sprite).ToArray();
        // Height as seen is sprite size times scale. The workshop's sprite may differ in size from
        // the one it replaces, so the product is compared and not the scale alone.
        float height = before[1]!.Size.Y * room.ms_letters[1]!.Transform.LocalScale.Y;

        Decor.Enter(p);

        // Must be the very same sprite object, not merely one that looks alike.
        Assert.Same(painted.GetComponent<SpriteRenderer>()!.Sprite, room.ms_letters[1]!.Sprite);
        Assert.Equal(height, room.ms_letters[1]!.Sprite!.Size.Y * room.ms_letters[1]!.Transform.LocalScale.Y, 3);
        Assert.All(Enumerable.Range(0, before.Length).Where(i => i != 1), i => Assert.Same(before[i], room.ms_letters[i]!.Sprite));
    }

    /// <summary>The sequins a letter shows, as (where on the letter, colour), in a stable order.</summary>
    private static List<(Vector2 At, Color Colour)> SequinsOn(SpriteRenderer letter) =>
        letter.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true) // the garland waits on a page not shown
            .Where(sr => sr.GameObject != letter.GameObject && sr.Enabled)
            .Select(sr => (new Vector2(sr.Transform.LocalPosition.X, sr.Transform.LocalPosition.Y), sr.Color))
            .OrderBy(x => x.Item1.X).ThenBy(x => x.Item1.Y).ToList();

    [Fact]
    public void A_letter_keeps_the_sequins_shaken_onto_it_where_they_lay_and_in_their_colours()
    {
        using var p = new Party();
        // Sorted by id so that the index used below matches the room's ms_letters.
        var workshop = C_MG_Latters.mc_this!.c_laters.OrderBy(l => l!._idLatters).ToArray();
        // letter 0 has four of its sequins, letter 6 all six, the rest none
        foreach (var (l, shown) in new[] { (workshop[0]!, 4), (workshop[6]!, 6), (workshop[2]!, 0) })
        {
            l.m_painted = true;
            // Counts down from index 6: four sequins are 6 to 3, six are 6 to 1, and index 0 is
            // never switched on.
            for (int k = 0; k < shown; k++) l.mh_sequins[6 - k]!.Enabled = true;
        }
        Decor.Enter(p);
        var room = C_MG_RoomDecor.mc_this!;
        foreach (int i in new[] { 0, 6, 2 })
        {
            // Local positions are compared because the letter hangs elsewhere in the room. Both
            // lists are sorted by X and then Y, so equal indices mean the same sequin.
            var want = workshop[i]!.mh_sequins.Where(s => s!.Enabled)
                .Select(s => (new Vector2(s!.Transform.LocalPosition.X, s.Transform.LocalPosition.Y), s.Color))
                .OrderBy(x => x.Item1.X).ThenBy(x => x.Item1.Y).ToList();
            var shown = SequinsOn(room.ms_letters[i]!);
            // Checked before the loop, which indexes both lists by the workshop's count.
            Assert.Equal(want.Count, shown.Count);
            for (int k = 0; k < want.Count; k++)
            {
                Assert.Equal(want[k].Item1.X, shown[k].At.X, 4);
                Assert.Equal(want[k].Item1.Y, shown[k].At.Y, 4);
                Assert.Equal(want[k].Item2, shown[k].Colour);
            }
        }
        Assert.Empty(SequinsOn(room.ms_letters[1]!)); // not painted: the room's own letter, bare
    }
}

/// <summary>The room's board shows what the child drew on the drawing board.</summary>
public class RoomBoardTests
{
    /// <summary>Closes the full-screen advert the way into the room may show, as a child would.</summary>
    private static void CloseAdverts(Party p)
    {
        // Limits the wait to 600 rounds, so an advert that stays open cannot hang the test.
        for (int guard = 0; guard < 600; guard++)
        {
            // Inactive buttons are searched as well: one that exists but cannot be pressed yet
            // means stepping on a frame, not that there is no advert.
            var close = p.World.FindObjectsOfType<AdsPlugin.AdMobAds.HouseAdvertCloseButton>(includeInactive: true).FirstOrDefault(c => c.Screen is { IsClosed: false });
            if (close is null) return;
            if (close.IsActiveAndEnabled) p.Tap(close);
            else p.Step();
        }
    }

    /// <summary>
    /// Each channel must be within the tolerance on its own; alpha is not compared.
    /// </summary>
    private static bool Near(Color a, Color b, float tolerance) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// Window shapes of 16:9, 4:3 and about 2.37:1, as the board must hold the drawing at each of
    /// them.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void The_board_carries_the_drawing_painted_on_the_drawing_board_pinned_inside_its_frame(int width, int height)
    {
        using var p = new Party(width: width, height: height);
        Confetti.Game.Tests.Drawing.Board.Enter(p);
        // the left half of the paper sky blue, the rest as it was (white)
        var sky = Color.FromHex("#5EC8F2");
        var paper = Confetti.Game.Tests.Drawing.Board.Paper;
        // Two different halves show more than that a drawing is there: a mirrored one would put
        // the blue on the wrong side.
        for (int y = 0; y < paper.Height; y++)
            for (int x = 0; x < paper.Width / 2; x++)
                paper.SetPixel(x, y, sky);
        p.PressNext();
        Assert.True(p.In<C_MG_RoomDecor>());
        p.Until(() => Decor.Ready(), 5);
        // The advert fills the screen, so it has to go before the board's button is tapped.
        CloseAdverts(p);
        p.Tap(Decor.Button(3)); // the board on
        p.Step();
        var board = Decor.Panel.mh_board!.GetComponent<SpriteRenderer>()!;
        var frame = FitTests.SpriteBounds(board);
        var middle = new Vector2((frame.MinX + frame.MaxX) / 2, (frame.MinY + frame.MaxY) / 2);
        // The samples lie 0.4 of a quarter, a tenth of the frame's width, to each side of the
        // middle. With a frame 2 units wide that is 0.2, close enough to the centre to stay clear
        // of the frame's edges.
        float quarter = (frame.MaxX - frame.MinX) / 4;
        // the drawing's halves, each where it was drawn, inside the frame
        Assert.True(Near(p.Seen(middle - new Vector2(quarter * 0.4f, 0)), sky, 0.05f), "the board does not show the child's drawing");
        Assert.True(Near(p.Seen(middle + new Vector2(quarter * 0.4f, 0)), Color.White, 0.05f), "the board does not show the child's drawing");
        // Takes the child sprite with the largest area as the drawing, so smaller pieces on the
        // board do not matter. First throws if the board has no such child.
        var drawing = board.GameObject.GetComponentsInChildren<SpriteRenderer>().Where(sr => sr.GameObject != board.GameObject && sr.Sprite != null)
            .Select(FitTests.SpriteBounds).OrderByDescending(b => (b.MaxX - b.MinX) * (b.MaxY - b.MinY)).First();
        // Strict comparisons, so a drawing that only touches the frame's edge fails as well.
        Assert.True(drawing.MinX > frame.MinX && drawing.MaxX < frame.MaxX && drawing.MinY > frame.MinY && drawing.MaxY < frame.MaxY, $"the drawing ({drawing}) is not inside the board ({frame})");
    }
}
