using System.Globalization;
using SkiaSharp;

namespace Confetti.Engine;

/// <summary>
/// Pictures of the moments a child finishes something: a room says <see cref="Take"/> at its moment, the
/// host draws that frame's scene without its overlay (<see cref="GameObject.Overlay"/>: buttons, hints,
/// adverts) into a picture of <see cref="SizeFor"/> and hands the pixels back through <see cref="Captured"/>;
/// the picture is then written into <see cref="Folder"/> as a PNG by <see cref="Writer"/>, at once or, where
/// the host says so (<see cref="Deliver"/>), on a thread of its own. Off until the program turns it on.
/// </summary>
public sealed class Keepsakes
{
    /// <summary>A keepsake is the view at the window's size, but never narrower than this …</summary>
    public const int MinWidth = 1280;
    /// <summary>… nor wider than this (the height follows the view's shape).</summary>
    public const int MaxWidth = 2560;

    public const string EnabledKey = "Keepsakes:Enabled";
    public const string FolderKey = "Keepsakes:Folder";

    private readonly List<string> _asked = new();

    /// <summary>
    /// Turns keepsakes on as a player's game has them: <see cref="EnabledKey"/> (on unless set false) and
    /// <see cref="FolderKey"/> (the user's Pictures folder + <c>Confetti</c>; a relative folder is taken there too).
    /// </summary>
    public void Configure(Settings settings)
    {
        Enabled = settings.GetBool(EnabledKey, true);
        Folder = FolderFrom(settings[FolderKey]);
    }

    /// <summary>The folder a setting names: its own when absolute, else under the user's Pictures folder.</summary>
    public static string FolderFrom(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting)) return Path.Combine(UserFolders.Pictures(), "Confetti");
        return Path.IsPathRooted(setting) ? setting : Path.Combine(UserFolders.Pictures(), setting);
    }

    /// <summary>Whether moments are kept at all.</summary>
    public bool Enabled { get; set; }

    /// <summary>The folder the pictures go into (made when the first one is written).</summary>
    public string Folder { get; set; } = "";

    /// <summary>
    /// Where a captured picture goes: null writes it at once on the capturing thread (headless runs, tests);
    /// the window hands it to its writer thread instead, so that no frame waits for the encoding or the disk.
    /// </summary>
    public Action<KeepsakePicture>? Deliver { get; set; }

    /// <summary>
    /// Where an album's listing and its pictures' reading run (<see cref="KeepsakeShelf"/>): null at once on
    /// the caller's thread (headless runs, tests); the window lends a thread of its own.
    /// </summary>
    public Action<Action>? Reader { get; set; }

    /// <summary>The local time a picture is named by.</summary>
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    /// <summary>Writes the pictures; it says once per kind of trouble why it could not.</summary>
    public KeepsakeWriter Writer { get; } = new();

    /// <summary>
    /// Asks for a picture of this frame as the child sees it, named <paramref name="moment"/> (lower-case
    /// letters, digits and '-'). A moment asked twice in one frame is kept once.
    /// </summary>
    public void Take(string moment)
    {
        if (!IsMomentName(moment)) throw new ArgumentException($"'{moment}' is not a keepsake's name: lower-case letters, digits and '-' only", nameof(moment));
        if (!Enabled || _asked.Contains(moment)) return;
        _asked.Add(moment);
    }

    /// <summary>Some moment asked for a picture since the host last took the requests.</summary>
    public bool Asked => _asked.Count > 0;

    /// <summary>The moments asked for since the last call (the host's side), emptied.</summary>
    public string[] TakeAsked()
    {
        var moments = _asked.ToArray();
        _asked.Clear();
        return moments;
    }

    /// <summary>
    /// The host drew <paramref name="moment"/>'s scene at frame <paramref name="frame"/>: RGBA rows from the
    /// top, <paramref name="width"/> × <paramref name="height"/>, owned by the picture from now on.
    /// </summary>
    public void Captured(string moment, long frame, int width, int height, byte[] rgba)
    {
        var picture = new KeepsakePicture(Folder, moment, Clock(), frame, width, height, rgba);
        if (Deliver is { } deliver) deliver(picture);
        else Writer.Write(picture);
    }

    /// <summary>A keepsake's size for a view of <paramref name="viewWidth"/> × <paramref name="viewHeight"/> pixels.</summary>
    public static (int Width, int Height) SizeFor(int viewWidth, int viewHeight)
    {
        viewWidth = Math.Max(1, viewWidth);
        viewHeight = Math.Max(1, viewHeight);
        int w = Math.Clamp(viewWidth, MinWidth, MaxWidth);
        int h = w == viewWidth ? viewHeight : Math.Max(1, (int)Math.Round((double)viewHeight * w / viewWidth));
        return (w, h);
    }

    public static bool IsMomentName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 32 && name.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-');

    /// <summary>The files a run of the game would list as keepsakes in <paramref name="folder"/>, newest first.</summary>
    public static string[] List(string folder)
    {
        try
        {
            if (SafeFile.KindOf(folder) != SafeFile.Kind.Folder) return [];
            var found = new List<(string Path, string Stamp, DateTime Written)>();
            foreach (var path in Directory.EnumerateFiles(folder, "*.png"))
            {
                var name = Path.GetFileName(path);
                if (IsKeepsakeName(name)) found.Add((path, name[..KeepsakeWriter.StampFormat.Length], File.GetLastWriteTimeUtc(path)));
            }
            // The names begin with the date and time to the second; pictures of the same second go by when they were written.
            found.Sort((a, b) => string.CompareOrdinal(b.Stamp, a.Stamp) is not 0 and var c ? c : b.Written.CompareTo(a.Written));
            return found.Select(f => f.Path).ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return [];
        }
    }

    /// <summary>"2027-01-04 10-31-07 cake.png" (or "… cake 2.png"): a name <see cref="KeepsakeWriter"/> gives.</summary>
    public static bool IsKeepsakeName(string name) =>
        name.Length > KeepsakeWriter.StampFormat.Length + 5 && name.EndsWith(".png", StringComparison.Ordinal)
        && DateTime.TryParseExact(name[..KeepsakeWriter.StampFormat.Length], KeepsakeWriter.StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
        && name[KeepsakeWriter.StampFormat.Length] == ' ';
}

/// <summary>One keepsake on its way to the disk: where it goes, its name's parts and its opaque RGBA pixels (rows from the top).</summary>
public sealed record KeepsakePicture(string Folder, string Moment, DateTime TakenAt, long Frame, int Width, int Height, byte[] Rgba);

/// <summary>
/// Writes keepsakes as PNG files named by date, time and moment ("2027-01-04 10-31-07 cake.png"): into a
/// temporary file of its own first, then renamed into place, so a picture is either whole or not there, and
/// never over an earlier one (a name taken gets " 2", " 3", …). A full disk, a folder that cannot be written
/// or a file where the folder should be is said once, in one line, and the game goes on without the picture.
/// </summary>
public sealed class KeepsakeWriter
{
    public const string StampFormat = "yyyy-MM-dd HH-mm-ss";

    private readonly HashSet<string> _told = new();
    private readonly Func<string, Stream> _create;

    /// <param name="create">Opens a new temporary file for writing (tests stand in a disk that fails).</param>
    public KeepsakeWriter(Func<string, Stream>? create = null) =>
        _create = create ?? (path => SafeFile.Open(path, FileMode.CreateNew, FileAccess.Write));

    /// <summary>Pictures written so far (any thread).</summary>
    public int Written => Volatile.Read(ref _written);
    private int _written;

    /// <summary>Encodes and writes <paramref name="picture"/>; the path it went to, or null when it could not be written.</summary>
    public string? Write(KeepsakePicture picture)
    {
        string? temp = null;
        try
        {
            var png = Encode(picture);
            var folder = picture.Folder;
            if (string.IsNullOrWhiteSpace(folder)) throw new KeepsakeFolderException("no folder is set");
            if (NotAFolder(SafeFile.KindOf(folder)) is { } what) throw new KeepsakeFolderException($"'{folder}' is {what}, not a folder");
            Directory.CreateDirectory(folder);
            string stem = picture.TakenAt.ToString(StampFormat, CultureInfo.InvariantCulture) + " " + picture.Moment;
            temp = Path.Combine(folder, $".{stem}.{Guid.NewGuid():N}.tmp");
            using (var file = _create(temp))
            {
                file.Write(png);
                if (file is FileStream fs) fs.Flush(flushToDisk: true);
            }
            var path = MoveIntoPlace(temp, folder, stem);
            temp = null;
            Interlocked.Increment(ref _written);
            Log.Info($"Keepsake '{picture.Moment}' of frame {picture.Frame} saved to {path}.");
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or KeepsakeFolderException or ArgumentException or NotSupportedException)
        {
            TellOnce(picture, ex);
            return null;
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    private static string? NotAFolder(SafeFile.Kind kind) => kind switch
    {
        SafeFile.Kind.Folder or SafeFile.Kind.Missing => null,
        SafeFile.Kind.Regular => "a file",
        SafeFile.Kind.Pipe => "a named pipe",
        SafeFile.Kind.Device => "a device",
        SafeFile.Kind.Socket => "a socket",
        _ => "something else",
    };

    /// <summary>The first free name for the picture (" 2", " 3", … after a taken one), never replacing what is there.</summary>
    private static string MoveIntoPlace(string temp, string folder, string stem)
    {
        for (int n = 1; ; n++)
        {
            var path = Path.Combine(folder, n == 1 ? stem + ".png" : $"{stem} {n}.png");
            if (SafeFile.KindOf(path) != SafeFile.Kind.Missing) continue;
            try
            {
                File.Move(temp, path, overwrite: false);
                return path;
            }
            // Taken between the look and the move: the next name.
            catch (IOException) when (SafeFile.KindOf(path) != SafeFile.Kind.Missing && n < 1000) { }
        }
    }

    private void TellOnce(KeepsakePicture picture, Exception ex)
    {
        string why = ex switch
        {
            KeepsakeFolderException => ex.Message,
            UnauthorizedAccessException => $"the folder '{picture.Folder}' cannot be written",
            IOException io when IsDiskFull(io) => $"the disk holding '{picture.Folder}' is full",
            _ => Log.OneLine(ex.Message),
        };
        lock (_told)
            if (!_told.Add(why)) return;
        Log.Warning($"Keepsake '{picture.Moment}' not saved: {why}; the party goes on without it (said once).");
    }

    /// <summary>ENOSPC on Unix, ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL on Windows.</summary>
    internal static bool IsDiskFull(IOException ex)
    {
        int code = ex.HResult & 0xFFFF;
        return OperatingSystem.IsWindows() ? code is 0x70 or 0x27 : ex.HResult == 28 || code == 28;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The picture as a PNG (every pixel opaque: the scene has no holes).</summary>
    public static unsafe byte[] Encode(KeepsakePicture p)
    {
        var rgba = p.Rgba;
        if (rgba.Length < p.Width * p.Height * 4) throw new ArgumentException("The pixels do not match the picture's size.");
        for (int i = 3; i < p.Width * p.Height * 4; i += 4) rgba[i] = 255;
        var info = new SKImageInfo(p.Width, p.Height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        fixed (byte* px = rgba)
        {
            using var pixmap = new SKPixmap(info, (IntPtr)px, p.Width * 4);
            using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100) ?? throw new IOException("the picture could not be encoded");
            return data.ToArray();
        }
    }
}

/// <summary>The keepsakes' folder cannot take files (a file in its place, none set).</summary>
public sealed class KeepsakeFolderException(string message) : Exception(message);
