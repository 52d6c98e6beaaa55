namespace Confetti.Game.Levels.Room;

/// <summary>The child's drawing made small enough for the board, every pixel of it averaged in, with a thin paper edge round it.</summary>
internal static class BoardDrawing
{
    /// <summary>The edge round the drawing, in pixels of the small copy.</summary>
    public const int Edge = 3;
    private static readonly Color s_edge = Color.FromHex("#4A2C40");

    /// <summary>A copy of <paramref name="drawing"/> at most <paramref name="room"/> (world units) across and high, its shape kept.</summary>
    public static Sprite Fit(Sprite drawing, Vector2 room)
    {
        var size = drawing.Size;
        float scale = MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y));
        int w = Math.Max(1, (int)MathF.Round(drawing.Rect.Width * scale)) - 2 * Edge;
        int h = Math.Max(1, (int)MathF.Round(drawing.Rect.Height * scale)) - 2 * Edge;
        var small = Shrunk(drawing, Math.Max(1, w), Math.Max(1, h));
        return new Sprite(small, pixelsPerUnit: drawing.PixelsPerUnit, name: "Room/Drawing");
    }

    /// <summary>Each pixel of the copy is the mean of the part of the drawing it covers (weighted by its alpha).</summary>
    private static Texture2D Shrunk(Sprite drawing, int w, int h)
    {
        var from = drawing.Texture;
        var rect = drawing.Rect;
        var src = from.Pixels;
        bool premultiplied = from.IsPremultiplied;
        var copy = new Texture2D(w + 2 * Edge, h + 2 * Edge, "Room/Drawing");
        copy.Fill(s_edge);
        var dst = copy.Pixels;
        for (int y = 0; y < h; y++)
        {
            int y0 = rect.Y + y * rect.Height / h, y1 = Math.Max(y0 + 1, rect.Y + (y + 1) * rect.Height / h);
            for (int x = 0; x < w; x++)
            {
                int x0 = rect.X + x * rect.Width / w, x1 = Math.Max(x0 + 1, rect.X + (x + 1) * rect.Width / w);
                long r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int o = (sy * from.Width + x0) * 4;
                    for (int sx = x0; sx < x1; sx++, o += 4, n++)
                    {
                        int pa = src[o + 3];
                        int k = premultiplied ? 255 : pa;
                        r += src[o] * k; g += src[o + 1] * k; b += src[o + 2] * k; a += pa;
                    }
                }
                int d = ((y + Edge) * copy.Width + x + Edge) * 4;
                if (a == 0) { dst[d] = dst[d + 1] = dst[d + 2] = dst[d + 3] = 0; continue; }
                long weight = a;
                dst[d] = (byte)Math.Min(255, r / weight);
                dst[d + 1] = (byte)Math.Min(255, g / weight);
                dst[d + 2] = (byte)Math.Min(255, b / weight);
                dst[d + 3] = (byte)(a / n);
            }
        }
        copy.MarkAllDirty();
        return copy;
    }
}
