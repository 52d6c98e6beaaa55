namespace Confetti.Game;

/// <summary>Five shared star emitters: a burst where a small task is done, and the celebration when a level is won.</summary>
public sealed class C_Particle : Component, IHasCurrentInstance
{
    public static C_Particle? mc_thic
    {
        get => CurrentInstance<C_Particle>.Value;
        set => CurrentInstance<C_Particle>.Value = value;
    }

    public ParticleEmitter?[] mh_particleStar = Array.Empty<ParticleEmitter?>();
    public float _step;

    private static readonly int[] s_groupA = { 0, 1 };
    private static readonly int[] s_groupB = { 2, 3, 4 };
    private static readonly (float Rate, int[] Group)[] s_celebration =
    {
        (5, s_groupA), (5, s_groupB), (2, s_groupA), (2, s_groupB), (6, s_groupA), (6, s_groupB), (2, s_groupA), (2, s_groupB),
    };

    public void f_Init()
    {
        if (mc_thic == null) mc_thic = this;
    }

    /// <summary>A burst of all five emitters at <paramref name="pos"/>, brought forward by <paramref name="zStep"/>.</summary>
    public static void f_ActivParticle(Vector3 pos, float zStep)
    {
        var self = mc_thic;
        if (self == null) return;
        var at = new Vector3(pos.X, pos.Y, pos.Z + zStep);
        for (int i = 0; i < 5 && i < self.mh_particleStar.Length; i++)
            if (self.mh_particleStar[i] is { } e) e.Transform.Position = at;
        for (int i = 0; i < 5 && i < self.mh_particleStar.Length; i++)
            self.mh_particleStar[i]?.Play();
        // The sparkle comes from the burst, wherever the finger has gone since.
        C_SaundMananger.mc_this?.f_Place(at);
        C_SaundMananger.mc_this?.f_Particle(CoreSounds.Particle);
    }

    /// <summary>Plays the celebration (it does not change the level).</summary>
    public static void f_NextLevel() => mc_thic?.StartRoutine(nameof(IENextLevel));

    /// <summary>Stops every celebration at once.</summary>
    public static void f_DoneWork() => mc_thic?.StopAllRoutines();

    private IEnumerator IENextLevel()
    {
        C_SaundMananger.mc_this?.f_Particle(CoreSounds.ParticleLong);
        _step = 0;
        var rng = World.Random;
        foreach (var (rate, group) in s_celebration)
        {
            // Celebrations that overlap move the one step between them.
            yield return Loop.RiseShared(World, rate, () => _step, t => _step = t);
            foreach (int i in group)
            {
                float x = rng.Range(-0.8f, 0.8f);
                float y = rng.Range(-0.5f, 0.5f);
                if (i < mh_particleStar.Length && mh_particleStar[i] is { } e) e.Transform.Position = new Vector3(x, y, -5);
            }
            foreach (int i in group)
                if (i < mh_particleStar.Length) mh_particleStar[i]?.Play();
            _step = 0;
        }
    }
}
