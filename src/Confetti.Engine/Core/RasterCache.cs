using System.Buffers;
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
/// Two writers of one entry write the same bytes, so whichever rename lands is right; one that cannot land
/// (Windows will not replace a file someone has open) is given up quietly. Only a folder where no file can be
/// made at all is said once and then left alone for the session. The folder is kept under a size cap by
/// removing the entries used longest ago.
/// </summary>
public sealed partial class RasterCache
{
    private const uint Magic = 0x58504643; // "CFPX"
    private const int FormatVersion = 1;
    private const int HeaderBytes = 32;
    public const int DefaultMaxMegabytes = 256;
    public const string MaxMegabytesKey = "Cache:MaxMegabytes";

    /// <summary>A temporary file older than this is a write that will never finish (its game was killed): a real one takes milliseconds.</summary>
    internal static readonly TimeSpan OrphanAge = TimeSpan.FromMinutes(10);

    /// <summary>A read entry's last-use time is brought forward when it is older than this (one touch a day at most, not one a read).</summary>
    private static readonly TimeSpan UseResolution = TimeSpan.FromHours(1);

    private int _writeFailed;
    private int _trimming;
    private long _writtenSinceTrim;

    public RasterCache(string folder, long maxBytes = DefaultMaxMegabytes * 1024L * 1024L)
    {
        Folder = Path.GetFullPath(folder);
        MaxBytes = Math.Max(1, maxBytes);
    }

    public string Folder { get; }

    /// <summary>The most the folder's entries may take together; past it the entries used longest ago go.</summary>
    public long MaxBytes { get; }

    /// <summary>
    /// Puts a finished temporary file in place of the entry, replacing any there. Tests stand Windows's rule
    /// in here (a file someone holds open cannot be replaced) to race writers on any OS.
    /// </summary>
    internal Action<string, string> MoveIntoPlace { get; init; } = static (temp, entry) => File.Move(temp, entry, overwrite: true);

    /// <summary>Entries written by this process (tests and the stats line).</summary>
    public int Writes => _writes;
    private int _writes;

    /// <summary>True once the folder turned out to take no files at all; nothing more is written.</summary>
    public bool Unwritable => Volatile.Read(ref _writeFailed) != 0;

    /// <summary>The user's cache folder for the game (see <see cref="UserFolders.Cache"/>).</summary>
    public static string DefaultFolder() => UserFolders.Cache();

    /// <summary>
    /// The cache the settings ask for (<c>Cache:Enabled</c>, <c>Cache:Folder</c>, <c>Cache:MaxMegabytes</c>), or
    /// null when it is off. A relative folder is taken inside the user's cache folder, never the working folder.
    /// </summary>
    public static RasterCache? FromSettings(Settings settings)
    {
        if (!settings.GetBool("Cache:Enabled", true)) return null;
        var folder = settings["Cache:Folder"];
        folder = string.IsNullOrWhiteSpace(folder) ? DefaultFolder()
            : Path.IsPathRooted(folder) ? folder : Path.Combine(DefaultFolder(), folder);
        return new RasterCache(folder, settings.GetInt(MaxMegabytesKey, DefaultMaxMegabytes) * 1024L * 1024L);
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

    private static long EntryBytes(int width, int height) => HeaderBytes + (long)width * height * 4;

    /// <summary>
    /// The entry's file when it is there at the size an entry of this size has (its checksum is checked on
    /// reading), else null. A pipe, a device or a folder in its place has another size and is never opened.
    /// </summary>
    private FileInfo? Sized(string key, int width, int height)
    {
        try
        {
            var info = new FileInfo(PathOf(key));
            return info.Exists && info.Length == EntryBytes(width, height) ? info : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>True when a whole, well-formed entry of this size is there (its checksum is checked on reading).</summary>
    public bool Has(string key, int width, int height) => Sized(key, width, height) is not null;

    /// <summary>The entry's pixels, or null when it is missing or not exactly what was written.</summary>
    public byte[]? TryRead(string key, int width, int height)
    {
        var pixels = GC.AllocateUninitializedArray<byte>(width * height * 4);
        return TryRead(key, width, height, pixels) ? pixels : null;
    }

    /// <summary>Reads the entry into <paramref name="pixels"/> (width × height × 4 bytes); false when it is missing or unsound.</summary>
    public bool TryRead(string key, int width, int height, Span<byte> pixels)
    {
        if (!ReadInto(key, width, height, pixels, out var info)) return false;
        MarkUsed(info!);
        return true;
    }

    private bool ReadInto(string key, int width, int height, Span<byte> pixels, out FileInfo? info)
    {
        info = null;
        long want = (long)width * height * 4;
        if (pixels.Length != want || Sized(key, width, height) is not { } sized) return false;
        info = sized;
        try
        {
            // Through SafeFile: a pipe swapped in after the size was looked at is refused, not waited on.
            using var file = SafeFile.Open(sized.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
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

    /// <summary>
    /// An entry's last use is its access time, set here by hand: file systems mounted with relatime or
    /// noatime (and Windows by default) do not keep it for reads. The write time stays what it was.
    /// </summary>
    private static void MarkUsed(FileInfo entry)
    {
        var now = DateTime.UtcNow;
        if (entry.LastAccessTimeUtc > now - UseResolution) return;
        try { File.SetLastAccessTimeUtc(entry.FullName, now); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { }
    }

    /// <summary>
    /// Stores an entry. A folder where no file can be made turns writing off for this process with one
    /// warning; any other failure (a full disk, an entry someone else holds) loses this entry only, quietly.
    /// </summary>
    public void Write(string key, int width, int height, ReadOnlySpan<byte> pixels)
    {
        if (Unwritable || pixels.Length != width * height * 4) return;
        string temp;
        FileStream file;
        try
        {
            Directory.CreateDirectory(Folder);
            temp = Path.Combine(Folder, $".{key}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
            file = SafeFile.Open(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (Interlocked.Exchange(ref _writeFailed, 1) == 0)
                Log.Warning($"The art cache in {Folder} cannot be written ({ex.Message}); art is drawn afresh instead.");
            return;
        }
        bool placed = false;
        try
        {
            using (file)
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                header.Clear();
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], FormatVersion);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], width);
                BinaryPrimitives.WriteInt32LittleEndian(header[12..], height);
                BinaryPrimitives.WriteUInt64LittleEndian(header[16..], Checksum(pixels));
                file.Write(header);
                file.Write(pixels);
            }
            placed = PutInPlace(temp, key, width, height);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { } // a full disk: this entry only
        finally
        {
            if (!placed) try { File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        if (!placed) return;
        Interlocked.Increment(ref _writes);
        if (Interlocked.Add(ref _writtenSinceTrim, EntryBytes(width, height)) > MaxBytes / 8) Trim();
    }

    /// <summary>
    /// Renames the written file over the entry. Where that fails (on Windows another reader or writer of the
    /// same entry holds it open) and a whole entry is there, it is as good as ours; else a few short tries,
    /// and then the entry is left for another time. True when ours is in place.
    /// </summary>
    private bool PutInPlace(string temp, string key, int width, int height)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                MoveIntoPlace(temp, PathOf(key));
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (IsWhole(key, width, height) || attempt == 2) return false;
                Thread.Sleep(5 << attempt);
            }
        }
    }

    /// <summary>Whether the entry there now reads back sound, checksum and all.</summary>
    private bool IsWhole(string key, int width, int height)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(width * height * 4);
        try { return ReadInto(key, width, height, buffer.AsSpan(0, width * height * 4), out _); }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    /// <summary>
    /// The start-up tidy, run in the background once the game is up: entries of earlier versions, temporary
    /// files of writes that were killed half way, and entries past the size cap go.
    /// </summary>
    public void Tidy()
    {
        if (RemoveRetiredEntries() is > 0 and var retired) Log.Info($"Removed {retired} art cache entries left by an earlier version.");
        RemoveOrphans();
        Trim();
    }

    /// <summary>
    /// Deletes temporary files of this cache's own naming that are older than <see cref="OrphanAge"/>: a game
    /// killed while writing leaves one, and no one else ever will. A younger one may be another game's write
    /// under way and is left. Returns how many went.
    /// </summary>
    public int RemoveOrphans()
    {
        int gone = 0;
        var before = DateTime.UtcNow - OrphanAge;
        foreach (var file in FilesNamed(TempName()))
        {
            if (file.LastWriteTimeUtc > before) continue;
            if (TryDelete(file)) gone++;
        }
        return gone;
    }

    /// <summary>
    /// Keeps the entries under <see cref="MaxBytes"/>: when they take more, the ones used longest ago go
    /// until they take at most nine tenths of it (so the next few writes do not start another round).
    /// One round at a time; returns how many went.
    /// </summary>
    public int Trim()
    {
        if (Interlocked.Exchange(ref _trimming, 1) != 0) return 0;
        try
        {
            Interlocked.Exchange(ref _writtenSinceTrim, 0);
            var entries = FilesNamed(EntryName());
            long total = entries.Sum(f => f.Length);
            if (total <= MaxBytes) return 0;
            int gone = 0;
            long goal = MaxBytes / 10 * 9;
            foreach (var entry in entries.OrderBy(LastUse))
            {
                if (total <= goal) break;
                long size = entry.Length;
                if (TryDelete(entry)) { total -= size; gone++; }
            }
            return gone;
        }
        finally { Volatile.Write(ref _trimming, 0); }
    }

    private static DateTime LastUse(FileInfo f) => f.LastAccessTimeUtc > f.LastWriteTimeUtc ? f.LastAccessTimeUtc : f.LastWriteTimeUtc;

    /// <summary>
    /// The folder's own files whose names match, as they are now; none when it is missing or unreadable. Matched
    /// here, not by a search pattern: Windows's patterns treat a leading dot in their own way.
    /// </summary>
    private List<FileInfo> FilesNamed(Regex name)
    {
        try
        {
            var dir = new DirectoryInfo(Folder);
            return dir.Exists ? dir.EnumerateFiles().Where(f => name.IsMatch(f.Name)).ToList() : new List<FileInfo>();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return new List<FileInfo>(); }
    }

    private static bool TryDelete(FileInfo file)
    {
        try { file.Delete(); return true; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>A temporary file as <see cref="Write"/> names it: ".", the key, ".", a process id, ".", 32 hex digits, ".tmp".</summary>
    [GeneratedRegex("^\\.[0-9a-f]{32}-[0-9]+x[0-9]+\\.[0-9]+\\.[0-9a-f]{32}\\.tmp\\z")]
    private static partial Regex TempName();

    /// <summary>An entry as <see cref="KeyOf"/> names it.</summary>
    [GeneratedRegex("^[0-9a-f]{32}-[0-9]+x[0-9]+\\.px\\z")]
    private static partial Regex EntryName();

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
