namespace Confetti.Game.Levels.Drawing;

internal static class DrawingAutoplay
{
    /// <summary>The drawing board: a few wavy strokes in different colours, a wipe with the sponge, one more stroke, next.</summary>
    internal static IEnumerator Play(AutoPlayer p)
    {
        var sponge = C_MG_DrawingBoard.mc_this?.c_wispBoard;
        var pots = p.World.FindObjectsOfType<C_ColorDraw>();
        if (sponge == null || pots.Count == 0)
        {
            yield return AutoPlayer.PressNextWhenOffered(p);
            yield break;
        }
        // The sponge coming to rest on the panel is the sign that the board is ready (its place follows the
        // screen's left edge).
        var restAt = sponge.Transform.Parent is { } slot ? slot.TransformPoint(new Vector3(-1.1f, -0.7f, 0)) : new Vector3(-1.1f, -0.7f, 0);
        var rest = new Vector2(restAt.X, restAt.Y);
        yield return p.Until(() => Vector2.Distance(AutoPlayer.At(sponge), rest) < 0.01f, 6f);
        yield return Wait.Seconds(0.3f);

        int first = p.Rng.Range(0, pots.Count);
        for (int i = 0; i < 3; i++)
        {
            yield return p.Tap(pots[(first + i * 3) % pots.Count]);
            yield return p.Stroke(Wave(p.Rng, 0.55f - i * 0.5f), 0.12f);
            yield return Wait.Seconds(0.25f);
        }

        // A wipe straight down through the strokes, then wait for the sponge to land again.
        var from = AutoPlayer.At(sponge);
        float x = p.Rng.Range(0.35f, 0.6f);
        yield return p.Stroke(new[] { from, On(x, 0.75f), On(x + 0.04f, -0.7f) }, 0.35f);
        yield return Wait.Seconds(0.2f);
        yield return p.Until(() => Vector2.Distance(AutoPlayer.At(sponge), rest) < 0.01f, 3f);
        yield return Wait.Seconds(0.2f);

        yield return p.Tap(pots[(first + 5) % pots.Count]);
        yield return p.Stroke(new[] { On(0.08f, -0.7f), On(0.45f, 0f), On(0.92f, 0.7f) }, 0.25f);
        yield return Wait.Seconds(0.6f);
        yield return AutoPlayer.PressNextWhenOffered(p);
    }

    /// <summary>A zig-zag across the board around height <paramref name="y"/>.</summary>
    private static Vector2[] Wave(Rng rng, float y)
    {
        var points = new Vector2[6];
        for (int i = 0; i < points.Length; i++)
            points[i] = On(0.06f + i * 0.17f, y + (i % 2 == 0 ? -0.1f : 0.1f) + rng.Range(-0.05f, 0.05f));
        return points;
    }

    /// <summary>A point on the paper, whatever the window's shape: <paramref name="u"/> from its left (0) to its right (1) edge, at height y.</summary>
    private static Vector2 On(float u, float y)
    {
        var (left, _, right, _) = C_BoardFit.mc_this?.Paper ?? (-0.8f, -1f, 1.7f, 1f);
        return new Vector2(left + u * (right - left), y);
    }
}
