/*
 * Checks how a transform combines its local position, turn and scale with those of its parent, and
 * how setting a world value works back to local ones. Several tests share a parent that is moved,
 * turned a quarter and doubled in size, so a step that is skipped or done in the wrong order gives
 * visibly different numbers. Others cover reparenting, the normalising of written rotations, and
 * the forward and right directions.
 */
using System.Numerics;

namespace Confetti.Engine.Tests;

public class TransformTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// A NaN component makes the comparison false, so a broken vector fails too.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    private static float WorldTurnDegrees(Transform t)
    {
        var q = t.Rotation;
        // Reads the turn about z from the world quaternion, in degrees from -180 to 180. For a
        // quarter turn W and Z are both 0.7071, so this is atan2(1, 0) = 90.
        return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * 180f / MathF.PI;
    }

    /// <summary>
    /// The parent maps a local (x, y) to (1 - 2y, 2 + 2x): doubled, turned 90° and then moved.
    /// </summary>
    private static (World World, Transform Parent) TurnedParent()
    {
        var world = TestWorld.New();
        var parent = world.Obj("parent", 1, 2, 0).Transform;
        parent.EulerZ = 90;
        parent.LocalScale = new Vector3(2, 2, 1);
        return (world, parent);
    }

    [Fact]
    public void A_child_is_placed_by_its_parents_position_turn_and_scale()
    {
        var (world, parent) = TurnedParent();
        var child = world.Obj("child", 1, 0, 0, parent).Transform;

        Near(new Vector3(1, 4, 0), child.Position); // (1,0) scaled by 2, turned a quarter, moved by (1,2)
        Near(new Vector3(2, 2, 1), child.LossyScale);
        Assert.Equal(90f, WorldTurnDegrees(child), 3);

        child.Position = new Vector3(-1, 2, 0);
        // Worked backwards: (-1, 2) less the parent's (1, 2) is (-2, 0), turned back a quarter is
        // (0, 2), halved is (0, 1).
        Near(new Vector3(0, 1, 0), child.LocalPosition);

        // Moving the parent after the child's placement was read moves the child too (no stale cache).
        var grandchild = world.Obj("grandchild", 0, 1, 0, child).Transform;
        // This read makes the grandchild work out its placement before the parent moves; without
        // it the next check couldn't reveal a stale value.
        _ = grandchild.Position;
        parent.LocalPosition = new Vector3(0, 0, 0);
        // Both local offsets are (0, 1), so the grandchild is at (0, 2) in the parent's space;
        // doubled and turned a quarter that is (-4, 0), with the parent now at the origin.
        Near(new Vector3(-4, 0, 0), grandchild.Position);
    }

    [Fact]
    public void SetParent_keeping_world_placement_changes_the_local_values()
    {
        var (world, parent) = TurnedParent();
        var t = world.Obj("free", 3, 2, 5).Transform;
        t.EulerZ = 30;
        t.LocalScale = new Vector3(4, 4, 1);

        t.SetParent(parent, worldPositionStays: true);

        Assert.Same(parent, t.Parent);
        Near(new Vector3(3, 2, 5), t.Position);
        Near(new Vector3(4, 4, 1), t.LossyScale);
        Assert.Equal(30f, WorldTurnDegrees(t), 3);
        // (3, 2) less (1, 2) is (2, 0), turned back a quarter is (0, -2), halved is (0, -1). Depth
        // stays 5 because the parent's z scale is 1. The local turn is 30 - 90 = -60.
        Near(new Vector3(0, -1, 5), t.LocalPosition);
        Assert.Equal(-60f, t.EulerZ, 3);

        t.SetParent(null, worldPositionStays: true);
        Near(new Vector3(3, 2, 5), t.LocalPosition);
        Assert.Equal(30f, t.EulerZ, 3);
    }

    [Fact]
    public void SetParent_without_keeping_world_placement_keeps_the_local_values()
    {
        var (world, parent) = TurnedParent();
        var t = world.Obj("free", 1, 0, 0).Transform;
        t.SetParent(parent, worldPositionStays: false);

        Near(new Vector3(1, 0, 0), t.LocalPosition);
        // The local (1, 0, 0) is now read in the parent's space, so the object jumps in the world
        // from (1, 0, 0) to (1, 4, 0).
        Near(new Vector3(1, 4, 0), t.Position);
        Assert.Contains(t, parent.Children);
    }

    [Fact]
    public void An_object_cannot_be_parented_under_its_own_child()
    {
        var world = TestWorld.New();
        var a = world.Obj("a").Transform;
        var b = world.Obj("b", parent: a).Transform;
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        // The refused call must leave the hierarchy as it was.
        Assert.Null(a.Parent);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(-0.9f)]
    [InlineData(0.25f)]
    [InlineData(3f)]
    public void A_turn_value_is_written_as_a_normalised_quaternion_and_read_back_as_its_z(float v)
    {
        var world = TestWorld.New();
        var t = world.Obj("turn").Transform;
        t.LocalRotation = new Quaternion(0, 0, v, 1);

        // (0, 0, v, 1) has length √(1 + v²), and its normalised z is the sine of half the angle.
        // With v = 1, z is 0.7071 and the turn 90°; with v = 3 the turn is about 143.1°.
        float z = v / MathF.Sqrt(1 + v * v);
        Assert.Equal(z, t.LocalRotation.Z, 5);
        Assert.Equal(1f, t.LocalRotation.Length(), 5);
        Assert.Equal(2 * MathF.Atan(v) * 180f / MathF.PI, t.EulerZ, 3);

        // The turn acts on the world: a child one unit along x swings round by 2·atan(v).
        var child = world.Obj("arm", 1, 0, 0, t).Transform;
        float a = 2 * MathF.Atan(v);
        Near(new Vector3(MathF.Cos(a), MathF.Sin(a), 0), child.Position);
    }

    [Fact]
    public void The_worked_example_reads_back_minus_point_nine_as_about_minus_point_six_seven()
    {
        var world = TestWorld.New();
        var t = world.Obj("turn").Transform;
        t.LocalRotation = new Quaternion(0, 0, -0.9f, 1);
        // -0.9 / √1.81 is about -0.669.
        Assert.Equal(-0.669f, t.LocalRotation.Z, 3);
    }

    /// <summary>
    /// A zero quaternion has no length to divide by and NaN would spread to the children, so both
    /// read back as exactly the identity.
    /// </summary>
    [Fact]
    public void A_zero_or_broken_quaternion_becomes_no_turn()
    {
        var world = TestWorld.New();
        var t = world.Obj("turn").Transform;
        t.LocalRotation = new Quaternion(0, 0, 0, 0);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
        t.LocalRotation = new Quaternion(0, 0, float.NaN, 1);
        Assert.Equal(Quaternion.Identity, t.LocalRotation);
    }

    [Fact]
    public void Forward_is_plus_z_until_the_object_tips_out_of_the_view_plane()
    {
        var world = TestWorld.New();
        var t = world.Obj("t").Transform;
        Near(Vector3.UnitZ, t.Forward);

        t.EulerZ = 70; // a turn in the view plane keeps facing into the screen
        Near(Vector3.UnitZ, t.Forward);

        // A quarter turn about y carries +z onto +x.
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Near(Vector3.UnitX, t.Forward);

        var child = world.Obj("child", parent: t).Transform;
        Near(Vector3.UnitX, child.Forward); // inherited from the parent

        // The child's own turn applies first, then the parent's: a view-plane turn leaves forward alone.
        child.EulerZ = 90;
        Near(Vector3.UnitX, child.Forward);
        // The child's quarter turn takes its right from +x to +y, and the parent's turn about y
        // leaves +y where it is.
        Near(new Vector3(0, 1, 0), child.Right);
    }

    [Fact]
    public void World_rotation_composes_parent_then_child()
    {
        var world = TestWorld.New();
        var parent = world.Obj("p").Transform;
        parent.EulerZ = 30;
        var child = world.Obj("c", parent: parent).Transform;
        child.EulerZ = 45;
        Assert.Equal(75f, WorldTurnDegrees(child), 3);

        child.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 10 * MathF.PI / 180);
        // Writing a world rotation takes the parent's turn out again: 10 - 30 = -20.
        Assert.Equal(-20f, child.EulerZ, 3);
    }
}
