namespace Confetti.Game;

/// <summary>
/// Keeps its object on the left or right screen edge: placed when it first becomes active, and placed
/// again whenever the window changes shape (a phone never does; a desktop window does, and a button
/// left past the edge of a narrowed window could not be pressed).
/// </summary>
public sealed class C_BorderAuto : Component, IRests
{
    /// <summary>Nine-way anchor code; only 3 (middle left) and 5 (middle right) move the object.</summary>
    public int me_position = 4;

    /// <summary>
    /// When set, the world x the object never comes further in than: on the right edge it stays at least
    /// this far right, on the left at most this far left, so what hangs from it keeps clear of something
    /// drawn in the room's middle when the window is narrow (it may then sit past the edge).
    /// </summary>
    public float? mf_innermostX;

    private (int W, int H) _placedFor;

    protected override void Start() => Place();

    // Only a new window shape moves it, and the window's host steps a frame for that.
    Due IRests.RestsUntil => (World.Camera.PixelWidth, World.Camera.PixelHeight) != _placedFor ? Due.Now : Due.Never;

    protected override void Update()
    {
        var cam = World.Camera;
        if ((cam.PixelWidth, cam.PixelHeight) != _placedFor) Place();
    }

    private void Place()
    {
        var cam = World.Camera;
        _placedFor = (cam.PixelWidth, cam.PixelHeight);
        float? x = me_position switch
        {
            5 => cam.ScreenToWorldPoint(new Vector3(cam.PixelWidth, 0, 0)).X,
            3 => cam.ScreenToWorldPoint(Vector3.Zero).X,
            _ => null,
        };
        if (x is not { } edge) return;
        if (mf_innermostX is { } limit) edge = me_position == 5 ? MathF.Max(edge, limit) : MathF.Min(edge, limit);
        Transform.Position = Transform.Position with { X = edge };
    }
}
