namespace Confetti.Game.Levels.Final;

/// <summary>The finale's balloons: eight float at the screen's sides; when the candles are out a crowd rises and fireworks go off every 3 s.</summary>
public sealed class C_BalonsFinal : C_Current<C_BalonsFinal>
{
    private static readonly float[] s_firstZ = { 0, -0.01f, -0.02f, -0.03f, 0, -0.01f, -0.02f, -0.03f };

    public Transform?[] mt_ballonAnchor = new Transform?[2];
    public C_BallonFinalMuver?[] c_ballonFinalMuver = new C_BallonFinalMuver?[8];
    public C_BalonParticle?[] c_ballonsParticle = Array.Empty<C_BalonParticle?>();
    public Sprite?[] ms_sprite = Array.Empty<Sprite?>();
    public Color[] mc_color = Array.Empty<Color>();

    /// <summary>How many times the celebration was started (the tests watch it).</summary>
    public int m_doneGames;

    public void f_StartGame()
    {
        if (mc_this == null) mc_this = this;
        var cam = World.Camera;
        if (mt_ballonAnchor[0] is { } left) left.Position = left.Position with { X = cam.ScreenToWorldPoint(Vector3.Zero).X };
        if (mt_ballonAnchor[1] is { } right) right.Position = right.Position with { X = cam.ScreenToWorldPoint(new Vector3(cam.PixelWidth, 0, 0)).X };
        for (int i = 0; i < c_ballonFinalMuver.Length; i++)
        {
            int a = Look();
            c_ballonFinalMuver[i]?.f_StartGame(Sprite(a), Colour(a), i < s_firstZ.Length ? s_firstZ[i] : 0);
        }
    }

    /// <summary>Side balloon <paramref name="_id"/> was popped: it comes again with a new look.</summary>
    public void f_Reloaded(int _id)
    {
        if ((uint)_id >= (uint)c_ballonFinalMuver.Length) return;
        int a = Look();
        c_ballonFinalMuver[_id]?.f_StartGame(Sprite(a), Colour(a), 0);
    }

    /// <summary>The candles are out: the crowd of balloons rises and the fireworks begin.</summary>
    public void f_DoneGame()
    {
        m_doneGames++;
        foreach (var b in c_ballonsParticle)
        {
            int a = Look();
            b?.f_ActivBalon(Sprite(a), Colour(a));
        }
        StartRoutine(nameof(IEDoneGame));
    }

    private IEnumerator IEDoneGame()
    {
        C_Particle.f_NextLevel();
        yield return Wait.Seconds(3f);
        C_Particle.f_DoneWork();
        StartRoutine(nameof(IEDoneGame));
    }

    private int Look() => World.Random.Range(0, ms_sprite.Length);
    private Sprite? Sprite(int a) => (uint)a < (uint)ms_sprite.Length ? ms_sprite[a] : null;
    private Color Colour(int a) => (uint)a < (uint)mc_color.Length ? mc_color[a] : Color.White;
}
