namespace Confetti.Game;

/// <summary>
/// The black curtain that hides every change of level. It takes every press while it closes and while it
/// is closed; once it is opening and more than half see-through, presses go to the room behind it.
/// </summary>
public sealed class C_Preloader : C_Current<C_Preloader>
{
    public GameObject? mh_preloader;
    public SpriteRenderer? mh_spriteRenderer;

    /// <summary>Below this opacity an opening curtain lets presses through.</summary>
    public const float PassThrough = 0.5f;

    /// <summary>True while the curtain takes presses.</summary>
    public bool TakesPresses => mh_preloader is { ActiveSelf: true } c && c.GetComponent<Collider>() is { Enabled: true };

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
        self.SetTakesPresses(true);
        yield return Loop.Rise(self.World, 0.8f, self.SetOpacity);
    }

    /// <summary>Opens the curtain from black, then takes it away.</summary>
    public static IEnumerator IEDonePreloader()
    {
        var self = mc_this!;
        self.SetTakesPresses(true);
        yield return Loop.Fall(self.World, 0.8f, a =>
        {
            self.SetOpacity(a);
            // The room is already there to see; a child who reaches for it need not wait for the last of the fade.
            if (a < PassThrough) self.SetTakesPresses(false);
        });
        self.SetOpacity(0);
        self.mh_preloader?.SetActive(false);
    }

    /// <summary>Current opacity of the curtain (0 open, 1 or a little above closed).</summary>
    public float Opacity => mh_spriteRenderer?.Color.A ?? 0;

    private void SetTakesPresses(bool on)
    {
        if (mh_preloader?.GetComponent<Collider>() is { } c) c.Enabled = on;
    }

    private void SetOpacity(float a)
    {
        if (mh_spriteRenderer != null) mh_spriteRenderer.Color = new Color(0, 0, 0, a);
    }
}
