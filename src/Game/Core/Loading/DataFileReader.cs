using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Brinewatch.Game;

/// <summary>
/// Reads one data file as strict UTF-8 text. Only regular files are read: a pipe, socket or device put
/// in the data folder (or linked to from it) is refused without waiting on it, and no file is read past
/// <see cref="MaxFileBytes"/>, counted while reading.
/// </summary>
internal static class DataFileReader
{
    /// <summary>Largest data file read, in bytes; the biggest shipped file is a few dozen kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's text, or null with the reason in <paramref name="errors"/>.</summary>
    public static string? Read(string path, string name, List<DataError> errors)
    {
        try
        {
            using var stream = OpenRegular(path, out var refusal);
            if (stream is null)
            {
                errors.Add(new DataError(name, "$", null, null, refusal!));
                return null;
            }
            var bytes = ReadCapped(stream);
            if (bytes is null)
            {
                errors.Add(new DataError(name, "$", null, null,
                    $"is larger than {MaxFileBytes.ToString(CultureInfo.InvariantCulture)} bytes, the most a data file may hold"));
                return null;
            }
            return Decode(bytes, name, errors);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new DataError(name, "$", null, null, $"cannot be read: {e.Message}"));
            return null;
        }
    }

    /// <summary>The text of the bytes, or null (with the file and the byte offset) when they are not UTF-8.</summary>
    public static string? Decode(byte[] bytes, string name, List<DataError> errors)
    {
        // An editor's byte-order mark is no fault, but it is no text either.
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try
        {
            return _strictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            int offset = start + Math.Max(0, e.Index);
            errors.Add(new DataError(name, "$", null, null,
                $"is not valid UTF-8: byte offset {offset.ToString(CultureInfo.InvariantCulture)} (0x{bytes[Math.Min(offset, bytes.Length - 1)]:X2}) starts no character"));
            return null;
        }
    }

    private static byte[]? ReadCapped(FileStream stream)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        while (true)
        {
            int read = stream.Read(chunk, 0, chunk.Length);
            if (read == 0) return buffer.ToArray();
            // A file that grows while read, or lies about its size, still stops here.
            if (buffer.Length + read > MaxFileBytes) return null;
            buffer.Write(chunk, 0, read);
        }
    }

    private static FileStream? OpenRegular(string path, out string? refusal)
    {
        refusal = null;
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return OpenRegularLinux(path, out refusal);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // A C library without these calls: fall back to looking before opening.
            }
        }

        // Elsewhere the type is looked at before opening: the final target of a link, and its attributes.
        var info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            var target = File.ResolveLinkTarget(info.FullName, returnFinalTarget: true);
            if (target is null || !target.Exists)
            {
                refusal = "is a link to nothing";
                return null;
            }
            info = new FileInfo(target.FullName);
        }
        if ((info.Attributes & (FileAttributes.Device | FileAttributes.Directory)) != 0)
        {
            refusal = "is not a regular file";
            return null;
        }
        // Without a file type to ask for, the size tells: pipes and devices have none, and an empty file is no data.
        if (!OperatingSystem.IsWindows() && info.Length == 0)
        {
            refusal = "is empty, or not a regular file";
            return null;
        }
        return new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
    }

    private static FileStream? OpenRegularLinux(string path, out string? refusal)
    {
        refusal = null;
        // Non-blocking, so a pipe with no writer does not hold the open; the type is then that of what was opened.
        int fd = Native.Open(path, Native.ReadOnly | Native.NonBlocking | Native.CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                Native.NoEntry => new FileNotFoundException("it is gone, or a link to nothing", path),
                Native.AccessDenied => new UnauthorizedAccessException("permission denied"),
                _ => new IOException($"open failed (error {errno.ToString(CultureInfo.InvariantCulture)})"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var status = new byte[Native.StatxSize];
            if (Native.Statx(fd, string.Empty, Native.EmptyPath, Native.TypeMask, status) != 0)
                throw new IOException($"its type cannot be read (error {Marshal.GetLastPInvokeError().ToString(CultureInfo.InvariantCulture)})");
            int type = BitConverter.ToUInt16(status, Native.ModeOffset) & Native.TypeBits;
            if (type != Native.RegularFile)
            {
                refusal = $"is not a regular file ({TypeName(type)}); only regular files are read";
                handle.Dispose();
                return null;
            }
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static string TypeName(int type) => type switch
    {
        0x1000 => "a named pipe",
        0x2000 => "a character device",
        0x4000 => "a folder",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "of an unknown kind",
    };

    // The Linux calls and constants used; statx's record has the same layout on every architecture.
    private static class Native
    {
        public const int ReadOnly = 0;
        public const int NonBlocking = 0x800;
        public const int CloseOnExec = 0x80000;
        public const int EmptyPath = 0x1000;
        public const uint TypeMask = 0x1;
        public const int StatxSize = 256;
        public const int ModeOffset = 28;
        public const int TypeBits = 0xF000;
        public const int RegularFile = 0x8000;
        public const int NoEntry = 2;
        public const int AccessDenied = 13;

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        public static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] status);
    }
}
