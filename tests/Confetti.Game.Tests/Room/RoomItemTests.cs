/*
 * Drags balloons, cupcakes and garlands with a simulated finger and checks where each ends up,
 * what is heard and when it can be pressed again. Each test builds its own Party; nearly all then
 * call Enter, choose the page that owns the item, drag or hold it, and step time until its flight
 * or pop is over. Page choice comes first because an item answers the pointer only while its own
 * page is current. An Ear counts sounds from the moment it is made, so it is created after any
 * setup whose sounds must not count.
 */
using System.Numerics;
using Confetti.Engine;
using Confetti.Game.Levels.Room;
using static Confetti.Game.Tests.Room.Decor;

namespace Confetti.Game.Tests.Room;

public class RoomItemTests
{
    /// <summary>
    /// Ids 0 to 2 are the pages on the panel and 3 to 5 the matching places in the room: balloons
    /// of page 0 land under 3, garlands of page 1 under 4, cupcakes of page 2 under 5.
    /// </summary>
    private static Transform Room(int id) => Pages.f_GetParent(id)!.Transform;
    /// <summary>
    /// An item counts as gone whether its component or its whole game object was destroyed.
    /// </summary>
    private static bool Gone(Component c) => c.IsDestroyed || c.GameObject.IsDestroyed;

    private static void Near(Vector3 expected, Vector3 actual, float within = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= within, $"expected {expected}, was {actual}");

    private static void Near(Vector2 expected, Vector2 actual, float within = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= within, $"expected {expected}, was {actual}");

    [Fact]
    public void A_press_on_a_balloon_makes_a_copy_that_picks_itself_up_in_the_same_frame_and_follows_in_front()
    {
        using var p = new Party();
        Enter(p);
        using var ear = new Ear(p);
        var source = Source(p, "Balloon_Sky");
        p.Host.PressWorld(At(source));
        p.Step();
        var copy = Assert.Single(Balloons(p));
        Assert.True(copy._activ); // picked up in the press's own frame
        // A held copy has no parent; it gets one only when it is let go in the room.
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(new Vector3(At(source), C_PanelButtonRoom.CopyZ), copy._startPos);
        Assert.True(Drop.Enabled);
        Assert.Equal(1, ear.Count(Ear.Click));

        p.Host.MoveWorld(new(-0.3f, 0.2f));
        p.Step();
        // x and y are the finger's own; only the depth is set by the drag.
        Near(new Vector3(-0.3f, 0.2f, C_BallonDecor.DragZ), copy.Transform.Position);
        p.Host.Release();
        p.Step();
        Assert.False(copy._activ);
    }

    [Fact]
    public void A_balloon_let_go_in_the_room_stays_there_at_local_z_0_under_its_room_parent_and_pops()
    {
        using var p = new Party();
        Enter(p);
        using var ear = new Ear(p);
        Drag(p, At(Source(p, "Balloon_Pink")), new(-0.5f, 0.2f));
        var b = Assert.Single(Balloons(p));
        Assert.Same(Room(3), b.Transform.Parent);
        Near(new Vector3(-0.5f, 0.2f, 0), b.Transform.LocalPosition);
        Assert.Equal(1, ear.Count(Ear.Drop));
        // The collider stays off while the balloon pops, so it cannot be taken again until the pop
        // has ended; the lines below wait for that.
        Assert.False(b.GetComponent<BoxCollider>()!.Enabled);

        float biggest = 0;
        // The largest scale is kept because the pop overshoots: it must pass 1.1 on the way and
        // still be back at 1 when the loop ends.
        for (int i = 0; i < 70; i++) { p.Step(); biggest = Math.Max(biggest, b.Transform.LocalScale.X); }
        Assert.InRange(biggest, 1.1f, 1.2f);
        Assert.Equal(1f, b.Transform.LocalScale.X, 2);
        Assert.True(b.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(Drop.Enabled);
        Assert.False(Gone(b));

        // it sways gently on its string while the room waits
        var turns = new List<float>();
        // Z here is a quaternion component, the sine of half the angle, so the limit of 0.05 is a
        // swing of about 5.7 degrees to either side.
        for (int i = 0; i < 120; i++) { p.Step(); turns.Add(b.Transform.LocalRotation.Z); }
        Assert.True(turns.Max() - turns.Min() > 0.02f);
        Assert.All(turns, z => Assert.InRange(z, -0.05f, 0.05f));

        // and it can be taken again while its page is chosen
        Drag(p, new(-0.5f, 0.2f), new(0.1f, 0.3f));
        Near(new Vector3(0.1f, 0.3f, 0), b.Transform.LocalPosition);
    }

    [Fact]
    public void A_balloon_let_go_over_the_panel_flies_back_and_is_gone_half_a_second_later_and_the_source_makes_more()
    {
        using var p = new Party();
        Enter(p);
        using var ear = new Ear(p);
        var source = Source(p, "Balloon_Yellow");
        // A point just above another balloon's source, which is surely over the panel and not the
        // room.
        var over = At(Source(p, "Balloon_Mint")) + new Vector2(0, 0.05f);
        Drag(p, At(source), over);
        var b = Assert.Single(Balloons(p));
        double released = p.World.Time.Time;
        Assert.Equal(1, ear.Count(Ear.Move));
        Assert.Equal(0, ear.Count(Ear.Drop));
        p.Until(() => Gone(b), 1);
        Assert.InRange(p.World.Time.Time - released, 0.45, 0.6);

        // Drops at x -0.6, -0.2 and 0.2. Exactly three balloons afterwards means the returned one
        // is no longer counted and the source was not used up.
        for (int i = 0; i < 3; i++) Drag(p, At(source), new(-0.6f + 0.4f * i, 0.3f));
        Assert.Equal(3, Balloons(p).Count);
    }

    /// <summary>
    /// The plate's reach is tested from both sides: 0.1 above SpotY is accepted, 0.25 below it is
    /// not. The wall and the panel are refused too, though a balloon may stay on the wall.
    /// </summary>
    public static TheoryData<string, float, float, bool> CupcakeDrops() => new()
    {
        { "on a plate", RoomAuthoring.SpotX[1], RoomAuthoring.SpotY + 0.1f, true },
        { "on the wall", -0.3f, 0.4f, false },
        { "below the plate", RoomAuthoring.SpotX[1], RoomAuthoring.SpotY - 0.25f, false },
        { "over the panel", 1.5f, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(CupcakeDrops))]
    public void A_cupcake_stays_only_on_a_plate_standing_at_local_z_equal_to_its_local_y(string where, float x, float y, bool stays)
    {
        using var p = new Party();
        Enter(p);
        ChoosePage(p, 2);
        using var ear = new Ear(p);
        Drag(p, At(Source(p, "Cupcake_Choco")), new(x, y));
        var c = Assert.Single(Cupcakes(p));
        // Long enough for either outcome to finish: a refused cupcake has flown back and been
        // destroyed, an accepted one has its collider on again.
        p.Seconds(1.1f);
        Assert.Equal(stays, !Gone(c));
        // One sound per drop tells the outcome: Drop when it stays, Move when it is sent back.
        Assert.Equal(stays ? 1 : 0, ear.Count(Ear.Drop));
        Assert.Equal(stays ? 0 : 1, ear.Count(Ear.Move));
        if (stays)
        {
            Assert.Same(Room(5), c.Transform.Parent);
            // Compared without tolerance, so the depth has to be taken from the height itself.
            Assert.Equal(c.Transform.LocalPosition.Y, c.Transform.LocalPosition.Z);
            Assert.True(c.Transform.Position.Z <= 0, where); // still within the cupcakes' short pick ray
            Assert.True(c.GetComponent<BoxCollider>()!.Enabled);
        }
    }

    [Fact]
    public void A_cupcake_let_go_on_a_placed_one_takes_its_place_and_the_other_flies_back_and_is_gone()
    {
        using var p = new Party();
        Enter(p);
        ChoosePage(p, 2);
        // The first cupcake sits 0.23 above SpotY and the second is let go at 0.33. Only the first
        // cupcake can accept it there, which separates replacing from an ordinary drop on the
        // plate.
        float x = RoomAuthoring.SpotX[2], y = RoomAuthoring.SpotY + 0.23f;
        Drag(p, At(Source(p, "Cupcake_Pink")), new(x, y)); // at the top of the plate's reach
        var first = Assert.Single(Cupcakes(p));
        p.Seconds(1.1f);

        using var ear = new Ear(p);
        Drag(p, At(Source(p, "Cupcake_Mint")), new(x, y + 0.1f)); // above the plate's reach, over the first cupcake
        var second = Cupcakes(p).Single(c => c != first);
        // The one Move belongs to the first cupcake being sent away; the second is already under
        // the room's parent.
        Assert.Equal(1, ear.Count(Ear.Move));
        Assert.Same(Room(5), second.Transform.Parent);
        Near(new Vector2(x, y + 0.1f), At(second));
        p.Until(() => Gone(first), 1);
        // Waits on after the first is gone, so that the second would have vanished by now had it
        // been sent back as well.
        p.Seconds(0.6f);
        Assert.False(Gone(second));
        Assert.Equal(second.Transform.LocalPosition.Y, second.Transform.LocalPosition.Z);
    }

    public static TheoryData<string> Garlands() => new() { "Garland", "LettersGarland" };

    private static Component GarlandNamed(string name) => name == "Garland" ? Garland : Letters;

    /// <summary>
    /// Both garlands share one path here but differ in numbers and sounds: the letters are 0.5 in
    /// size on the panel and the plain one 0.3, and only the letters are heard when dropped or
    /// returned.
    /// </summary>
    [Theory]
    [MemberData(nameof(Garlands))]
    public void A_garland_dragged_into_the_room_hangs_full_size_with_a_burst_and_one_let_go_on_the_panel_lies_back_turned_and_small(string name)
    {
        using var p = new Party();
        Enter(p);
        ChoosePage(p, 1);
        var g = GarlandNamed(name);
        bool letters = g is C_LettersDecorMuve;
        var t = g.Transform;
        var start = t.LocalPosition;
        var turned = t.LocalRotation;
        float small = letters ? 0.5f : 0.3f;
        Assert.Equal(small, t.LocalScale.X, 4);
        // Normalized this is about (0, 0, -0.51, 0.86), a turn of roughly -62 degrees about z.
        Assert.Equal(Quaternion.Normalize(new Quaternion(0, 0, -0.6f, 1)), turned);
        var stars = C_Particle.mc_thic!.mh_particleStar[0]!;
        // Taken before the drag, since only the increase by one matters and not the total.
        int bursts = stars.BurstsPlayed;
        using var ear = new Ear(p);

        Drag(p, At(g), new(-0.3f, 0.55f));
        Assert.Same(Room(4), t.Parent);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
        Assert.Equal(bursts + 1, stars.BurstsPlayed);
        Assert.Equal(letters ? 1 : 0, ear.Count(Ear.Drop));
        // Depth straight after release, while the garland is still settling. Once its collider is
        // on it has moved on, from 1.1 to 1.5 for the letters and from 1 to 0 for the plain one.
        Assert.Equal(letters ? 1.1f : 1f, t.LocalPosition.Z);
        p.Until(() => g.GetComponent<BoxCollider>()!.Enabled, 1.2f);
        Near(new Vector3(-0.3f, 0.55f, letters ? 1.5f : 0f), t.LocalPosition);
        Assert.Equal(1f, t.LocalScale.X, 2);

        Drag(p, new(-0.3f, 0.55f), new Vector2(Panel.mh_panel!.Position.X, Panel.mh_panel.Position.Y + 0.3f));
        // Unlike balloons and cupcakes, a garland is not destroyed when it comes back: the same
        // object returns to its page, place, size and turn.
        Assert.Same(Pages.f_GetParent(1)!.Transform, t.Parent);
        Assert.Equal(letters ? 1 : 0, ear.Count(Ear.Move));
        p.Until(() => g.GetComponent<BoxCollider>()!.Enabled, 1);
        Assert.Equal(start.X, t.LocalPosition.X, 3);
        Assert.Equal(start.Y, t.LocalPosition.Y, 3);
        Assert.Equal(small, t.LocalScale.X, 4);
        Assert.Equal(turned, t.LocalRotation);
        Assert.False(Drop.Enabled);
    }

    [Fact]
    public void An_item_of_another_page_ignores_the_pointer()
    {
        using var p = new Party();
        Enter(p);
        // One item of each kind is put in the room first, each from its own page, with a wait so
        // that its collider is back before it is pressed.
        Drag(p, At(Source(p, "Balloon_Pink")), new(-0.9f, 0.3f));
        ChoosePage(p, 1);
        Drag(p, At(Garland), new(-0.2f, 0.7f));
        p.Seconds(1.1f);
        ChoosePage(p, 2);
        Drag(p, At(Source(p, "Cupcake_Lemon")), new(RoomAuthoring.SpotX[0], RoomAuthoring.SpotY + 0.1f));
        p.Seconds(1.1f);
        var balloon = Assert.Single(Balloons(p));
        var cupcake = Assert.Single(Cupcakes(p));

        foreach (int page in new[] { 0, 1, 2 })
        {
            // The current page is skipped because its button does nothing when pressed.
            if (C_PanelDecor._idDecorWork != page) ChoosePage(p, page);
            foreach (var item in new Component[] { balloon, Garland, cupcake })
            {
                bool mine = item is C_BallonDecor ? page == 0 : item is C_KeksDekor ? page == 2 : page == 1;
                if (mine) continue;
                var before = item.Transform.Position;
                // The finger presses on the item and moves off while held, so an item that wrongly
                // answered would have followed it.
                Hold(p, At(item), At(item) + new Vector2(0.25f, -0.1f));
                Assert.Equal(before, item.Transform.Position);
                p.Host.Release();
                p.Step();
                // Checked again later, as a wrong release could start a flight that only shows
                // after some frames.
                p.Seconds(0.6f);
                Assert.Equal(before, item.Transform.Position);
                Assert.False(Drop.Enabled, $"{item.Name} switched the panel's drop on from page {page}");
            }
        }
    }

    [Fact]
    public void A_garland_held_when_its_page_goes_away_stops_following_and_lies_back_on_its_page()
    {
        using var p = new Party();
        Enter(p);
        ChoosePage(p, 1);
        Drag(p, At(Garland), new(-0.2f, 0.7f));
        // The garland cannot be picked up again before its collider is on.
        p.Until(() => Garland.GetComponent<BoxCollider>()!.Enabled, 1.2f);

        p.Tap(Button(0)); // the page stays 1 until the panel is out of sight...
        Hold(p, new(-0.2f, 0.7f), new(0.1f, 0.3f), 4); // ...and the garland is taken meanwhile
        Near(new Vector2(0.1f, 0.3f), At(Garland), 0.03f); // (its page, on the panel, is sliding away under it)
        p.Until(() => C_PanelDecor._idDecorWork == 0, 1);
        // The finger stays down and keeps moving, x from 0.1 to 0.55, after the page has changed.
        // A garland still following would end up away from its start position.
        for (int i = 0; i < 10; i++)
        {
            p.Host.MoveWorld(new(0.1f + 0.05f * i, -0.2f));
            p.Step();
        }
        p.Host.Release();
        p.Step();
        var t = Garland.Transform;
        Assert.Same(Pages.f_GetParent(1)!.Transform, t.Parent);
        Near(Garland._startPos, t.LocalPosition);
        Assert.Equal(0.3f, t.LocalScale.X, 4);
        Assert.True(Garland.GetComponent<BoxCollider>()!.Enabled);
        p.Until(() => Ready(0), 1);
        Assert.False(Drop.Enabled);
    }

    /// <summary>
    /// The end of a pop normally switches the panel's drop off. Here a second balloon is held at
    /// that moment, and without the drop its release over the panel would not send it back.
    /// </summary>
    [Fact]
    public void The_panel_keeps_taking_drops_while_an_item_is_held_even_when_another_items_flight_ends()
    {
        using var p = new Party();
        Enter(p);
        Drag(p, At(Source(p, "Balloon_Pink")), new(-0.6f, 0.3f)); // pops for a second
        var placed = Assert.Single(Balloons(p));
        var over = At(Source(p, "Balloon_Sky")) + new Vector2(0, -0.1f);
        Hold(p, At(Source(p, "Balloon_Mint")), over);
        // Outlasts the first balloon's pop while the second is still held.
        p.Seconds(1.2f);
        Assert.True(placed.GetComponent<BoxCollider>()!.Enabled); // its pop is over
        Assert.True(Drop.Enabled);
        var held = Balloons(p).Single(b => b != placed);
        p.Host.Release();
        p.Step();
        Assert.Null(held.Transform.Parent); // not placed in the room
        p.Until(() => Gone(held), 1);
        Assert.False(Drop.Enabled);
    }

    [Fact]
    public void Painted_letters_take_the_places_of_the_finished_ones_on_the_word_garland()
    {
        // The level is not entered: the letters can be exchanged before the room opens.
        using var p = new Party();
        var letters = Level.ms_letters;
        Assert.Equal(RoomAuthoring.Word.Length, letters.Length);
        var before = letters.Select(l => l!.Sprite).ToArray();
        // Entries left null keep the finished letter; with only index 0 painted, letters 1 and up
        // must be unchanged.
        var painted = new PartyLetter?[letters.Length];
        painted[0] = new PartyLetter(p.World.Resources.LoadSprite("Room/Letter_5")!, []);
        Level.f_UseLetters(painted);
        Assert.Same(painted[0]!.Picture, letters[0]!.Sprite);
        Assert.Equal(before[1..], letters[1..].Select(l => l!.Sprite));
    }
}
