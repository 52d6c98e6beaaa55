namespace Confetti.Game;

/// <summary>The black curtain that hides every change of level.</summary>
public sealed class C_Preloader : C_Current<C_Preloader>
{
    public GameObject? mh_preloader;
    public SpriteRenderer? mh_spriteRenderer;

    public void f_Init()
    {
        if (mc_this == null) mc_this = this;
        SetOpacity(0);
        mh_preloader?.SetActive(false);
    }

    /// <summary>Closes the curtain: from transparent to black. Run inside the caller's routine.</summary>
    public static IEnumerator IEStartPreloader()
    {
        var self = mc_this!;
        self.mh_preloader?.SetActive(true);
        yield return Loop.Rise(self.World, 0.8f, self.SetOpacity);
    }

    /// <summary>Opens the curtain from black, then takes it away.</summary>
    public static IEnumerator IEDonePreloader()
    {
        var self = mc_this!;
        yield return Loop.Fall(self.World, 0.8f, self.SetOpacity);
        self.SetOpacity(0);
        self.mh_preloader?.SetActive(false);
    }

    /// <summary>Current opacity of the curtain (0 open, 1 or a little above closed).</summary>
    public float Opacity => mh_spriteRenderer?.Color.A ?? 0;

    private void SetOpacity(float a)
    {
        if (mh_spriteRenderer != null) mh_spriteRenderer.Color = new Color(0, 0, 0, a);
    }
}
