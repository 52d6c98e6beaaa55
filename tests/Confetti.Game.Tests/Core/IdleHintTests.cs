using System.Numerics;
using Confetti.Engine;

namespace Confetti.Game.Tests;

/// <summary>
/// The hint a room gets by offering it: the shared finger after five idle seconds, never while the child
/// is busy, gone at the first useful touch, following what it points at, and never in a room's own hint's way.
/// </summary>
public class IdleHintTests
{
    private sealed class Probe : Component { }

    private static readonly Vector2 From = new(-0.5f, 0f), To = new(0.5f, 0.2f);

    private static C_Finger Finger => C_Finger.mc_this!;
    private static IdleHint Hint => IdleHint.mc_this!;
    private static Vector2 FingerAt => new(Finger.mh_finger!.Position.X, Finger.mh_finger.Position.Y);
    private static bool Parked => Finger.IsParked && Finger.mh_finger!.LocalPosition.Y == -3f && Finger.mh_finger.LocalScale == Vector3.One;

    /// <summary>Steps until the hint shows, at most <paramref name="seconds"/> of game time.</summary>
    private static void ShownWithin(Party p, float seconds)
    {
        Assert.False(Hint.IsShowing, "the hint showed early");
        p.Until(() => Hint.IsShowing, seconds);
    }

    /// <summary>The menu is open and quiet; a probe object stands in for a room.</summary>
    private static (Party P, Probe Room) Open()
    {
        var p = new Party();
        p.Until(() => p.Settled, 5);
        var room = SceneKit.Obj(p.World, "ProbeRoom").AddComponent<Probe>();
        return (p, room);
    }

    [Fact]
    public void After_five_idle_seconds_the_finger_glides_from_the_thing_to_use_to_where_it_goes_again_and_again()
    {
        var (p, room) = Open();
        using var _ = p;
        float z = Finger.mh_finger!.Position.Z;
        IdleHint.Offer(room, () => (From, To));
        p.Seconds(4.9f);
        Assert.True(Parked);
        ShownWithin(p, 0.2f);
        Assert.True(Vector2.Distance(FingerAt, From) < 0.05f, $"the glide starts at the thing to use, not at {FingerAt}");

        // the house glide: 0.7 a second, about 1.43 s from end to end, then back to the start
        p.Seconds(0.7f);
        Assert.InRange(FingerAt.X, -0.3f, 0.3f);
        p.Seconds(0.68f);
        Assert.True(Vector2.Distance(FingerAt, To) < 0.03f, $"the glide ends where the thing goes, not at {FingerAt}");
        p.Seconds(0.2f);
        Assert.True(FingerAt.X < -0.3f, "it starts over from the thing to use");
        Assert.Equal(z, Finger.mh_finger.Position.Z);
    }

    [Fact]
    public void A_thing_to_tap_gets_the_pulse_on_it()
    {
        var (p, room) = Open();
        using var _ = p;
        var spot = new Vector2(0.3f, 0.1f);
        IdleHint.OfferTap(room, () => spot);
        p.Seconds(5.1f);
        Assert.Equal(spot, FingerAt);
        float smallest = 1;
        for (int i = 0; i < 75; i++) { p.Step(); smallest = MathF.Min(smallest, Finger.mh_finger!.LocalScale.X); }
        Assert.InRange(smallest, 0.75f, 0.9f); // one pulse of the house curve in about 1.25 s
        Assert.Equal(spot, FingerAt);
    }

    /// <summary>
    /// How long after a busy spell the hint comes: a finger held down only stops the count (three idle
    /// seconds before it, two after make the five) and a hint it hid comes back a second after it; a room
    /// busy by itself gives the child the whole wait again once it is ready.
    /// </summary>
    public static TheoryData<string, float, float> BusyKinds => new()
    {
        { "a finger down", 2f, 1f },
        { "a flight", 5f, 5f },
        { "the room", 5f, 5f },
        { "nothing to point at", 5f, 5f },
    }; // the curtain: below

    [Theory]
    [MemberData(nameof(BusyKinds))]
    public void It_never_shows_while_the_child_is_busy(string kind, float after, float again)
    {
        var (p, room) = Open();
        using var _ = p;
        bool roomBusy = false, gone = false;
        IdleHint.Offer(room, () => gone ? null : (From, To), busy: () => roomBusy);
        p.Seconds(3f);

        Action stop = Busy(p, room, kind, on => roomBusy = on, on => gone = on);
        for (int i = 0; i < 60 * 8; i++) { p.Step(); Assert.False(Hint.IsShowing, $"shown during {kind}"); }
        Assert.True(Parked);
        stop();
        p.Seconds(after - 0.2f);
        Assert.False(Hint.IsShowing, $"the hint came early after {kind}");
        p.Seconds(0.4f);
        Assert.True(Hint.IsShowing, $"the hint did not come after {kind}");

        // busy while it shows: it goes at once
        stop = Busy(p, room, kind, on => roomBusy = on, on => gone = on);
        p.Step(2);
        Assert.True(Parked, $"the hint stayed during {kind}");
        p.Seconds(3f);
        stop();
        p.Seconds(again - 0.1f);
        Assert.False(Hint.IsShowing);
        p.Seconds(0.2f);
        Assert.True(Hint.IsShowing);
        Assert.Equal(0, p.LevelId); // nothing that made the child busy did anything else
    }

    /// <summary>Makes the child busy one way; the action it gives back ends that.</summary>
    private static Action Busy(Party p, Probe room, string kind, Action<bool> setRoomBusy, Action<bool> setGone)
    {
        switch (kind)
        {
            case "a finger down":
                p.Host.PressWorld(new Vector2(0, 0.9f));
                return () => { p.Host.Release(); p.Step(); };
            case "a flight":
                var flight = new Flight(Curve.EaseInOut(0, 0, 1, 0.1f), Curve.EaseInOut(0, 0, 1, 0));
                var r = room.StartRoutine(flight.Fly(p.World, 0.05f, room.Transform));
                return () => room.StopRoutine(r);
            case "nothing to point at":
                setGone(true);
                return () => setGone(false);
            default:
                setRoomBusy(true);
                return () => setRoomBusy(false);
        }
    }

    [Fact]
    public void A_useful_touch_parks_it_at_once_and_the_wait_starts_again()
    {
        var (p, room) = Open();
        using var _ = p;
        IdleHint.Offer(room, () => (From, To));
        p.Seconds(4f);
        IdleHint.Progress();
        p.Seconds(4.9f);
        Assert.True(Parked, "a useful touch starts the five seconds again");
        p.Seconds(0.2f);
        Assert.True(Hint.IsShowing);
        p.Seconds(0.5f);

        IdleHint.Progress();
        Assert.True(Parked);
        Assert.False(Hint.IsShowing);
        p.Seconds(4.9f);
        Assert.True(Parked);
        p.Seconds(0.2f);
        Assert.True(Hint.IsShowing, "the room still offers it: it comes back after five more idle seconds");
    }

    [Fact]
    public void A_press_on_what_the_room_calls_useful_starts_the_wait_again_and_a_stray_press_does_not()
    {
        var (p, room) = Open();
        using var _ = p;
        var thing = SceneKit.Obj(p.World, "Thing", null, new Vector3(0.4f, -0.5f, -9f));
        SceneKit.Box(thing, new Vector2(0.2f, 0.2f), pad: 1f);
        var stray = SceneKit.Obj(p.World, "Stray", null, new Vector3(-0.4f, -0.5f, -9f));
        SceneKit.Box(stray, new Vector2(0.2f, 0.2f), pad: 1f);
        IdleHint.Offer(room, () => (From, To), useful: o => o == thing);

        p.Seconds(4f);
        p.Tap(new Vector2(-0.4f, -0.5f)); // the count goes on: four seconds and one after the tap
        p.Seconds(0.8f);
        Assert.False(Hint.IsShowing);
        p.Seconds(0.3f);
        Assert.True(Hint.IsShowing, "a stray press started the wait again");

        p.Tap(new Vector2(0.4f, -0.5f));
        Assert.True(Parked);
        p.Seconds(4.8f);
        Assert.False(Hint.IsShowing, "a useful press did not start the wait again");
        p.Seconds(0.4f);
        Assert.True(Hint.IsShowing);
    }

    [Fact]
    public void It_follows_what_it_points_at_while_that_moves()
    {
        var (p, room) = Open();
        using var _ = p;
        var item = SceneKit.Obj(p.World, "Item", null, new Vector3(-0.8f, 0.3f, 0)).AddComponent<Probe>();
        var goal = SceneKit.Obj(p.World, "Goal", null, new Vector3(0.6f, -0.2f, 0)).AddComponent<Probe>();
        IdleHint.Offer(room, () => (IdleHint.Spot(item), IdleHint.Spot(goal)));
        p.Seconds(4.9f);
        ShownWithin(p, 0.2f);
        Assert.True(Vector2.Distance(FingerAt, new Vector2(-0.8f, 0.3f)) < 0.05f);

        // the goal slides away mid-glide; the glide ends where it is now, without starting over
        goal.Transform.Position = new Vector3(0.9f, 0.4f, 0);
        p.Seconds(1.38f);
        Assert.True(Vector2.Distance(FingerAt, new Vector2(0.9f, 0.4f)) < 0.03f, $"the glide ended at {FingerAt}");
        // and the item moves: the next glide starts from its new place
        item.Transform.Position = new Vector3(-0.2f, -0.5f, 0);
        p.Seconds(0.15f);
        Assert.True(Vector2.Distance(FingerAt, new Vector2(-0.2f, -0.5f)) < 0.05f, $"the glide started at {FingerAt}");

    }

    [Fact]
    public void A_rooms_own_hint_keeps_the_finger()
    {
        var (p, room) = Open();
        using var _ = p;
        var own = new Vector2(0.2f, -0.3f);
        Finger.f_FingerScale(own); // the room's own hint, shown when the room offers the idle one
        IdleHint.Offer(room, () => (From, To));
        p.Seconds(8f);
        Assert.False(Hint.IsShowing);
        Assert.Equal(own, FingerAt);

        Finger.f_FingerDone(); // the room's hint ends: the idle one has the finger five idle seconds later
        p.Seconds(5.1f);
        Assert.True(Hint.IsShowing);

        Finger.f_FingerMuve(own, Vector2.Zero, true); // and the room takes it back
        p.Step();
        Assert.False(Hint.IsShowing);
        IdleHint.Progress(); // parks only its own hint, never the room's
        p.Seconds(0.3f);
        Assert.False(Finger.IsParked);
        Assert.True(FingerAt.X < 0.2f && FingerAt.Y > -0.3f, "the room's glide goes on");
    }

    [Fact]
    public void An_offer_ends_with_the_room_that_made_it()
    {
        var (p, room) = Open();
        using var _ = p;
        var other = SceneKit.Obj(p.World, "OtherRoom").AddComponent<Probe>();
        IdleHint.Offer(room, () => (From, To));
        p.Seconds(5.1f);
        IdleHint.Withdraw(other); // not its offer
        Assert.True(Hint.IsShowing);
        IdleHint.Withdraw(room);
        Assert.False(Hint.IsOffered);
        Assert.True(Parked);

        // hidden: the room is gone
        IdleHint.Offer(room, () => (From, To));
        p.Seconds(5.1f);
        room.GameObject.SetActive(false);
        p.Step();
        Assert.False(Hint.IsOffered);
        Assert.True(Parked);
        room.GameObject.SetActive(true);

        // offered under the closed curtain (as a room starts): it waits for the curtain to open
        var cover = C_Preloader.mc_this!.mh_preloader!;
        cover.SetActive(true);
        IdleHint.Offer(room, () => (From, To));
        p.Seconds(2f);
        cover.SetActive(false);
        p.Seconds(4.9f);
        Assert.False(Hint.IsShowing);
        p.Seconds(0.2f);
        Assert.True(Hint.IsShowing);
        // the curtain closing on the room: it is leaving, and its offer ends
        cover.SetActive(true);
        p.Step();
        cover.SetActive(false);
        p.Seconds(6f);
        Assert.False(Hint.IsOffered);
        Assert.True(Parked);
    }
}
