/*
 * Exercises input polling while a cover blocks it: one component polls the mouse in its Update and
 * counts what it sees, while a collider under the pointer counts the presses delivered to it. A
 * headless host steps a single world through a fixed order: block, press, ask for the unblock,
 * release, press again.
 */
using System.Numerics;
using Confetti.Engine;

namespace Confetti.Engine.Tests;

public class PollingBlockTests
{
    private sealed class Poller : Component
    {
        public int Downs, Helds;
        protected override void Update()
        {
            if (World.Input.GetMouseButtonDown(0)) Downs++;
            if (World.Input.GetMouseButton(0)) Helds++;
        }
    }

    private sealed class Pressable : Component
    {
        public int Presses;
        public override void OnPointerDown() => Presses++;
    }

    [Fact]
    public void A_cover_hides_the_button_from_polling_but_its_colliders_still_take_presses_until_the_closing_finger_lifts()
    {
        var world = new World(1, new MemoryResourceSource());
        using var host = new HeadlessHost(world);
        using var _ = world.Enter();
        var poller = new GameObject("poller", world).AddComponent<Poller>();
        var cover = new GameObject("cover", world);
        cover.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 1);
        var pressable = cover.AddComponent<Pressable>();

        world.Input.BlockPolling();
        host.PressWorld(Vector2.Zero);
        host.Step();
        Assert.Equal(1, pressable.Presses);
        Assert.Equal((0, 0), (poller.Downs, poller.Helds));

        // The press closes the cover; the finger is still down.
        world.Input.UnblockPollingAfterRelease();
        // The finger is still held, so a block lifted at once would show up here as Helds rising.
        host.Step(3);
        Assert.Equal((0, 0), (poller.Downs, poller.Helds));
        Assert.Equal(0f, world.Input.GetAxis("Mouse X"));
        host.Release();
        host.Step(2);
        Assert.False(world.Input.PollingBlocked);

        // A second press proves that polling is back: one step gives one Down and one Held.
        host.PressWorld(Vector2.Zero);
        host.Step();
        Assert.Equal((1, 1), (poller.Downs, poller.Helds));
    }
}
