namespace Confetti.Engine;

/// <summary>The world's clocks a moment can be read on.</summary>
public enum ClockKind
{
    /// <summary>Scaled game time (<see cref="TimeState.Time"/>).</summary>
    Game,
    /// <summary>Unscaled time, for service timers (<see cref="TimeState.UnscaledTime"/>).</summary>
    Unscaled,
    /// <summary>Real time since start-up (<see cref="TimeState.RealtimeSinceStartup"/>).</summary>
    Real,
}

/// <summary>
/// A moment on one of the world's clocks. <see cref="Now"/> is any moment already past; <see cref="Never"/>
/// is no moment at all.
/// </summary>
public readonly record struct Due(double At, ClockKind Clock)
{
    public static Due Now => new(double.NegativeInfinity, ClockKind.Unscaled);
    public static Due Never => new(double.PositiveInfinity, ClockKind.Unscaled);
    public static Due GameTime(double at) => new(at, ClockKind.Game);
    public static Due UnscaledTime(double at) => new(at, ClockKind.Unscaled);
    public static Due RealTime(double at) => new(at, ClockKind.Real);
}

/// <summary>
/// A ticking component that can say when its tick next has anything to do. The world lets frames go by
/// unstepped only while every active ticking component rests (<see cref="World.Rest"/>); one that does
/// not implement this is taken to be busy on every frame.
/// </summary>
public interface IRests
{
    /// <summary>
    /// The earliest moment at which this component's tick could change anything, given that no input comes
    /// and nothing else in the world changes: <see cref="Due.Never"/> when only such a change could wake it,
    /// <see cref="Due.Now"/> (or any moment past) while its tick has work to do.
    /// </summary>
    Due RestsUntil { get; }

    /// <summary>
    /// True for a tick that keeps count of time while it waits (a countdown kept as a sum of frame times):
    /// the world runs it on every frame it lets go too, so the count comes out as if each had been stepped.
    /// Such a tick sees the last stepped frame's input, and must change nothing seen before its moment.
    /// </summary>
    bool TicksWhileResting => false;
}

/// <summary>The earliest moments on each clock at which a resting world has something to do again.</summary>
public readonly record struct RestWindow(double GameTime, double UnscaledTime, double RealTime)
{
    public static RestWindow Open => new(double.PositiveInfinity, double.PositiveInfinity, double.PositiveInfinity);

    public RestWindow With(Due due) => due.Clock switch
    {
        ClockKind.Game => this with { GameTime = Math.Min(GameTime, due.At) },
        ClockKind.Real => this with { RealTime = Math.Min(RealTime, due.At) },
        _ => this with { UnscaledTime = Math.Min(UnscaledTime, due.At) },
    };

    /// <summary>Whether the window has closed already at these clock readings.</summary>
    public bool ClosedAt(double gameTime, double unscaledTime, double realTime) =>
        gameTime + Margin >= GameTime || unscaledTime + Margin >= UnscaledTime || realTime + Margin >= RealTime;

    // Timers compare with a little slack of their own; a frame stepped early costs nothing, one skipped late would.
    private const double Margin = 1e-6;
}
