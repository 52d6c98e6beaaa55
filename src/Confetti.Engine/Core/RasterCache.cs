using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Confetti.Engine;

/// <summary>
/// Rasterised art on disk, so a start does not draw every SVG again. An entry is named by the hash of
/// the SVG's bytes and the pixel size asked for, and holds premultiplied RGBA with a header and a checksum:
/// a missing, short, corrupt or foreign entry reads as absent and is simply made again. Entries are written
/// to a private temporary file and renamed into place, so processes sharing the folder never see half of one.
/// A folder that cannot be written is said once and then left alone for the session.
/// </summary>
public sealed partial class RasterCache
{
    private const uint Magic = 0x58504643; // "CFPX"
    private const int FormatVersion = 1;
    private const int HeaderBytes = 32;
    private int _writeFailed;

    public RasterCache(string folder)
    {
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    /// <summary>Entries written by this process (tests and the stats line).</summary>
    public int Writes => _writes;
    private int _writes;

    /// <summary>True once a write failed; nothing more is written.</summary>
    public bool Unwritable => Volatile.Read(ref _writeFailed) != 0;

    /// <summary>The user's cache folder for the game (see <see cref="UserFolders.Cache"/>).</summary>
    public static string DefaultFolder() => UserFolders.Cache();

    /// <summary>The cache the settings ask for (<c>Cache:Enabled</c>, <c>Cache:Folder</c>), or null when it is off.</summary>
    public static RasterCache? FromSettings(Settings settings)
    {
        if (!settings.GetBool("Cache:Enabled", true)) return null;
        var folder = settings["Cache:Folder"];
        return new RasterCache(string.IsNullOrWhiteSpace(folder) ? DefaultFolder() : folder);
    }

    /// <summary>The name of the entry for this art at this size.</summary>
    public static string KeyOf(ReadOnlySpan<byte> svg, int width, int height)
    {
        // A 128-bit content hash: plenty against accidental clashes among a few hundred pictures, and it
        // keeps the process clear of the system's crypto library (several megabytes resident) for a cache name.
        Span<byte> hash = stackalloc byte[16];
        XxHash128.Hash(svg, hash);
        return $"{Convert.ToHexStringLower(hash)}-{width}x{height}";
    }

    public string PathOf(string key) => Path.Combine(Folder, key + ".px");

    /// <summary>True when a whole, well-formed entry of this size is there (its checksum is checked on reading).</summary>
    public bool Has(string key, int width, int height)
    {
        try
        {
            var info = new FileInfo(PathOf(key));
            return info.Exists && info.Length == HeaderBytes + (long)width * height * 4;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The entry's pixels, or null when it is missing or not exactly what was written.</summary>
    public byte[]? TryRead(string key, int width, int height)
    {
        var pixels = GC.AllocateUninitializedArray<byte>(width * height * 4);
        return TryRead(key, width, height, pixels) ? pixels : null;
    }

    /// <summary>Reads the entry into <paramref name="pixels"/> (width × height × 4 bytes); false when it is missing or unsound.</summary>
    public bool TryRead(string key, int width, int height, Span<byte> pixels)
    {
        long want = (long)width * height * 4;
        if (pixels.Length != want) return false;
        try
        {
            using var file = new FileStream(PathOf(key), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            if (file.Length != HeaderBytes + want) return false;
            Span<byte> header = stackalloc byte[HeaderBytes];
            file.ReadExactly(header);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != FormatVersion
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != width
                || BinaryPrimitives.ReadInt32LittleEndian(header[12..]) != height) return false;
            ulong sum = BinaryPrimitives.ReadUInt64LittleEndian(header[16..]);
            file.ReadExactly(pixels);
            return Checksum(pixels) == sum;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or EndOfStreamException) { return false; }
    }

    /// <summary>Stores an entry; any failure turns writing off for this process with one warning.</summary>
    public void Write(string key, int width, int height, ReadOnlySpan<byte> pixels)
    {
        if (Unwritable || pixels.Length != width * height * 4) return;
        string? temp = null;
        try
        {
            Directory.CreateDirectory(Folder);
            temp = Path.Combine(Folder, $".{key}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
            Span<byte> header = stackalloc byte[HeaderBytes];
            header.Clear();
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], FormatVersion);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], width);
            BinaryPrimitives.WriteInt32LittleEndian(header[12..], height);
            BinaryPrimitives.WriteUInt64LittleEndian(header[16..], Checksum(pixels));
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1))
            {
                file.Write(header);
                file.Write(pixels);
            }
            File.Move(temp, PathOf(key), overwrite: true);
            temp = null;
            Interlocked.Increment(ref _writes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (Interlocked.Exchange(ref _writeFailed, 1) == 0)
                Log.Warning($"The art cache in {Folder} cannot be written ({ex.Message}); art is drawn afresh instead.");
        }
        finally
        {
            if (temp is not null) try { File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Deletes the entries of earlier versions of the game, which named them by 40 hex digits of another
    /// hash: they are never read again and would stay on the player's disk for good (a whole set is well
    /// over 100 MB). Only files of exactly that name, directly in the folder, are touched; what cannot
    /// be deleted is left. Returns how many went.
    /// </summary>
    public int RemoveRetiredEntries()
    {
        int gone = 0;
        try
        {
            if (!Directory.Exists(Folder)) return 0;
            foreach (var path in Directory.EnumerateFiles(Folder, "*.px"))
            {
                if (!IsRetiredName(Path.GetFileName(path))) continue;
                try { File.Delete(path); gone++; }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return gone;
    }

    /// <summary>Whether this is the name of an entry of an earlier version: 40 hex digits, "-", W "x" H, ".px".</summary>
    internal static bool IsRetiredName(string name) => RetiredName().IsMatch(name);

    [GeneratedRegex("^[0-9a-f]{40}-[0-9]+x[0-9]+\\.px\\z")]
    private static partial Regex RetiredName();

    /// <summary>A quick 64-bit checksum over the pixels (corruption, not tampering).</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> data)
    {
        const ulong Prime = 0x9E3779B97F4A7C15UL;
        ulong h = 0xCBF29CE484222325UL ^ (ulong)data.Length;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var w in words) h = (h ^ w) * Prime ^ (h >> 29);
        for (int i = words.Length * 8; i < data.Length; i++) h = (h ^ data[i]) * Prime;
        return h ^ (h >> 31);
    }
}
