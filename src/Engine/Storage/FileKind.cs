using System.Runtime.InteropServices;

namespace Brinewatch.Engine;

/// <summary>What sits at a path, told without opening it.</summary>
internal enum FileKind : byte
{
    /// <summary>Nothing there (or a parent is missing or not a folder).</summary>
    Missing,
    /// <summary>A regular file, possibly reached through a symbolic link.</summary>
    Regular,
    /// <summary>A folder.</summary>
    Directory,
    /// <summary>A FIFO, device, socket or dangling link: opening or reading it may block or never end.</summary>
    Special,
    /// <summary>The type could not be found out; treat it as something not to open.</summary>
    Unknown,
}

/// <summary>The kind of a path and words for a message ("a FIFO", "a folder", ...).</summary>
internal readonly record struct FileEntry(FileKind Kind, string Description)
{
    public bool IsMissingOrRegular => Kind is FileKind.Missing or FileKind.Regular;
}

/// <summary>
/// Tells the type of a path before anything opens it: opening a FIFO for reading blocks until a writer comes,
/// and a device reports length 0 while it never ends. On Linux this asks statx, whose record layout is the
/// same on every architecture; elsewhere (or where statx is refused) it falls back to what .NET reports.
/// </summary>
internal static partial class FileKinds
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;

    private const int TypeMask = 0xF000;
    private const int TypeFifo = 0x1000;
    private const int TypeCharDevice = 0x2000;
    private const int TypeDirectory = 0x4000;
    private const int TypeBlockDevice = 0x6000;
    private const int TypeRegular = 0x8000;
    private const int TypeLink = 0xA000;
    private const int TypeSocket = 0xC000;

    private const int ErrorNoEntry = 2;
    private const int ErrorNotDirectory = 20;
    private const int ErrorLoop = 40;

    // Cleared the first time statx is missing or refused (old C library, a sandbox that blocks the call).
    private static volatile bool _statxWorks = OperatingSystem.IsLinux();

    /// <summary>The kind of <paramref name="path"/>; never throws for a bad or unreachable path.</summary>
    public static FileEntry Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_statxWorks && TryStatx(path, out var entry)) return entry;
        return Portable(path);
    }

    private static bool TryStatx(string path, out FileEntry entry)
    {
        entry = default;
        int result;
        int mode = 0;
        int error = 0;
        try
        {
            result = StatMode(path, 0, out mode, out error);
            if (result != 0 && error == ErrorNoEntry)
            {
                // Nothing at the end of the path; a link pointing nowhere is still something in the way.
                if (StatMode(path, AtSymlinkNoFollow, out var linkMode, out _) == 0 && (linkMode & TypeMask) == TypeLink)
                {
                    entry = new FileEntry(FileKind.Special, "a symbolic link to nothing");
                    return true;
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _statxWorks = false;
            return false;
        }

        if (result == 0)
        {
            entry = (mode & TypeMask) switch
            {
                TypeRegular => new FileEntry(FileKind.Regular, "a file"),
                TypeDirectory => new FileEntry(FileKind.Directory, "a folder"),
                TypeFifo => new FileEntry(FileKind.Special, "a FIFO"),
                TypeCharDevice => new FileEntry(FileKind.Special, "a character device"),
                TypeBlockDevice => new FileEntry(FileKind.Special, "a block device"),
                TypeSocket => new FileEntry(FileKind.Special, "a socket"),
                _ => new FileEntry(FileKind.Special, "not a regular file"),
            };
            return true;
        }

        switch (error)
        {
            case ErrorNoEntry:
            case ErrorNotDirectory:
                entry = new FileEntry(FileKind.Missing, "nothing");
                return true;
            case ErrorLoop:
                entry = new FileEntry(FileKind.Special, "a loop of symbolic links");
                return true;
            // The call itself is missing or forbidden here, not the file: ask .NET instead from now on.
            case 1: // EPERM, as some sandboxes answer for calls they block
            case 38: // ENOSYS
                _statxWorks = false;
                return false;
            default:
                entry = new FileEntry(FileKind.Unknown, $"something that cannot be examined ({Marshal.GetPInvokeErrorMessage(error)})");
                return true;
        }
    }

    private static unsafe int StatMode(string path, int flags, out int mode, out int error)
    {
        var buffer = stackalloc byte[StatxSize];
        var result = Statx(AtFdCwd, path, flags, StatxType, buffer);
        error = result == 0 ? 0 : Marshal.GetLastPInvokeError();
        mode = result == 0 ? *(ushort*)(buffer + StatxModeOffset) : 0;
        return result;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int directoryHandle, string path, int flags, uint mask, byte* buffer);

    private static FileEntry Portable(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                if (System.IO.Directory.Exists(path)) return new FileEntry(FileKind.Directory, "a folder");
                return info.LinkTarget is not null
                    ? new FileEntry(FileKind.Special, "a symbolic link to nothing")
                    : new FileEntry(FileKind.Missing, "nothing");
            }
            if ((info.Attributes & FileAttributes.Device) != 0) return new FileEntry(FileKind.Special, "a device");
            if (OperatingSystem.IsWindows()) return new FileEntry(FileKind.Regular, "a file");
            // Without the type at hand, only a length tells a file from a FIFO or device, which report none.
            return info.Length > 0
                ? new FileEntry(FileKind.Regular, "a file")
                : new FileEntry(FileKind.Unknown, "an empty entry whose type cannot be told");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new FileEntry(FileKind.Unknown, $"something that cannot be examined ({e.Message})");
        }
    }

    /// <summary>
    /// Reads a regular file whole, counting bytes as they come so that a file that grows (or turns out to be
    /// endless) stops at <paramref name="cap"/>; null when there is more than that.
    /// </summary>
    public static byte[]? ReadAtMost(Stream stream, int cap)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var buffer = new byte[Math.Min(cap + 1, 64 * 1024)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > cap) return null;
                Array.Resize(ref buffer, (int)Math.Min((long)cap + 1, buffer.Length * 2L));
            }
            var read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
            if (total > cap) return null;
        }
        return total == buffer.Length ? buffer : buffer[..total];
    }
}
