using System.Numerics;

namespace Confetti.Engine;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// The orthographic main camera: centred on its position, looking along +z, <see cref="OrthographicSize"/>
/// world units from the centre to the top edge; as wide as the screen's aspect.
/// </summary>
public sealed class Camera
{
    private int _pixelWidth = 1280;
    private int _pixelHeight = 720;

    public Vector2 Position { get; set; }
    public float OrthographicSize { get; set; } = 1f;
    /// <summary>Depth the pointer's presses are sent from: in front of everything, the curtain included.</summary>
    public float NearZ { get; set; } = -100f;
    /// <summary>
    /// Where the camera stands in the scene: the game's own pick rays ("a ray from the camera through
    /// the pointer, length 10") start here, so a length of 10 reaches the level plane at z 0 and
    /// everything laid in front of it.
    /// </summary>
    public float Z { get; set; } = -10f;

    public int PixelWidth => _pixelWidth;
    public int PixelHeight => _pixelHeight;
    public float Aspect => _pixelWidth / (float)_pixelHeight;
    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>Hosts tell the camera the drawable size; silly sizes are clamped to at least one pixel.</summary>
    public void SetScreenSize(int width, int height)
    {
        _pixelWidth = Math.Max(1, width);
        _pixelHeight = Math.Max(1, height);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float x = Position.X + (screen.X / _pixelWidth * 2f - 1f) * HalfWidth;
        float y = Position.Y + (screen.Y / _pixelHeight * 2f - 1f) * OrthographicSize;
        return new Vector3(x, y, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        float sx = ((world.X - Position.X) / HalfWidth + 1f) * 0.5f * _pixelWidth;
        float sy = ((world.Y - Position.Y) / OrthographicSize + 1f) * 0.5f * _pixelHeight;
        return new Vector3(sx, sy, world.Z);
    }

    /// <summary>The ray from the camera (at <see cref="Z"/>) through a screen point, along +z.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var p = ScreenToWorldPoint(new Vector3(screen, 0));
        return new Ray(new Vector3(p.X, p.Y, Z), Vector3.UnitZ);
    }

    /// <summary>The ray the engine sends presses along: from <see cref="NearZ"/>, in front of every layer.</summary>
    public Ray PressRay(Vector2 screen)
    {
        var p = ScreenToWorldPoint(new Vector3(screen, 0));
        return new Ray(new Vector3(p.X, p.Y, NearZ), Vector3.UnitZ);
    }

    /// <summary>World rectangle the screen shows: left, bottom, right, top.</summary>
    public (float Left, float Bottom, float Right, float Top) ViewRect =>
        (Position.X - HalfWidth, Position.Y - OrthographicSize, Position.X + HalfWidth, Position.Y + OrthographicSize);
}
