using System.Diagnostics;

namespace Confetti.Engine;

/// <summary>The world's clocks: scaled game time, unscaled time and real time since start-up.</summary>
public sealed class TimeState
{
    private static readonly Stopwatch s_sinceStartup = Stopwatch.StartNew();
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Seconds of the current frame whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the world began.</summary>
    public double Time { get; private set; }
    /// <summary>Unscaled seconds since the world began.</summary>
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>
    /// The longest real frame the desktop host passes on (seconds). A window that stalled for a while
    /// resumes as if one long frame had passed, not as a jump.
    /// </summary>
    public float MaxRealDelta { get; set; } = 1f / 10f;

    /// <summary>Real seconds since start-up. Replaceable so that tests can fake the clock.</summary>
    public Func<double> RealtimeClock { get; set; } = () => s_sinceStartup.Elapsed.TotalSeconds;

    public double RealtimeSinceStartup => RealtimeClock();

    internal void Advance(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
    }

    /// <summary>The scaled and unscaled clocks as <see cref="Advance"/> would leave them after one frame of <paramref name="unscaledDelta"/>.</summary>
    internal (double Time, double UnscaledTime) After(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        float delta = unscaledDelta * _timeScale;
        return (Time + delta, UnscaledTime + unscaledDelta);
    }

    /// <summary>Clamps a measured real frame to <see cref="MaxRealDelta"/>.</summary>
    public float CapRealDelta(double realDelta) =>
        (float)Math.Clamp(double.IsFinite(realDelta) ? realDelta : 0, 0, MaxRealDelta);
}
