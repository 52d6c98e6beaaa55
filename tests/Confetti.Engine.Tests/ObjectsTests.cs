/*
 * Checks the life of objects and components: activation through parents, the order of awake, start
 * and update, lookup, deferred destruction, cloning and the phases of one frame. Each test builds
 * a fresh world, fills it through Obj and mostly hangs a Probe on the objects, whose counters and
 * journal entries show which callbacks ran. Frames and Step advance the world, so the state can be
 * read both before and after a frame has carried out its queued work. Basket and OrderRunner
 * supply what the tests need beyond Probe: references to copy, and a coroutine that marks its
 * place in the frame.
 */
using System.Collections;
using System.Numerics;

namespace Confetti.Engine.Tests;

public class ObjectsTests
{
    [Fact]
    public void An_object_made_with_no_world_in_scope_is_an_error_not_a_member_of_an_old_world()
    {
        var old = TestWorld.New();
        old.Frames(1); // a world that has run (and would once have made itself the ambient one)
        // The bare constructor takes its world from the scope opened by Enter. Having run a frame
        // does not put a world in scope, so this must throw and leave the old world's list as it
        // was.
        Assert.Throws<InvalidOperationException>(() => new GameObject("stray"));
        Assert.DoesNotContain(old.Objects, o => o.Name == "stray");
        using (old.Enter()) Assert.Same(old, new GameObject("inside").World);
    }

    [Fact]
    public void Own_and_effective_active_state_follow_the_parents()
    {
        var world = TestWorld.New();
        var root = world.Obj("root");
        var mid = world.Obj("mid", parent: root.Transform);
        var leaf = world.Obj("leaf", parent: mid.Transform);

        // Only root's own flag changes here. The effective state takes in the whole chain of
        // parents, so mid and leaf turn inactive while mid's own flag stays true.
        root.SetActive(false);
        Assert.False(root.ActiveSelf);
        Assert.True(mid.ActiveSelf);
        Assert.False(mid.ActiveInHierarchy);
        Assert.False(leaf.ActiveInHierarchy);

        // Leaf is switched off while root is still off, so turning root back on shows that a
        // parent's return does not overwrite a child's own flag.
        leaf.SetActive(false);
        root.SetActive(true);
        Assert.True(mid.ActiveInHierarchy);
        Assert.False(leaf.ActiveInHierarchy); // its own flag still holds it back

        // Moving under an inactive parent makes an active object inactive in the hierarchy.
        var other = world.Obj("other");
        other.SetActive(false);
        mid.Transform.SetParent(other.Transform);
        Assert.True(mid.ActiveSelf);
        Assert.False(mid.ActiveInHierarchy);
    }

    [Fact]
    public void Awake_runs_at_creation_start_once_before_the_first_tick_then_one_tick_a_frame()
    {
        var world = TestWorld.New();
        var go = world.Obj("a");
        var p = go.AddComponent<Probe>();
        // Awake has run inside AddComponent, before any frame, while start waits for the first
        // frame.
        Assert.Equal(1, p.Awakes);
        Assert.Equal(0, p.Starts);

        world.Frames(3);
        Assert.Equal(1, p.Awakes);
        Assert.Equal(1, p.Starts);
        Assert.Equal(3, p.Updates);
        // Start takes no frame of its own: it shares one with the first update, which is why three
        // frames give three updates.
        Assert.Equal(p.StartFrame, p.FirstUpdateFrame);
        Assert.Equal(new[] { "a.awake", "a.start", "a.update", "a.update", "a.update" }, Journal.Of(world));
    }

    [Fact]
    public void Inactive_objects_and_disabled_components_get_no_start_and_no_ticks()
    {
        var world = TestWorld.New();
        var parent = world.Obj("parent");
        var child = world.Obj("child", parent: parent.Transform).AddComponent<Probe>();
        var disabled = world.Obj("disabled").AddComponent<Probe>();
        // Both are switched off before the first frame, so neither has started yet, although awake
        // ran when they were added.
        disabled.Enabled = false;
        parent.SetActive(false);

        world.Frames(2);
        Assert.Equal((0, 0), (child.Starts, child.Updates));
        Assert.Equal((0, 0), (disabled.Starts, disabled.Updates));

        parent.SetActive(true);
        disabled.Enabled = true;
        world.Frames(2);
        // Start was put off, not lost. Two frames after switching on give one start and two
        // updates, so the late start again shares its frame with the first update.
        Assert.Equal((1, 2), (child.Starts, child.Updates));
        Assert.Equal((1, 2), (disabled.Starts, disabled.Updates));
        // The disable came from the parent's SetActive(false): it reaches the child's component
        // even though the child's own flag was not touched.
        Assert.Equal(1, child.Disables);
    }

    [Fact]
    public void FindObjectOfType_sees_only_active_objects_unless_asked()
    {
        var world = TestWorld.New();
        var hidden = world.Obj("hidden");
        var p = hidden.AddComponent<Probe>();
        hidden.SetActive(false);

        Assert.Null(world.FindObjectOfType<Probe>());
        Assert.Same(p, world.FindObjectOfType<Probe>(includeInactive: true));

        var shown = world.Obj("shown").AddComponent<Probe>();
        Assert.Same(shown, world.FindObjectOfType<Probe>());
        Assert.Equal(new[] { shown }, world.FindObjectsOfType<Probe>());

        // Once this one is gone the hidden probe is still in the world, so the last lookup must
        // pass over it and give null.
        world.Destroy(shown.GameObject);
        world.Frames(1);
        Assert.Null(world.FindObjectOfType<Probe>());
    }

    [Fact]
    public void GetComponent_works_on_an_object_and_on_the_object_of_a_hit_collider()
    {
        var world = TestWorld.New();
        var go = world.Obj("crate", z: 5);
        var probe = go.AddComponent<Probe>();
        go.AddComponent<BoxCollider>();

        Assert.Same(probe, go.GetComponent<Probe>());
        Assert.Same(probe, go.GetComponent(typeof(Probe)));
        Assert.Null(go.GetComponent<SpriteRenderer>());

        Assert.True(world.Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var hit));
        Assert.Same(probe, hit.GameObject.GetComponent<Probe>());
        // The collider is a component itself, so the lookup goes through the object it sits on and
        // finds the probe next to it.
        Assert.Same(probe, hit.Collider.GetComponent<Probe>());
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_then_the_component_compares_equal_to_null()
    {
        var world = TestWorld.New();
        var victim = world.Obj("victim");
        var child = world.Obj("child", parent: victim.Transform).AddComponent<Probe>();
        var probe = victim.AddComponent<Probe>();
        var killer = world.Obj("killer").AddComponent<Probe>();
        // Destroy is called in the middle of the second frame's ticks. Frames(1) below is the
        // first frame and the Step after it the second.
        killer.OnTicked = k => { if (k.Updates == 2) k.World.Destroy(victim); };

        bool aliveAtDraw = false;
        world.Frames(1);
        // The draw callback comes after the ticks but before destruction, so it must still find
        // the victim whole and active.
        world.Step(TestWorld.Dt, _ => aliveAtDraw = probe != null && victim.ActiveInHierarchy);

        Assert.True(aliveAtDraw);
        Assert.True(probe == null);
        Assert.True(victim == null);
        Assert.True(child == null); // children go with their parent
        // The component converts to bool, and the conversion gives false once it is destroyed, in
        // line with the null comparison.
        Assert.False(probe);
        // The comparisons above are the engine's destroyed-object test; the C# objects themselves still exist.
        Assert.True(probe!.Equals(null));
        // One callback each: the child is torn down along with its parent and not a second time
        // for itself.
        Assert.Equal(1, probe!.Destroys);
        Assert.Equal(1, child!.Destroys);

        int ticks = probe.Updates;
        world.Frames(2);
        Assert.Equal(ticks, probe.Updates);
        Assert.DoesNotContain(victim, world.Objects);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var world = TestWorld.New();
        var go = world.Obj("a");
        var probe = go.AddComponent<Probe>();
        var sr = go.AddComponent<SpriteRenderer>();
        world.Destroy(probe);
        // The request is only queued here, so the component can still be found until a frame has
        // run.
        Assert.Same(probe, go.GetComponent<Probe>());
        world.Frames(1);
        Assert.Null(go.GetComponent<Probe>());
        Assert.True(go != null);
        Assert.Same(sr, go.GetComponent<SpriteRenderer>());
    }

    /// <summary>
    /// Carries three kinds of reference for the cloning test: one into the copied tree, one to an
    /// object outside it and one delegate. Its journal entries hold the InstanceId, since a copy
    /// and its template cannot be told apart by the component's type.
    /// </summary>
    private sealed class Basket : Component
    {
        public Transform? Handle;
        public GameObject? Shop;
        public Action? OnFull;
        protected override void Awake() => Journal.Of(World).Add($"awake {InstanceId}");
        protected override void OnEnable() => Journal.Of(World).Add($"enable {InstanceId}");
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_points_references_inside_it_at_the_copies()
    {
        var world = TestWorld.New();
        var shop = world.Obj("shop");
        var template = world.Obj("basket", 0.5f, 0.25f, 1);
        template.Tag = "Gift";
        template.Layer = 4;
        var handle = world.Obj("handle", 0, 0.1f, 0, template.Transform);
        var basket = template.AddComponent<Basket>();
        basket.Handle = handle.Transform;
        basket.Shop = shop;
        basket.OnFull = () => { };

        var copy = world.Instantiate(template);
        var copied = copy.GetComponent<Basket>()!;

        Assert.NotSame(template, copy);
        Assert.Equal(("Gift", 4), (copy.Tag, copy.Layer));
        Assert.Equal(template.Transform.Position, copy.Transform.Position);
        var copiedHandle = copy.Transform.Find("handle");
        Assert.NotNull(copiedHandle);
        Assert.Same(copiedHandle, copied.Handle);       // inside the tree: the copy's own child
        Assert.Same(shop, copied.Shop);                 // outside the tree: the same object
        Assert.Null(copied.OnFull);                     // handlers bound to the template are not carried over
        Assert.Same(handle.Transform, basket.Handle);   // the template is untouched
        // Awake must come before enable on the copy as well. The space in front of the id matters
        // in the filter: without it, entries for id 12 would also match id 2.
        Assert.Equal(new[] { $"awake {copied.InstanceId}", $"enable {copied.InstanceId}" }, Journal.Of(world).Where(e => e.EndsWith($" {copied.InstanceId}")));
        Assert.NotEqual(basket.InstanceId, copied.InstanceId);

        var parent = world.Obj("shelf", 2, 0, 0);
        var under = world.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, under.Transform.Parent);
        // The shelf stands at x 2 and the template's local x is 0.5, which gives 2.5; y and z stay
        // as they were because the shelf has 0 in both.
        Assert.Equal(new Vector3(2.5f, 0.25f, 1), under.Transform.Position); // local placement kept under the parent
    }

    [Fact]
    public void A_clone_of_an_inactive_template_is_inactive_and_starts_when_switched_on()
    {
        var world = TestWorld.New();
        var template = world.Obj("template");
        template.AddComponent<Probe>();
        template.SetActive(false);

        var copy = world.Instantiate(template);
        var probe = copy.GetComponent<Probe>()!;
        // The clone takes over the template's own flag, so it gets no start in the frame below
        // until it is switched on by itself.
        Assert.False(copy.ActiveSelf);
        world.Frames(1);
        Assert.Equal(0, probe.Starts);
        copy.SetActive(true);
        world.Frames(1);
        Assert.Equal((1, 1), (probe.Starts, probe.Updates));
        Assert.Equal(0, template.GetComponent<Probe>()!.Starts);
    }

    [Fact]
    public void One_frame_runs_in_the_documented_order()
    {
        var world = TestWorld.New();
        var host = new HeadlessHost(world);
        var log = Journal.Of(world);
        // Adds the scene as number 0 without building it. LoadScene(0) in the tick asks for it,
        // and its log line shows when it is really built.
        world.AddScene(_ => log.Add("scene built"));

        var target = world.Obj("t");
        target.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        var probe = target.AddComponent<Probe>();
        var runner = target.AddComponent<OrderRunner>();
        world.FrameTicked += _ => log.Add("frame ticked");
        // Both requests are made during the update, yet their effects close the log, destroy
        // before the scene build: they wait until drawing and the end-of-frame routines are done.
        probe.OnTicked = p =>
        {
            p.World.Destroy(p);
            p.World.LoadScene(0);
        };
        // Drops what was logged while the objects were set up, such as the probe's awake, so the
        // list holds just the frame under test.
        log.Clear();

        runner.Begin(); // first step now, so its frame wait ends in the next frame's routine phase
        // The target's box is centred on the world's origin, so this press is what brings the
        // "t.down" that opens the frame.
        world.Input.Feed(host.WorldToScreen(Vector2.Zero), true);
        world.Step(TestWorld.Dt, _ => log.Add("draw"));

        Assert.Equal(new[]
        {
            "t.down", "t.start", "t.update", "frame ticked", "routine", "draw", "end of frame", "t.destroy", "scene built",
        }, log);
    }

    /// <summary>
    /// Marks two points of a frame in the journal: where a routine resumes after a plain one-frame
    /// wait, ahead of drawing, and where one resumes after Wait.EndOfFrame, behind it.
    /// </summary>
    private sealed class OrderRunner : Component
    {
        public void Begin() => StartRoutine(Body());

        private IEnumerator Body()
        {
            yield return null; // resumes in the routine phase of the first frame
            Journal.Of(World).Add("routine");
            yield return Wait.EndOfFrame;
            Journal.Of(World).Add("end of frame");
        }
    }
}
