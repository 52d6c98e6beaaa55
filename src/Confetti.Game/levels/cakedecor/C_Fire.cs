namespace Confetti.Game.Levels.CakeDecor;

/// <summary>
/// A candle's flame: it flickers through its frames until the child taps it, then it is blown out. The
/// candles are put on the cake here; their flames burn in the finale.
/// </summary>
public sealed class C_Fire : Component
{
    public SpriteRenderer? ms_spriteRenderer;
    public Sprite?[] ms_sprite = Array.Empty<Sprite?>();

    private bool _out;

    public void f_StartGame()
    {
        StopRoutine(nameof(IEStartFire));
        StartRoutine(nameof(IEStartFire));
    }

    private IEnumerator IEStartFire()
    {
        int last = ms_sprite.Length - 1;
        yield return Loop.Fall(World, 10f, f =>
        {
            if (ms_spriteRenderer != null && last >= 0) ms_spriteRenderer.Sprite = ms_sprite[Math.Clamp((int)MathF.Floor(f), 0, last)];
        }, from: ms_sprite.Length);
        f_StartGame();
    }

    public override void OnPointerDown()
    {
        if (_out) return;
        _out = true;
        var p = Transform.Position;
        C_Particle.f_ActivParticle(p, -0.1f);
        C_Cake.mc_this?.f_DelitedFier(GameObject);
        World.Destroy(GameObject);
    }
}
