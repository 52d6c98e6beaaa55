/*
 * Checks the keyframe curve: its cubic Hermite values, how moving a key changes it, and that
 * copies are independent. The case table feeds one theory that builds a curve from keys and
 * compares a single evaluated point with a hand-worked number. The later tests edit curves through
 * MoveKey and evaluate them again, first on one curve, then on a clone, and last on curves held in
 * the fields of an instantiated component.
 */
namespace Confetti.Engine.Tests;

public class CurveTests
{
    /// <summary>
    /// Keys are time, value, in slope, out slope, with slopes 0 when left out. With s the fraction
    /// of the segment, flat keys ease by 3s² - 2s³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// Slopes are per unit of time, so they are multiplied by the segment's length; an out slope of
    /// 4 over length 1 adds 4 * 0.125 = 0.5 at the middle.
    /// </summary>
    public static TheoryData<string, Keyframe[], float, float> Cases => new()
    {
        // name, keys, t, expected
        { "flat keys (0,1)->(1,3) at the middle", new[] { new Keyframe(0, 1), new Keyframe(1, 3) }, 0.5f, 2f },
        { "flat keys ease: a quarter in", new[] { new Keyframe(0, 0), new Keyframe(1, 1) }, 0.25f, 0.15625f },
        { "slopes of a straight line", new[] { new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1) }, 0.3f, 0.3f },
        { "slopes scale with a longer segment", new[] { new Keyframe(0, 0, 1, 1), new Keyframe(4, 4, 1, 1) }, 1f, 1f },
        { "out slope of the first key bulges", new[] { new Keyframe(0, 0, 0, 4), new Keyframe(1, 0) }, 0.5f, 0.5f },
        { "in slope of the second key bulges", new[] { new Keyframe(0, 0), new Keyframe(1, 0, 4, 0) }, 0.5f, -0.5f },
        { "held before the first key", new[] { new Keyframe(1, 5, 3, 3), new Keyframe(2, 7, 3, 3) }, -10f, 5f },
        { "held after the last key", new[] { new Keyframe(1, 5, 3, 3), new Keyframe(2, 7, 3, 3) }, 10f, 7f },
        { "on a middle key", new[] { new Keyframe(0, 0), new Keyframe(1, 9), new Keyframe(2, 0) }, 1f, 9f },
        { "second segment of three keys", new[] { new Keyframe(0, 0), new Keyframe(1, 2), new Keyframe(3, 4) }, 2f, 3f },
        { "keys given out of order", new[] { new Keyframe(1, 3), new Keyframe(0, 1) }, 0.5f, 2f },
        { "one key is a constant", new[] { new Keyframe(0.5f, 4) }, 3f, 4f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluates_cubic_hermite_with_slopes_held_outside_the_keys(string name, Keyframe[] keys, float t, float expected)
    {
        Assert.True(MathF.Abs(new Curve(keys).Evaluate(t) - expected) < 1e-4f, name);
    }

    /// <summary>
    /// With no keys there is no first or last value to hold, so the result falls back to 0.
    /// </summary>
    [Fact]
    public void An_empty_curve_is_zero()
    {
        Assert.Equal(0f, new Curve().Evaluate(1));
    }

    [Fact]
    public void MoveKey_replaces_the_key_with_flat_slopes_and_keeps_time_order()
    {
        var curve = Curve.Linear(0, 0, 1, 1);
        Assert.Equal(0.25f, curve.Evaluate(0.25f), 4);

        // Time and value stay as they were, so a changed result can come from the slopes alone: at
        // 0.25 the curve goes from 0.25 to 0.296875.
        curve.MoveKey(1, 1, 1);
        Assert.Equal(0f, curve[1].InTangent);
        Assert.Equal(0f, curve[1].OutTangent);
        // Key 0 keeps its out slope of 1; key 1 arrives flat: h10 + h01 at s = 0.25.
        Assert.Equal(0.25f * 0.25f * (3 - 2 * 0.25f) + 0.25f * 0.75f * 0.75f, curve.Evaluate(0.25f), 4);

        curve.MoveKey(0, 2, 5); // moving a key past another reorders the keys
        Assert.Equal(new[] { 1f, 2f }, curve.Keys.Select(k => k.Time));
        // The keys are now (1, 1) and (2, 5), both flat, so the middle is their average, 3. The
        // moved key went from index 0 to index 1: an index held across MoveKey may point at
        // another key.
        Assert.Equal(3f, curve.Evaluate(1.5f), 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => curve.MoveKey(2, 0, 0));
    }

    [Fact]
    public void Clone_is_independent()
    {
        var a = Curve.EaseInOut(0, 0, 1, 1);
        var b = a.Clone();
        b.MoveKey(1, 1, 10);
        Assert.Equal(1f, a.Evaluate(1));
        Assert.Equal(10f, b.Evaluate(1));
    }

    /// <summary>
    /// Holds curves directly, in an array and in a list, so instantiating has to copy the
    /// containers' contents as well as the plain field.
    /// </summary>
    private sealed class Swinger : Component
    {
        public Curve Swing = Curve.EaseInOut(0, 0, 1, 1);
        public Curve[] Steps = { Curve.Constant(1), Curve.Constant(2) };
        public List<Curve> Extra = new() { Curve.Constant(3) };
    }

    [Fact]
    public void A_curve_in_a_component_field_is_a_separate_copy_in_an_instantiated_clone()
    {
        var world = TestWorld.New();
        var template = world.Obj("template").AddComponent<Swinger>();
        var clone = world.Instantiate(template.GameObject).GetComponent<Swinger>()!;

        Assert.NotSame(template.Swing, clone.Swing);
        clone.Swing.MoveKey(1, 1, 5);
        clone.Steps[0].MoveKey(0, 0, 7);
        clone.Extra[0].MoveKey(0, 0, 8);

        Assert.Equal(1f, template.Swing.Evaluate(1));
        Assert.Equal(5f, clone.Swing.Evaluate(1));
        Assert.Equal(1f, template.Steps[0].Evaluate(0));
        Assert.Equal(3f, template.Extra[0].Evaluate(0));
        Assert.Equal(8f, clone.Extra[0].Evaluate(0));
    }
}
