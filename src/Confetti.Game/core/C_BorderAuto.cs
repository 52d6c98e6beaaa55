using System.Numerics;
using Confetti.Engine;

namespace Confetti.Game;

/// <summary>Puts its object on the left or right screen edge once, when it first becomes active.</summary>
public sealed class C_BorderAuto : Component
{
    /// <summary>Nine-way anchor code; only 3 (middle left) and 5 (middle right) move the object.</summary>
    public int me_position = 4;

    protected override void Start()
    {
        var cam = World.Camera;
        float? x = me_position switch
        {
            5 => cam.ScreenToWorldPoint(new Vector3(cam.PixelWidth, 0, 0)).X,
            3 => cam.ScreenToWorldPoint(Vector3.Zero).X,
            _ => null,
        };
        if (x is { } edge) Transform.Position = Transform.Position with { X = edge };
    }
}
