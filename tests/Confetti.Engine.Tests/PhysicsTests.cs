/*
 * Checks ray casts, point queries and the camera's mapping between screen and world. The tests
 * place colliders in a fresh world and mostly query at once without stepping a frame, so the
 * answers must follow positions, turns, scales and active flags as they stand at the call. Rays
 * run along plus z, so of two colliders in line the one with the smaller z is nearer. Expected
 * distances go to the surface of a box, half its size in front of its centre.
 */
using System.Numerics;

namespace Confetti.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// A null size means a unit cube. The parameter is nullable because Vector3.One is not a
    /// compile-time constant and cannot be a default value.
    /// </summary>
    private static BoxCollider Box(World world, string name, Vector3 at, Vector3? size = null, string tag = "Untagged")
    {
        var go = world.Obj(name, at.X, at.Y, at.Z);
        go.Tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        return box;
    }

    [Fact]
    public void A_ray_hits_the_nearest_box_at_its_surface_and_reports_tag_and_point()
    {
        var world = TestWorld.New();
        // The farther box is made first, so an answer in order of creation would name the wrong
        // one.
        Box(world, "back", new Vector3(0, 0, 8));
        Box(world, "front", new Vector3(0, 0, 5), tag: "Shelf");

        Assert.True(world.Physics.Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var hit));
        Assert.Equal("front", hit.GameObject.Name);
        Assert.True(hit.GameObject.CompareTag("Shelf"));
        // The front face lies at 5 − 0.5 = 4.5 and the ray starts at −10, which makes 14.5.
        Assert.Equal(14.5f, hit.Distance, 4);
        Assert.Equal(4.5f, hit.Point.Z, 4);

        var all = world.Physics.RaycastAll(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.Equal(new[] { "front", "back" }, all.Select(h => h.GameObject.Name));
    }

    [Theory]
    [InlineData(0.6f, 0.6f, true)]   // along the turned long side
    [InlineData(-0.9f, -0.9f, true)]
    [InlineData(0.6f, 0f, false)]    // where the unturned box would have been
    [InlineData(1.5f, 1.5f, false)]  // past its end
    public void Boxes_follow_the_objects_turn(float x, float y, bool hits)
    {
        var world = TestWorld.New();
        var plank = Box(world, "plank", new Vector3(0, 0, 2), new Vector3(3, 0.2f, 1));
        // The plank now reaches 1.5 from its centre along the diagonal. (0.6, 0.6) is about 0.85
        // out and (−0.9, −0.9) about 1.27, so both hit, while (1.5, 1.5) is about 2.12 out. (0.6,
        // 0) lies about 0.42 beside the long axis, more than the half height of 0.1.
        plank.Transform.EulerZ = 45;
        Assert.Equal(hits, world.Physics.Raycast(new Vector3(x, y, -5), Vector3.UnitZ, out _));
    }

    [Theory]
    [InlineData(1.4f, true)]
    [InlineData(1.6f, false)]
    public void Boxes_follow_the_objects_scale_and_centre(float x, bool hits)
    {
        var world = TestWorld.New();
        var box = Box(world, "crate", new Vector3(0, 0, 2));
        // The scale doubles the centre's offset as well as the size, so the box spans x −0.5 to
        // 1.5. That edge falls between the two rows, 1.4 and 1.6.
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        box.Center = new Vector3(0.25f, 0, 0); // world centre 0.5, half width 1
        Assert.Equal(hits, world.Physics.Raycast(new Vector3(x, 0, -5), Vector3.UnitZ, out var hit));
        if (hits) Assert.Equal(6f, hit.Distance, 4); // front face at z 2 − 1
    }

    [Fact]
    public void Disabled_colliders_and_inactive_objects_are_not_hit()
    {
        var world = TestWorld.New();
        var disabled = Box(world, "disabled", new Vector3(0, 0, 1));
        var inactive = Box(world, "inactive", new Vector3(0, 0, 2));
        Box(world, "far", new Vector3(0, 0, 3));
        // The two nearer boxes are switched off in different ways, one by the component's flag and
        // one by its object's, and either would win over "far" if it still counted.
        disabled.Enabled = false;
        inactive.GameObject.SetActive(false);

        Assert.True(world.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var hit));
        Assert.Equal("far", hit.GameObject.Name);
    }

    [Theory]
    [InlineData(3f, "shelf")]   // the box above the item, within reach
    [InlineData(9.5f, "shelf")] // front face at 9 is still within ten units
    [InlineData(11f, null)]     // beyond ten units
    public void The_drop_test_casts_from_the_item_along_plus_z_for_at_most_ten_units_and_skips_the_item_itself(float shelfZ, string? expected)
    {
        var world = TestWorld.New();
        var item = Box(world, "item", new Vector3(0.2f, 0.1f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        Box(world, "shelf", new Vector3(0, 0, shelfZ));

        // The ray starts at the centre of the item's own box, and a box that holds the origin is
        // not reported, so no filter is needed. The limit is measured to the face: a shelf at 11
        // has its face at 10.5 and is missed.
        bool hit = world.Physics.Raycast(item.Transform.Position, Vector3.UnitZ, out var h, 10f);
        Assert.Equal(expected, hit ? h.GameObject.Name : null);
    }

    [Fact]
    public void Two_d_colliders_answer_point_queries_on_masked_layers_nearest_first()
    {
        var world = TestWorld.New();
        var low = world.Obj("layer 3", 0, 0, 2);
        low.Layer = 3;
        low.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        var high = world.Obj("layer 5", 0.2f, 0, 1);
        high.Layer = 5;
        high.AddComponent<CircleCollider2D>().Radius = 0.3f;

        // Both colliders cover this point: it is 0.1 from the circle's centre and well inside the
        // box. The circle wins by its z of 1 against 2.
        Assert.Equal("layer 5", world.Physics.OverlapPoint(new Vector2(0.2f, 0.1f))?.GameObject.Name); // nearer
        // The mask has one bit for each layer, so 1 << 3 lets through layer 3 alone even though a
        // nearer collider covers the point. A mask of 0 lets through nothing.
        Assert.Equal("layer 3", world.Physics.OverlapPoint(new Vector2(0.2f, 0.1f), 1 << 3)?.GameObject.Name);
        Assert.Equal("layer 5", world.Physics.OverlapPoint(new Vector2(0.2f, 0.1f), 1 << 5)?.GameObject.Name);
        Assert.Null(world.Physics.OverlapPoint(new Vector2(0.2f, 0.1f), 1 << 4));
        Assert.Equal("layer 3", world.Physics.OverlapPoint(new Vector2(-0.4f, 0.4f))?.GameObject.Name); // outside the circle
        // Box and circle both end at x 0.5 on this line, so 0.9 is clear of the two.
        Assert.Null(world.Physics.OverlapPoint(new Vector2(0.9f, 0)));
        Assert.Null(world.Physics.OverlapPoint(new Vector2(0.2f, 0.1f), 0));
    }

    [Fact]
    public void A_turned_and_scaled_2d_box_is_queried_in_its_own_frame()
    {
        var world = TestWorld.New();
        var go = world.Obj("tilted", 1, 0, 0);
        go.Transform.EulerZ = 90;
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = go.AddComponent<BoxCollider2D>();
        // The scale stretches the box's own x side to 2 before the turn stands it upright, so it
        // covers x 0.9 to 1.1 and y −1 to 1. Swapping scale and turn would make the second point a
        // hit.
        box.Size = new Vector2(1, 0.2f); // two units tall after the turn, 0.2 wide
        Assert.True(box.OverlapPoint(new Vector2(1, 0.9f)));
        Assert.False(box.OverlapPoint(new Vector2(1.5f, 0)));
    }

    [Theory]
    [InlineData(640f, 360f, 0f, 0f)]
    [InlineData(0f, 0f, -1.7778f, -1f)]
    [InlineData(1280f, 720f, 1.7778f, 1f)]
    [InlineData(960f, 540f, 0.8889f, 0.5f)]
    public void The_camera_ray_through_a_screen_point_runs_along_plus_z(float sx, float sy, float wx, float wy)
    {
        var world = TestWorld.New();
        // The view is 2 world units high, so at 720 pixels one unit is 360 pixels. The right edge
        // is then (1280 − 640) / 360 ≈ 1.7778, and 960 gives 0.8889.
        world.Camera.SetScreenSize(1280, 720);
        var ray = world.Camera.ScreenPointToRay(new Vector2(sx, sy));
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        Assert.Equal(wx, ray.Origin.X, 3);
        Assert.Equal(wy, ray.Origin.Y, 3);
        Assert.Equal(world.Camera.Z, ray.Origin.Z);
        Assert.True(world.Camera.PressRay(new Vector2(sx, sy)).Origin.Z < -40, "presses start in front of the curtain");

        // The way back is compared to one decimal because the world values in the rows are
        // rounded: 1.7778 × 360 is 640.008, not 640.
        var back = world.Camera.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, back.X, 1);
        Assert.Equal(sy, back.Y, 1);
    }

    [Fact]
    public void The_camera_survives_a_window_squeezed_to_nothing()
    {
        var world = TestWorld.New();
        // A width of 0 or a negative height would spoil the division by the screen size, giving
        // infinity or NaN, so the camera has to cope with such sizes itself.
        world.Camera.SetScreenSize(0, -5);
        var ray = world.Camera.ScreenPointToRay(new Vector2(10, 10));
        Assert.True(float.IsFinite(ray.Origin.X) && float.IsFinite(ray.Origin.Y));
    }

    [Fact]
    public void Pick_takes_the_nearest_collider_of_any_kind_on_the_ray()
    {
        var world = TestWorld.New();
        Box(world, "box", new Vector3(0, 0, 2));
        var flat = world.Obj("flat", 0, 0, -1);
        flat.AddComponent<BoxCollider2D>();
        var ray = world.Camera.ScreenPointToRay(new Vector2(640, 360));
        // Pick weighs 2D and 3D colliders on one depth scale: the flat one at −1 lies in front of
        // the box's face at 1.5.
        Assert.Equal("flat", world.Physics.Pick(ray)?.GameObject.Name);
        flat.SetActive(false);
        Assert.Equal("box", world.Physics.Pick(ray)?.GameObject.Name);
    }

    [Fact]
    public void A_destroyed_collider_is_no_longer_hit()
    {
        var world = TestWorld.New();
        var box = Box(world, "box", new Vector3(0, 0, 2));
        world.Destroy(box.GameObject);
        // Destruction is carried out at the end of a frame, so one has to pass before the collider
        // leaves the queries and the list.
        world.Frames(1);
        Assert.False(world.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));
        Assert.DoesNotContain(box, world.Physics.All);
    }

    [Fact]
    public void A_zero_direction_hits_nothing()
    {
        var world = TestWorld.New();
        Box(world, "box", new Vector3(0, 0, 2));
        // A zero vector cannot be normalised, so the cast must answer with a plain miss, and
        // RaycastAll with an empty result rather than null.
        Assert.False(world.Physics.Raycast(new Vector3(0, 0, -5), Vector3.Zero, out _));
        Assert.Empty(world.Physics.RaycastAll(new Vector3(0, 0, -5), Vector3.Zero));
    }

    [Theory]
    [InlineData(0f, true)]      // the level plane
    [InlineData(-4f, true)]     // an item held in front of it
    [InlineData(-9.5f, true)]
    [InlineData(0.5f, false)]   // the room's far wall is out of a short pick's reach
    public void A_pick_of_length_10_from_the_camera_through_the_pointer_reaches_the_level_plane(float z, bool reached)
    {
        var world = TestWorld.New();
        world.Camera.SetScreenSize(1280, 720);
        // The item is 0.1 thick, so its face is 0.05 in front of its centre. At z 0 the face is at
        // −0.05 and in reach; at z 0.5 it is at 0.45 and beyond the ray's ten units.
        var item = Box(world, "item", new Vector3(0.5f, 0.25f, z), new Vector3(0.3f, 0.3f, 0.1f));
        // The pointer is worked out for the plane z 0 whatever depth the item has. That still
        // meets the item because the camera's rays run straight along z, with x and y unchanged.
        var screen = world.Camera.WorldToScreenPoint(new Vector3(0.5f, 0.25f, 0));
        var ray = world.Camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        bool hit = world.Physics.Raycast(ray.Origin, ray.Direction, out var h, 10f);
        Assert.Equal(reached, hit);
        if (hit) Assert.Same(item.GameObject, h.GameObject);
    }
}
