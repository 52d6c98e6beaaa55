namespace Confetti.Engine;

/// <summary>One key of a curve: time, value and the in/out slopes.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A keyed float function: cubic Hermite between keys using their slopes, held at the end keys outside them.
/// </summary>
public sealed class Curve
{
    private Keyframe[] _keys;

    public Curve(params Keyframe[] keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>A curve through two points with flat slopes: p + (q − p)(3t² − 2t³) on [t0, t1].</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public static Curve Constant(float value) => new(new Keyframe(0, value));

    public int Length => _keys.Length;
    public IReadOnlyList<Keyframe> Keys => _keys;
    public Keyframe this[int index] => _keys[index];

    /// <summary>Replaces key <paramref name="index"/> with (time, value) and flat slopes; keeps keys in time order.</summary>
    public void MoveKey(int index, float time, float value)
    {
        if ((uint)index >= (uint)_keys.Length) throw new ArgumentOutOfRangeException(nameof(index), $"The curve has {_keys.Length} keys.");
        _keys[index] = new Keyframe(time, value);
        Array.Sort(_keys, (a, b) => a.Time.CompareTo(b.Time));
    }

    public int AddKey(float time, float value)
    {
        var list = _keys.ToList();
        list.Add(new Keyframe(time, value));
        _keys = list.OrderBy(k => k.Time).ToArray();
        return Array.FindIndex(_keys, k => k.Time == time);
    }

    public Curve Clone() => new((Keyframe[])_keys.Clone());

    public float Evaluate(float t)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[n - 1].Time) return keys[n - 1].Value;

        // Binary search for the segment holding t.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= t) lo = mid; else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float s = (t - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        float m0 = a.OutTangent, m1 = b.InTangent;
        if (!float.IsFinite(m0) || !float.IsFinite(m1)) return a.Value; // a stepped key holds its value
        return h00 * a.Value + h10 * dt * m0 + h01 * b.Value + h11 * dt * m1;
    }
}
