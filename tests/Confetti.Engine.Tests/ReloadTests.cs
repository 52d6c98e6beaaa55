/*
 * Checks what a scene change replaces and what it keeps. PartyWorld registers two builders: scene
 * 0 makes a hall with a Party, a banner, a canvas and a running routine, plus a Keeper that
 * outlives scenes; scene 1 makes one empty object. The tests build scene 0, run frames, request a
 * load and compare the state before and after. Party's static fields outlive worlds, so each test
 * calls ResetStatics before it creates one.
 */
using System.Collections;
using System.Numerics;
using System.Text;

namespace Confetti.Engine.Tests;

/// <summary>The scene's own component, as a level would write it: a static current instance and authored values.</summary>
internal sealed class Party : Component
{
    /// <summary>
    /// Set in Awake and not cleared when the scene goes, so it can go on pointing at a destroyed
    /// Party.
    /// </summary>
    public static Party? Current;
    public static int Builds;
    /// <summary>
    /// Shared by all Party instances, so a routine left running by an old scene would show as extra
    /// ticks.
    /// </summary>
    public static int Ticks;

    public Curve Swing = Curve.Constant(0);
    public SpriteRenderer? Banner;
    public Texture2D? Canvas;

    protected override void Awake() => Current = this;

    /// <summary>
    /// Started by its name as a string, so renaming it means changing the StartRoutine calls too.
    /// Yielding null makes it tick once a frame.
    /// </summary>
    private IEnumerator IETick()
    {
        while (true) { Ticks++; yield return null; }
    }
}

/// <summary>Something that outlives scenes (a sound manager, a service).</summary>
internal sealed class Keeper : Component
{
    /// <summary>
    /// Counted per instance, unlike Party.Ticks, because it follows the one kept object.
    /// </summary>
    public int Ticks;
    private IEnumerator IETick()
    {
        while (true) { Ticks++; yield return null; }
    }
}

public class ReloadTests
{
    private static World PartyWorld()
    {
        var source = new MemoryResourceSource();
        source.Files["art/canvas.svg"] = Encoding.UTF8.GetBytes("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><rect width=\"8\" height=\"8\" fill=\"#ffffff\"/></svg>");
        var world = TestWorld.New(resources: source);

        // Runs again at each build of scene 0, so whatever is created in here is new after a
        // reload.
        world.AddScene(w =>
        {
            Party.Builds++;
            var hall = new GameObject("hall");
            var party = hall.AddComponent<Party>();
            party.Swing = Curve.EaseInOut(0, 0, 1, 2);
            var banner = new GameObject("banner");
            banner.Transform.SetParent(hall.Transform);
            party.Banner = banner.AddComponent<SpriteRenderer>();
            party.Banner.Color = Color.FromHex("#3366FF");
            party.Canvas = w.Resources.LoadPaintableTexture("art/canvas");
            party.Banner.Sprite = new Sprite(party.Canvas!);
            party.StartRoutine("IETick");

            // The keeper survives a reload, so without this check the second build would add
            // another one.
            if (w.Find("keeper") is null)
            {
                var keeper = new GameObject("keeper") { DontDestroyOnLoad = true };
                keeper.AddComponent<Keeper>().StartRoutine("IETick");
            }
        });
        // Scenes are numbered in the order they are added, so this is scene 1.
        world.AddScene(_ => { Party.Builds++; new GameObject("empty hall"); });
        return world;
    }

    private static void ResetStatics()
    {
        Party.Current = null;
        Party.Builds = 0;
        Party.Ticks = 0;
    }

    [Fact]
    public void A_reload_rebuilds_the_scene_from_its_authoring_at_the_end_of_the_frame()
    {
        ResetStatics();
        var world = PartyWorld();
        world.BuildScene(0);
        world.Frames(2);

        var old = Party.Current!;
        var oldHall = old.GameObject;
        var oldCanvas = old.Canvas!;
        var keeper = world.FindObjectOfType<Keeper>()!;
        int objectsBefore = world.Objects.Count;

        // Changes the curve, colour and canvas of the running scene, so that a reload which reused
        // any of them would be caught below.
        old.Swing.MoveKey(1, 1, 9);
        old.Banner!.Color = new Color(1, 0, 0);
        old.Canvas!.SetPixel(2, 2, new Color(1, 0, 0));

        bool oldAtDraw = false;
        var requester = oldHall.AddComponent<Probe>();
        // The request comes from inside the frame's update, and the draw callback of the same Step
        // then records whether the old party is still current and alive.
        requester.OnTicked = p => p.World.LoadScene(0);
        world.Step(TestWorld.Dt, _ => oldAtDraw = Party.Current == old && old != null);
        Assert.True(oldAtDraw); // the old scene is still there for the whole frame

        var fresh = Party.Current!;
        Assert.NotSame(old, fresh);
        // The reference itself is not null; equality on components also treats a destroyed one as
        // null.
        Assert.True(old == null);
        Assert.True(oldHall == null);
        Assert.True(fresh != null);
        Assert.NotSame(oldHall, world.Find("hall"));
        Assert.Equal(2, Party.Builds);          // statics survive
        Assert.Equal(2f, fresh.Swing.Evaluate(1)); // the authored curve, not the edited one
        Assert.Equal(Color.FromHex("#3366FF"), fresh.Banner!.Color);
        Assert.NotSame(oldCanvas, fresh.Canvas);
        Assert.Equal(Color.White.ToRgba32(), fresh.Canvas!.GetPixel(2, 2).ToRgba32()); // unpainted
        // An equal count shows that the old hall and banner are gone and that the keeper was not
        // doubled.
        Assert.Equal(objectsBefore, world.Objects.Count);
        Assert.Equal(2, world.SceneLoads);
        Assert.Equal(0, world.SceneIndex);

        // The kept object is the same one and its routine runs on; the old scene's routine stopped
        // (the fresh scene's own routine ticks once a frame from here).
        Assert.Same(keeper, world.FindObjectOfType<Keeper>());
        int keeperTicks = keeper.Ticks;
        int partyTicks = Party.Ticks;
        world.Frames(3);
        Assert.Equal(keeperTicks + 3, keeper.Ticks);
        Assert.Equal(partyTicks + 3, Party.Ticks);
        // One routine belongs to the new party and one to the keeper.
        Assert.Equal(2, world.Routines.Count);
    }

    [Fact]
    public void A_static_current_instance_left_pointing_at_the_old_scene_compares_equal_to_null()
    {
        ResetStatics();
        var world = PartyWorld();
        world.BuildScene(0);
        world.Frames(1);
        var old = Party.Current;

        world.LoadScene(1); // a scene without a party: nobody rebinds the static
        world.Frames(1);

        // Same compares references, while == and the conversion to bool ask whether the component
        // is still alive.
        Assert.Same(old, Party.Current);
        Assert.True(Party.Current == null);
        Assert.False(Party.Current);
        Assert.Equal(1, world.SceneIndex);
        Assert.NotNull(world.Find("empty hall"));
        Assert.Null(world.Find("hall"));
        Assert.NotNull(world.Find("keeper"));
    }

    [Fact]
    public void The_old_scene_stops_receiving_input_ticks_and_draws()
    {
        ResetStatics();
        var world = PartyWorld();
        var host = new HeadlessHost(world);
        world.BuildScene(0);
        var hall = Party.Current!.GameObject;
        // The press goes to the world's origin, so the hall needs a collider there for the probe
        // to receive it.
        hall.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        var probe = hall.AddComponent<Probe>();

        host.PressWorld(Vector2.Zero);
        host.Step();
        world.LoadScene(1);
        host.Step();
        // Taken after the step that ends with the scene change, so from here on the counts must
        // stand still, and the release must not arrive as an Up.
        int drags = probe.Drags, ticks = probe.Updates;
        host.Step(2);
        host.Release();
        host.Step();

        Assert.Equal((drags, ticks, 0), (probe.Drags, probe.Updates, probe.Ups));
        // Neither the empty hall nor the keeper has a sprite, so an item here could only come from
        // the old banner.
        Assert.Empty(world.BuildDrawList().Items);
    }

    [Fact]
    public void Asking_for_a_scene_that_does_not_exist_is_ignored()
    {
        ResetStatics();
        var world = PartyWorld();
        world.BuildScene(0);
        // Only scenes 0 and 1 exist. LoadScene ignores a bad index and leaves the count of loads
        // at 1, whereas BuildScene throws.
        world.LoadScene(7);
        world.Frames(1);
        Assert.Equal(1, world.SceneLoads);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.BuildScene(-1));
    }
}
