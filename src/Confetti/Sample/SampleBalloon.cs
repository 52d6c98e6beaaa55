using System.Collections;
using System.Numerics;
using Confetti.Engine;

namespace Confetti.Sample;

/// <summary>Bobs on a curve; a press bursts stars and chimes, and the balloon follows the pointer until let go.</summary>
public sealed class SampleBalloon : Component
{
    /// <summary>Height over one bob period (seconds → world units), flat at the ends so the loop has no seam.</summary>
    public Curve Bob = new(new Keyframe(0f, 0f), new Keyframe(1.1f, 0.05f), new Keyframe(2.2f, 0f));
    public float SwayDegrees = 4f;
    public Vector3 Home;
    public float Phase;
    public ParticleEmitter? Stars;

    /// <summary>Depth while held: in front of the other balloons, behind the stars.</summary>
    public float HeldZ = -0.5f;

    private Vector2 _grab;
    private float _squash;

    public bool Dragging { get; private set; }
    public int Presses { get; private set; }

    protected override void Start() => StartRoutine("IEBob");

    private IEnumerator IEBob()
    {
        float period = Bob[Bob.Length - 1].Time;
        float t = Phase;
        while (true)
        {
            t = (t + World.Time.DeltaTime) % period;
            float lift = Bob.Evaluate(t);
            Transform.Position = new Vector3(Home.X, Home.Y + lift, Dragging ? HeldZ : Home.Z);
            Transform.EulerZ = SwayDegrees * MathF.Sin(t / period * MathF.Tau);
            float s = 1f + 0.12f * _squash;
            Transform.LocalScale = new Vector3(s, 2f - s, 1f);
            _squash = MathF.Max(0f, _squash - World.Time.DeltaTime * 4f);
            yield return null;
        }
    }

    public override void OnPointerDown()
    {
        Presses++;
        Dragging = true;
        var p = PointerWorld();
        _grab = new Vector2(Home.X, Home.Y) - p;
        _squash = 1f;
        var top = Transform.TransformPoint(new Vector3(0, 0.3f, 0));
        Stars?.Play(new Vector3(top.X, top.Y, Stars.Transform.Position.Z));
        GetComponent<AudioSource>()?.Play();
    }

    public override void OnPointerDrag()
    {
        var target = PointerWorld() + _grab;
        // Keep the body on screen so a balloon cannot be lost off an edge.
        var (left, bottom, right, top) = World.Camera.ViewRect;
        target.X = Math.Clamp(target.X, left + 0.2f, right - 0.2f);
        target.Y = Math.Clamp(target.Y, bottom + 0.1f, top - 0.5f);
        Home = new Vector3(target, Home.Z);
    }

    public override void OnPointerUp() => Dragging = false;


    private Vector2 PointerWorld()
    {
        var w = World.Camera.ScreenToWorldPoint(new Vector3(World.Input.Position, 0));
        return new Vector2(w.X, w.Y);
    }
}
