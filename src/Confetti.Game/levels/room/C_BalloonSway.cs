namespace Confetti.Game.Levels.Room;

/// <summary>A balloon placed in the room sways a little on its string while the child looks on.</summary>
public sealed class C_BalloonSway : Component
{
    public float m_speed = 1.6f;
    /// <summary>Largest turn value either way (about 4°).</summary>
    public float m_turn = 0.035f;

    private C_BallonDecor? _balloon;

    protected override void Update()
    {
        _balloon ??= GetComponent<C_BallonDecor>();
        bool placed = Transform.Parent != null && _balloon is { _activ: false };
        // Each balloon keeps its own beat, taken from where it hangs, so a bunch never sways in step.
        float phase = Transform.LocalPosition.X * 5f + Transform.LocalPosition.Y * 3f;
        float v = placed ? MathF.Sin((float)World.Time.Time * m_speed + phase) * m_turn : 0f;
        Transform.LocalRotation = new Quaternion(0, 0, v, 1);
    }
}
