using System.Collections;

namespace Confetti.Engine;

/// <summary>What a routine may yield besides <c>null</c> (one frame), another <see cref="Routine"/> or a nested <see cref="IEnumerator"/>.</summary>
public abstract class WaitInstruction { }

public sealed class WaitSeconds : WaitInstruction
{
    public WaitSeconds(float seconds, bool unscaled = false) { Seconds = seconds; Unscaled = unscaled; }
    public float Seconds { get; }
    public bool Unscaled { get; }
}

/// <summary>Until the real-time clock reads at least <see cref="At"/> seconds since start-up.</summary>
public sealed class WaitRealtime : WaitInstruction
{
    public WaitRealtime(double at) { At = at; }
    public double At { get; }
}

public sealed class WaitEndOfFrame : WaitInstruction
{
    internal static readonly WaitEndOfFrame Instance = new();
    private WaitEndOfFrame() { }
}

public sealed class WaitWhile : WaitInstruction
{
    public WaitWhile(Func<bool> condition) { Condition = condition; }
    public Func<bool> Condition { get; }
}

/// <summary>Shorthands for the waits a routine yields.</summary>
public static class Wait
{
    /// <summary>One frame (the same as yielding null).</summary>
    public static object? Frame => null;
    /// <summary>Seconds of scaled game time.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);
    /// <summary>Seconds of unscaled time, for service timers that run whatever the game's time scale.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, unscaled: true);
    /// <summary>Until the real-time clock reads at least <paramref name="seconds"/> since start-up (checked once a frame).</summary>
    public static WaitRealtime Realtime(double seconds) => new(seconds);
    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.Instance;
    public static WaitWhile While(Func<bool> condition) => new(condition);
    public static WaitWhile Until(Func<bool> condition) => new(() => !condition());
}

/// <summary>A running routine. Yield it from another routine to wait until it ends (stopped counts as ended).</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal double Until;
    internal bool UntilUnscaled;
    internal Func<bool>? Condition;
    internal Routine? Awaited;
    internal long LastStepFrame = -1;
    internal bool WarnedUnknownYield;

    internal Routine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
    }

    public Component Owner { get; }
    public string? Name { get; }
    public bool IsDone { get; private set; }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        Stack.Clear();
        Condition = null;
        Awaited = null;
    }

    internal enum WaitKind { None, Frame, Seconds, Realtime, EndOfFrame, While, Routine }
}

/// <summary>Runs every routine of a world in start order, at the two resume points of the frame.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _active = new();
    private readonly List<Routine> _snapshot = new();

    internal RoutineScheduler(World world) { _world = world; }

    public int Count => _active.Count(r => !r.IsDone);

    /// <summary>How many routines of this name <paramref name="owner"/> has running.</summary>
    public int Running(Component owner, string name) => owner.RoutineList?.Count(r => !r.IsDone && r.Name == name) ?? 0;

    internal Routine? Start(Component owner, IEnumerator body, string? name)
    {
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"Routine '{name ?? body.GetType().Name}' was not started: '{owner.GameObject.Name}' is inactive.");
            return null;
        }
        var r = new Routine(owner, body, name);
        (owner.RoutineList ??= new()).Add(r);
        _active.Add(r);
        Advance(r);
        return r;
    }

    internal void StopByName(Component owner, string name)
    {
        if (owner.RoutineList is null) return;
        foreach (var r in owner.RoutineList) if (r.Name == name) r.Stop();
    }

    internal void StopAll(Component owner)
    {
        if (owner.RoutineList is null) return;
        foreach (var r in owner.RoutineList) r.Stop();
    }

    /// <summary>Stops the routines of every component that is no longer active in the hierarchy.</summary>
    internal void StopInactive()
    {
        foreach (var r in _active)
            if (!r.IsDone && (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy)) r.Stop();
    }

    /// <summary>
    /// Narrows <paramref name="until"/> to the timed waits; false while a routine waits on a frame, the end of
    /// a frame or a condition, or would be resumed or stopped by the next frame anyway.
    /// </summary>
    internal bool RestsUntil(ref RestWindow until, List<string>? why)
    {
        bool rests = true;
        foreach (var r in _active)
        {
            if (r.IsDone) continue;
            bool busy = r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy;
            switch (r.Kind)
            {
                case Routine.WaitKind.Seconds:
                    until = until.With(new Due(r.Until, r.UntilUnscaled ? ClockKind.Unscaled : ClockKind.Game));
                    break;
                case Routine.WaitKind.Realtime:
                    until = until.With(Due.RealTime(r.Until));
                    break;
                case Routine.WaitKind.Routine:
                    busy |= r.Awaited!.IsDone;
                    break;
                default:
                    busy = true;
                    break;
            }
            if (!busy) continue;
            rests = false;
            if (why is null) return false;
            why.Add($"routine {r.Name ?? "(by handle)"} on {SafeName(r.Owner)} ({r.Kind})");
        }
        return rests;
    }

    /// <summary>Resume point after the ticks (frame, timed, condition and routine waits).</summary>
    internal void ResumeMain() => Resume(endOfFrame: false);

    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_active);
        long frame = _world.Time.FrameCount;
        foreach (var r in _snapshot)
        {
            if (r.IsDone) continue;
            if (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy) { r.Stop(); continue; }
            if (Ready(r, endOfFrame, frame)) Advance(r);
        }
        if (!endOfFrame) Compact();
    }

    private bool Ready(Routine r, bool endOfFrame, long frame)
    {
        if (endOfFrame) return r.Kind == Routine.WaitKind.EndOfFrame;
        switch (r.Kind)
        {
            case Routine.WaitKind.Frame:
                return r.LastStepFrame < frame;
            case Routine.WaitKind.Seconds:
                return (r.UntilUnscaled ? _world.Time.UnscaledTime : _world.Time.Time) >= r.Until;
            case Routine.WaitKind.Realtime:
                return _world.Time.RealtimeSinceStartup >= r.Until;
            case Routine.WaitKind.While:
                return !Holds(r, r.Condition!) && !r.IsDone;
            case Routine.WaitKind.Routine:
                return r.Awaited!.IsDone;
            default:
                return false;
        }
    }

    private void Compact()
    {
        _active.RemoveAll(r => r.IsDone);
        foreach (var r in _snapshot)
            if (r.IsDone) r.Owner.RoutineList?.Remove(r);
    }

    /// <summary>Runs the routine until its next wait that is not yet over.</summary>
    private void Advance(Routine r)
    {
        r.LastStepFrame = _world.Time.FrameCount;
        r.Kind = Routine.WaitKind.None;
        while (!r.IsDone)
        {
            if (r.Stack.Count == 0) { r.Stop(); return; }
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error($"Routine '{r.Name ?? top.GetType().Name}' on '{SafeName(r.Owner)}' failed: {ex}");
                r.Stop();
                return;
            }
            if (r.IsDone) return; // stopped from inside itself: it ends at this wait
            if (!moved) { r.Stack.Pop(); continue; }

            switch (top.Current)
            {
                case null:
                    r.Kind = Routine.WaitKind.Frame;
                    return;
                case WaitSeconds s:
                    r.Kind = Routine.WaitKind.Seconds;
                    r.UntilUnscaled = s.Unscaled;
                    r.Until = (s.Unscaled ? _world.Time.UnscaledTime : _world.Time.Time) + Math.Max(0, s.Seconds);
                    if (s.Seconds <= 0) r.Kind = Routine.WaitKind.Frame;
                    return;
                case WaitRealtime rt:
                    if (_world.Time.RealtimeSinceStartup >= rt.At) { r.Kind = Routine.WaitKind.Frame; return; }
                    r.Kind = Routine.WaitKind.Realtime;
                    r.Until = rt.At;
                    return;
                case WaitEndOfFrame:
                    r.Kind = Routine.WaitKind.EndOfFrame;
                    return;
                case WaitWhile w:
                    if (!Holds(r, w.Condition)) { if (r.IsDone) return; continue; }
                    r.Kind = Routine.WaitKind.While;
                    r.Condition = w.Condition;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Kind = Routine.WaitKind.Routine;
                    r.Awaited = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    // A number or anything else the scheduler has no meaning for: one frame, said once.
                    if (!r.WarnedUnknownYield)
                    {
                        r.WarnedUnknownYield = true;
                        Log.Warning($"Routine '{r.Name ?? top.GetType().Name}' on '{SafeName(r.Owner)}' yielded {top.Current.GetType().Name} '{top.Current}', which is not a wait; it waits one frame. Yield null, Wait.Seconds(...) or a routine.");
                    }
                    r.Kind = Routine.WaitKind.Frame;
                    return;
            }
        }
    }

    /// <summary>A wait condition that throws ends its routine with an error line instead of breaking the frame.</summary>
    private static bool Holds(Routine r, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception ex)
        {
            Log.Error($"Wait condition of routine '{r.Name ?? "(by handle)"}' on '{SafeName(r.Owner)}' failed: {ex}");
            r.Stop();
            return false;
        }
    }

    private static string SafeName(Component c)
    {
        try { return c.GameObject.Name; } catch { return c.GetType().Name; }
    }
}
