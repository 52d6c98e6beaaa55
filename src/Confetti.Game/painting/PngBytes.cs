using System.Buffers.Binary;
using System.IO.Compression;

namespace Confetti.Game;

/// <summary>
/// A quick PNG writer for handing pictures to the canvas: straight RGBA rows, no filtering and the
/// fastest deflate, so opening a canvas over a whole board or a row of letters costs a few
/// milliseconds, not the tens a best-size encoder spends. Any PNG reader opens the result.
/// </summary>
public static class PngBytes
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(Texture2D texture, CompressionLevel level = CompressionLevel.Fastest)
    {
        int w = texture.Width, h = texture.Height, stride = w * 4;
        using var png = new MemoryStream(64 + h * (stride + 1) / 8);
        png.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], h);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering (each row says which; ours say none)
        header[12] = 0; // not interlaced
        Chunk(png, "IHDR"u8, header);

        using (var data = new MemoryStream(h * (stride + 1) / 4))
        {
            using (var z = new ZLibStream(data, level, leaveOpen: true))
            {
                var pixels = texture.Pixels;
                for (int y = 0; y < h; y++)
                {
                    z.WriteByte(0);
                    z.Write(pixels, y * stride, stride);
                }
            }
            Chunk(png, "IDAT"u8, data.GetBuffer().AsSpan(0, (int)data.Length));
        }
        Chunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    private static void Chunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        s.Write(type);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
