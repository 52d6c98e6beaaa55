namespace Confetti.Game;

/// <summary>The hint finger: glides from an item to its goal, swings to show rubbing, or pulses on a thing to tap.</summary>
public sealed class C_Finger : C_Current<C_Finger>
{
    public Transform? mh_finger;
    public Curve ac_fingerMuveX = Curve.EaseInOut(0, 0, 1, 0);
    public Curve ac_fingerMuveY = Curve.EaseInOut(0, 0, 1, 0);
    public Curve ac_fingerScale = new(new Keyframe(0, 1), new Keyframe(0.5f, 1.25f), new Keyframe(1, 1));
    public bool m_fingerWork;

    /// <summary>Counts every hint started and every parking, so a hint can tell whether the finger is still its own.</summary>
    public int m_turn;

    /// <summary>True while no hint shows: at the start, and from <see cref="f_FingerDone"/> to the next hint.</summary>
    public bool IsParked { get; private set; } = true;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
    }

    /// <summary>Glide between two points: again and again from the start (direction true) or to and fro (false).</summary>
    public void f_FingerMuve(Vector2 startPos, Vector2 donePos, bool direction)
    {
        Take();
        f_FingerAim(startPos, donePos);
        StartRoutine(nameof(IEFingerMuveDirection), direction);
    }

    /// <summary>A glide along one axis: horizontal at y 0 (direction true) or vertical at x 0 (false), repeated.</summary>
    public void f_FingerMuve(float starPos, float donePos, bool direction)
    {
        Take();
        if (direction)
        {
            ac_fingerMuveX.MoveKey(0, 0, starPos);
            ac_fingerMuveX.MoveKey(1, 1, donePos);
            ac_fingerMuveY.MoveKey(0, 0, 0);
            ac_fingerMuveY.MoveKey(1, 1, 0);
        }
        else
        {
            ac_fingerMuveX.MoveKey(0, 0, 0);
            ac_fingerMuveX.MoveKey(1, 1, 0);
            ac_fingerMuveY.MoveKey(0, 0, starPos);
            ac_fingerMuveY.MoveKey(1, 1, donePos);
        }
        StartRoutine(nameof(IEFingerMuve));
    }

    /// <summary>Pulses in place at <paramref name="pos"/>.</summary>
    public void f_FingerScale(Vector2 pos)
    {
        Take();
        StartRoutine(nameof(IEActivScaleFinger));
        if (mh_finger != null) mh_finger.Position = new Vector3(pos.X, pos.Y, mh_finger.Position.Z);
    }

    /// <summary>Ends every hint and parks the finger below the view.</summary>
    public void f_FingerDone()
    {
        m_fingerWork = true;
        m_turn++;
        IsParked = true;
        StopAllRoutines();
        if (mh_finger == null) return;
        mh_finger.LocalScale = Vector3.One;
        mh_finger.LocalPosition = new Vector3(0, -3, mh_finger.LocalPosition.Z);
    }

    /// <summary>Moves the ends of the glide under way without starting it over, so the finger follows an item that moves.</summary>
    public void f_FingerAim(Vector2 startPos, Vector2 donePos)
    {
        ac_fingerMuveX.MoveKey(0, 0, startPos.X);
        ac_fingerMuveY.MoveKey(0, 0, startPos.Y);
        ac_fingerMuveX.MoveKey(1, 1, donePos.X);
        ac_fingerMuveY.MoveKey(1, 1, donePos.Y);
    }

    private void Take()
    {
        m_turn++;
        IsParked = false;
    }

    private IEnumerator IEFingerMuveDirection(bool direction)
    {
        var p = new Vector2(ac_fingerMuveX.Evaluate(0), ac_fingerMuveY.Evaluate(0));
        yield return Loop.Rise(World, 0.7f, t => Place(t));
        if (direction)
        {
            StartRoutine(nameof(IEFingerMuveDirection), true);
        }
        else if (mh_finger != null)
        {
            var here = mh_finger.Position;
            f_FingerMuve(new Vector2(here.X, here.Y), p, false);
        }
    }

    private IEnumerator IEFingerMuve()
    {
        yield return Loop.Rise(World, 0.7f, t => Place(t));
        StartRoutine(nameof(IEFingerMuve));
    }

    private IEnumerator IEActivScaleFinger()
    {
        yield return Loop.Rise(World, 0.8f, t =>
        {
            float s = ac_fingerScale.Evaluate(t);
            if (mh_finger != null) mh_finger.LocalScale = new Vector3(s, s, 1);
        });
        StartRoutine(nameof(IEActivScaleFinger));
    }

    private void Place(float t)
    {
        if (mh_finger == null) return;
        mh_finger.Position = new Vector3(ac_fingerMuveX.Evaluate(t), ac_fingerMuveY.Evaluate(t), mh_finger.Position.Z);
    }
}
