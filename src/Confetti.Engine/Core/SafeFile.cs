using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Confetti.Engine;

/// <summary>
/// Opens files the game reads or writes only when they are plain files. A named pipe, a device, a socket
/// or a folder in a file's place is refused at once: opening a pipe waits for a writer forever, and a
/// device such as <c>/dev/zero</c> never ends. On Unix the file is opened without waiting
/// (<c>O_NONBLOCK</c>) and what was opened is checked before anything is read or written, so nothing
/// swapped in between a look and the open can hang the game either.
/// </summary>
public static partial class SafeFile
{
    /// <summary>What a path names, links followed.</summary>
    public enum Kind { Missing, Regular, Folder, Pipe, Device, Socket, Other }

    /// <summary>Why the path cannot be used as a file, or null when it is a plain file or is not there at all.</summary>
    public static string? Check(string path) => Refusal(KindOf(path));

    /// <summary>The kind of thing at <paramref name="path"/>, without opening it.</summary>
    public static Kind KindOf(string path)
    {
        if (string.IsNullOrEmpty(path)) return Kind.Missing;
        if (OperatingSystem.IsWindows()) return WindowsKind(path);
        if (Posix.StatMode(path, out int mode) is not 0 and var errno)
            return errno == Posix.ENOENT || errno == Posix.ENOTDIR ? Kind.Missing : Kind.Other;
        return Posix.KindOfMode(mode);
    }

    /// <summary>The whole file, at most <paramref name="maxBytes"/> long. Throws <see cref="IOException"/> for anything but a plain file, or a longer one.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes = 64L * 1024 * 1024)
    {
        using var stream = Open(path, FileMode.Open, FileAccess.Read);
        long length = stream.Length;
        if (length > maxBytes) throw new IOException($"'{path}' is {length} bytes, more than the {maxBytes} allowed");
        var data = new byte[length];
        stream.ReadExactly(data);
        return data;
    }

    /// <summary>
    /// A stream on the plain file at <paramref name="path"/>. <paramref name="mode"/> is
    /// <see cref="FileMode.Open"/>, <see cref="FileMode.OpenOrCreate"/>, <see cref="FileMode.CreateNew"/>,
    /// <see cref="FileMode.Create"/> or <see cref="FileMode.Append"/>. Throws <see cref="IOException"/> (the
    /// message says what the path is instead) or the usual file errors.
    /// </summary>
    public static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share = FileShare.Read)
    {
        if (!OperatingSystem.IsWindows()) return Posix.Open(path, mode, access);
        if (Refusal(WindowsKind(path)) is { } why) throw new IOException($"'{path}' {why}");
        return new FileStream(path, mode, access, share);
    }

    /// <summary>A short reason for a kind that is not a plain file ("is a named pipe"), null for one that may be used.</summary>
    public static string? Refusal(Kind kind) => kind switch
    {
        Kind.Missing or Kind.Regular => null,
        Kind.Folder => "is a folder, not a file",
        Kind.Pipe => "is a named pipe, not a file",
        Kind.Device => "is a device, not a file",
        Kind.Socket => "is a socket, not a file",
        _ => "is not a plain file",
    };

    private static readonly HashSet<string> s_windowsDevices = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    /// <summary>Windows has no pipes in folders: pipes and devices are the <c>\\.\</c> names and the reserved ones (<c>NUL</c>, <c>COM1.txt</c>).</summary>
    private static Kind WindowsKind(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return Kind.Other; }
        if (full.StartsWith(@"\\.\", StringComparison.Ordinal) || full.StartsWith(@"\\?\", StringComparison.Ordinal))
            return full.Contains(@"\pipe\", StringComparison.OrdinalIgnoreCase) ? Kind.Pipe : Kind.Device;
        var name = Path.GetFileName(full);
        int dot = name.IndexOf('.');
        if (s_windowsDevices.Contains((dot >= 0 ? name[..dot] : name).TrimEnd(' '))) return Kind.Device;
        FileSystemInfo info = new FileInfo(full);
        if (!info.Exists)
        {
            info = new DirectoryInfo(full);
            if (!info.Exists) return Kind.Missing;
        }
        try { if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target) info = target; }
        catch (IOException) { return Kind.Other; }
        if (!info.Exists) return Kind.Missing;
        return (info.Attributes & FileAttributes.Directory) != 0 ? Kind.Folder : Kind.Regular;
    }

    /// <summary>libc, called directly: .NET says nothing of a file's type, and its own open waits on a pipe.</summary>
    private static partial class Posix
    {
        public const int ENOENT = 2, ENOTDIR = 20;
        private const int S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000, S_IFREG = 0x8000, S_IFSOCK = 0xC000;
        private const int F_GETFL = 3, F_SETFL = 4;

        // The open flags differ between Linux and the BSDs (macOS).
        private static bool Linux => OperatingSystem.IsLinux() || OperatingSystem.IsAndroid();
        private static int O_WRONLY => 1;
        private static int O_RDWR => 2;
        private static int O_NONBLOCK => Linux ? 0x800 : 0x4;
        private static int O_APPEND => Linux ? 0x400 : 0x8;
        private static int O_CREAT => Linux ? 0x40 : 0x200;
        private static int O_TRUNC => Linux ? 0x200 : 0x400;
        private static int O_EXCL => Linux ? 0x80 : 0x800;
        private static int O_CLOEXEC => Linux ? 0x80000 : 0x1000000;
        private const int ENXIO = 6, EEXIST = 17, EACCES = 13, EPERM = 1, EISDIR = 21;

        public static Kind KindOfMode(int mode) => (mode & S_IFMT) switch
        {
            S_IFREG => Kind.Regular,
            S_IFDIR => Kind.Folder,
            S_IFIFO => Kind.Pipe,
            S_IFCHR or S_IFBLK => Kind.Device,
            S_IFSOCK => Kind.Socket,
            _ => Kind.Other,
        };

        /// <summary>0 and the mode of what the path names (links followed), or the error number.</summary>
        public static int StatMode(string path, out int mode)
        {
            mode = 0;
            if (Linux)
            {
                var buf = new byte[256]; // struct statx: the same layout on every Linux
                if (statx(AT_FDCWD, path, 0, STATX_TYPE, buf) != 0) return Marshal.GetLastPInvokeError();
                mode = BitConverter.ToUInt16(buf, 28);
                return 0;
            }
            if (!OperatingSystem.IsMacOS()) return PortableMode(path, out mode);
            var st = new byte[256]; // struct stat (64-bit inodes): dev_t (4 bytes), then mode_t (2)
            int rc = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? stat_inode64(path, st) : stat(path, st);
            if (rc != 0) return Marshal.GetLastPInvokeError();
            mode = BitConverter.ToUInt16(st, 4);
            return 0;
        }

        private static int FdMode(int fd, out int mode)
        {
            mode = 0;
            if (Linux)
            {
                var buf = new byte[256];
                if (statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, buf) != 0) return Marshal.GetLastPInvokeError();
                mode = BitConverter.ToUInt16(buf, 28);
                return 0;
            }
            if (!OperatingSystem.IsMacOS()) { mode = S_IFREG; return 0; } // opened without waiting: nothing more to ask here
            var st = new byte[256];
            int rc = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? fstat_inode64(fd, st) : fstat(fd, st);
            if (rc != 0) return Marshal.GetLastPInvokeError();
            mode = BitConverter.ToUInt16(st, 4);
            return 0;
        }

        /// <summary>Elsewhere (the other BSDs) struct stat differs: what .NET can tell, folders and files.</summary>
        private static int PortableMode(string path, out int mode)
        {
            mode = Directory.Exists(path) ? S_IFDIR : File.Exists(path) ? S_IFREG : 0;
            return mode == 0 ? ENOENT : 0;
        }

        public static FileStream Open(string path, FileMode fileMode, FileAccess access)
        {
            int flags = (access switch { FileAccess.Read => 0, FileAccess.Write => O_WRONLY, _ => O_RDWR }) | O_NONBLOCK | O_CLOEXEC;
            flags |= fileMode switch
            {
                FileMode.Open => 0,
                FileMode.OpenOrCreate => O_CREAT,
                FileMode.CreateNew => O_CREAT | O_EXCL,
                FileMode.Create => O_CREAT | O_TRUNC,
                FileMode.Append => O_CREAT | O_APPEND,
                _ => throw new ArgumentOutOfRangeException(nameof(fileMode)),
            };
            // A file that must not be emptied before it is known to be a plain one.
            bool truncateAfter = (flags & O_TRUNC) != 0;
            if (truncateAfter) flags &= ~O_TRUNC;
            int fd = open(path, flags, 0x1B6 /* 0666, less the umask */);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                throw errno switch
                {
                    ENOENT or ENOTDIR => new FileNotFoundException($"Could not find '{path}'.", path),
                    ENXIO => new IOException($"'{path}' is a named pipe or a device with no one at the other end, not a file"),
                    EEXIST => new IOException($"'{path}' already exists"),
                    EACCES or EPERM => new UnauthorizedAccessException($"Access to '{path}' is denied."),
                    EISDIR => new IOException($"'{path}' is a folder, not a file"),
                    _ => new IOException($"'{path}' could not be opened: {Marshal.GetPInvokeErrorMessage(errno)}"),
                };
            }
            var handle = new SafeFileHandle(fd, ownsHandle: true);
            try
            {
                if (FdMode(fd, out int mode) is not 0 and var err) throw new IOException($"'{path}' could not be looked at: {Marshal.GetPInvokeErrorMessage(err)}");
                if (Refusal(KindOfMode(mode)) is { } why) throw new IOException($"'{path}' {why}");
                // A plain file: back to ordinary reads and writes.
                int fl = fcntl(fd, F_GETFL, 0);
                if (fl >= 0) fcntl(fd, F_SETFL, fl & ~O_NONBLOCK);
                if (truncateAfter && ftruncate(fd, 0) != 0)
                    throw new IOException($"'{path}' could not be emptied: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
                var stream = new FileStream(handle, access, bufferSize: 4096);
                if (fileMode == FileMode.Append) stream.Seek(0, SeekOrigin.End);
                return stream;
            }
            catch
            {
                handle.Dispose();
                throw;
            }
        }

        private const int AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000;
        private const uint STATX_TYPE = 1;

        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int open(string path, int flags, int mode);

        [LibraryImport("libc", SetLastError = true)]
        private static partial int fcntl(int fd, int cmd, int arg);

        [LibraryImport("libc", SetLastError = true)]
        private static partial int ftruncate(int fd, long length);

        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);

        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int stat(string path, byte[] buffer);

        [LibraryImport("libc", EntryPoint = "stat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int stat_inode64(string path, byte[] buffer);

        [LibraryImport("libc", SetLastError = true)]
        private static partial int fstat(int fd, byte[] buffer);

        [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
        private static partial int fstat_inode64(int fd, byte[] buffer);
    }
}
