namespace Confetti.Game;

/// <summary>The levels' shared scratch pad: the flight curves, a few flags, a counter, a timer and the paint colour.</summary>
public sealed class C_Variable : C_Current<C_Variable>
{
    public bool m_activMove;
    public bool m_doneWork;
    public bool m_particleWork;
    public int m_count;
    public float m_time;
    public Color m_color = Color.White;
    public Curve ac_moveItemX = Curve.EaseInOut(0, 0, 1, 1);
    public Curve ac_moveItemY = Curve.EaseInOut(0, 0, 1, 1);
    public Curve ac_rotateItem = Curve.Constant(0);
    public Curve ac_scaleItem = Curve.EaseInOut(0, 0, 1, 1);
    public Curve ac_scaleColor = Curve.Constant(1);

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
    }

    public void f_SetVariable(int _count)
    {
        m_count = _count;
        m_time = 0;
        m_activMove = false;
        m_doneWork = false;
        m_particleWork = false;
    }

    /// <summary>Re-aims the flight curves from the start point to (x, y).</summary>
    public void f_SetMove(Vector2 _startPosItem, float _x, float _y)
    {
        ac_moveItemX.MoveKey(0, 0, _startPosItem.X);
        ac_moveItemX.MoveKey(1, 1, _x);
        ac_moveItemY.MoveKey(0, 0, _startPosItem.Y);
        ac_moveItemY.MoveKey(1, 1, _y);
    }

    public void f_SetMove(float startX, float startY, float _x, float _y) => f_SetMove(new Vector2(startX, startY), _x, _y);

    /// <summary>Aims the curves as <see cref="f_SetMove(Vector2, float, float)"/> does and hands back this flight's own copy.</summary>
    public Flight f_SetFlight(Vector2 _startPosItem, float _x, float _y)
    {
        f_SetMove(_startPosItem, _x, _y);
        return new Flight(ac_moveItemX, ac_moveItemY);
    }

    public Flight f_SetFlight(float startX, float startY, float _x, float _y) => f_SetFlight(new Vector2(startX, startY), _x, _y);

    /// <summary>
    /// An item sets off from where it stands (its local x and y) towards (x, y) on its own flight; the
    /// finger's moves are held off until the item, landing, lets them go again.
    /// </summary>
    public Flight f_StartFlight(Transform item, float _x, float _y)
    {
        m_activMove = false;
        var p = item.LocalPosition;
        return f_SetFlight(p.X, p.Y, _x, _y);
    }

    public float f_MoveX(float _time) => ac_moveItemX.Evaluate(_time);
    public float f_MoveY(float _time) => ac_moveItemY.Evaluate(_time);
    public float f_ScaleItems(float _time) => ac_scaleItem.Evaluate(_time);

    public float f_ScaleColor(float _speedTime) => ac_scaleColor.Evaluate(Advance(_speedTime));

    public float f_Rotate(float _speedTime)
    {
        float t = Advance(_speedTime);
        return (mc_this ?? this).ac_rotateItem.Evaluate(t);
    }

    public Color f_Color() => m_color;

    private float Advance(float speed)
    {
        float t = m_time + World.Time.DeltaTime * speed;
        if (t > 1) t = 0; // the pulse starts over; the overshoot is dropped
        m_time = t;
        return t;
    }
}
