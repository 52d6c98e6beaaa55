using System.Numerics;

namespace Confetti.Engine;

/// <summary>
/// Sparks and stars: bursts of sprites that fly out, spin, fall and fade. Simulated on scaled time and
/// drawn at the emitter's depth.
/// </summary>
public sealed class ParticleEmitter : Component, IDrawable, IRests
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size, Angle, Spin;
        public Color Color;
    }

    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitCarry;
    private float _emitTime;

    public Sprite? Sprite { get; set; }
    public int BurstCount { get; set; } = 24;
    public float MinSpeed { get; set; } = 0.4f;
    public float MaxSpeed { get; set; } = 1.2f;
    public float MinLife { get; set; } = 0.6f;
    public float MaxLife { get; set; } = 1.2f;
    /// <summary>World units across at birth.</summary>
    public float MinSize { get; set; } = 0.05f;
    public float MaxSize { get; set; } = 0.12f;
    /// <summary>Size at the end of a life as a fraction of the size at birth.</summary>
    public float EndSize { get; set; } = 0.2f;
    public Vector2 Gravity { get; set; } = new(0, -1.2f);
    public float Drag { get; set; } = 1.5f;
    public float MaxSpin { get; set; } = 360f;
    public Color[] Colors { get; set; } = { Color.White };
    /// <summary>Particles a second while playing continuously (0: bursts only).</summary>
    public float Rate { get; set; }
    /// <summary>Seconds of continuous emission after <see cref="Play()"/> (with <see cref="Rate"/>).</summary>
    public float Duration { get; set; } = 1f;
    public int MaxParticles { get; set; } = 2000;

    public int ParticleCount => _count;
    public int BurstsPlayed { get; private set; }
    public bool IsEmitting => _emitTime > 0;
    /// <summary>Still emitting or still showing particles (an instance question; EngineObject.IsAlive asks of any object).</summary>
    public new bool IsAlive => _count > 0 || IsEmitting;

    /// <summary>With nothing emitting and nothing shown, a tick changes nothing until something emits.</summary>
    Due IRests.RestsUntil => IsAlive ? Due.Now : Due.Never;

    protected override void Awake() => World.Drawables.Add(this);
    protected override void OnDestroy() => World.Drawables.Remove(this);

    protected internal override void OnCloned(Component source)
    {
        _particles = new Particle[64];
        _count = 0;
        _emitTime = 0;
    }

    /// <summary>A burst at the emitter's position, and continuous emission for <see cref="Duration"/> when it has a rate.</summary>
    public void Play()
    {
        BurstsPlayed++;
        Emit(BurstCount);
        if (Rate > 0) _emitTime = Duration;
    }

    /// <summary>Moves the emitter to <paramref name="worldPosition"/> and plays there.</summary>
    public void Play(Vector3 worldPosition)
    {
        Transform.Position = worldPosition;
        Play();
    }

    public void Stop() => _emitTime = 0;

    public void Clear() { _count = 0; _emitTime = 0; }

    public void Emit(int count)
    {
        var rng = World.Random;
        var origin = Transform.Position;
        for (int i = 0; i < count && _count < MaxParticles; i++)
        {
            if (_count == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
            float angle = rng.Range(0f, MathF.PI * 2);
            float speed = rng.Range(MinSpeed, MaxSpeed);
            _particles[_count++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Life = rng.Range(MinLife, MaxLife),
                Size = rng.Range(MinSize, MaxSize),
                Angle = rng.Range(0f, 360f),
                Spin = rng.Range(-MaxSpin, MaxSpin),
                Color = Colors.Length == 0 ? Color.White : Colors[rng.Range(0, Colors.Length)],
            };
        }
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (_emitTime > 0)
        {
            _emitTime -= dt;
            _emitCarry += Rate * dt;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            if (n > 0) Emit(n);
        }
        float damp = MathF.Exp(-Drag * dt);
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life) continue;
            p.Velocity = p.Velocity * damp + Gravity * dt;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            _particles[w++] = p;
        }
        _count = w;
    }

    void IDrawable.Collect(List<DrawItem> into)
    {
        if (Sprite is null || _count == 0 || !IsActiveAndEnabled) return;
        float z = Transform.Position.Z;
        var (min, max) = Sprite.LocalBounds;
        var size = Sprite.Size;
        float baseSize = MathF.Max(size.X, size.Y);
        bool overlay = GameObject.InOverlay;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float k = p.Age / p.Life;
            float s = p.Size * (1 + (EndSize - 1) * k) / baseSize;
            float alpha = k < 0.7f ? 1f : 1f - (k - 0.7f) / 0.3f;
            var m = Matrix4x4.CreateScale(s, s, 1) * Matrix4x4.CreateRotationZ(p.Angle * MathF.PI / 180f) *
                    Matrix4x4.CreateTranslation(p.Position.X, p.Position.Y, z);
            into.Add(new DrawItem(Sprite.Texture, Sprite.Rect, m, min, max, p.Color.WithAlpha(p.Color.A * alpha), Overlay: overlay));
        }
    }
}
