using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tumblestack.Platform.Storage;

/// <summary>
/// Whole-file reads of files the game does not control (stage files, scripts, settings, tables and what the data
/// folder holds). Only a regular file is read (a link to one is followed). It is opened without waiting, so a FIFO
/// never holds the reader up, and it is read up to a limit: a device that never ends, or a file larger than the
/// limit, is refused as soon as the limit is passed. A refusal is a <see cref="RefusedFileException"/> (an
/// <see cref="IOException"/>) that names the file and says what is wrong with it.
/// </summary>
public static partial class BoundedFile
{
    /// <summary>The limit of the files the game keeps for the player (GD.json, prefs.json and the like), a few KB each.</summary>
    public const int DataFileLimit = 1 << 20;

    /// <summary>The file's bytes; throws <see cref="IOException"/> for a file that is not regular or is over <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var handle = OpenRegular(path);
        try
        {
            long length = RandomAccess.GetLength(handle);
            if (length > maxBytes) throw TooLarge(path, maxBytes);
            var buffer = new byte[Math.Max(length, 0)];
            int filled = Fill(handle, buffer, 0);
            if (filled < buffer.Length) return buffer[..filled];
            // Whatever follows the size the file gave (it grows while it is read) is read on, up to the limit.
            Span<byte> next = stackalloc byte[1];
            while (RandomAccess.Read(handle, next, filled) == 1)
            {
                if (filled >= maxBytes) throw TooLarge(path, maxBytes);
                if (filled == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(maxBytes, Math.Max(4096, buffer.Length * 2L)));
                buffer[filled++] = next[0];
                filled = Fill(handle, buffer, filled);
            }
            return filled == buffer.Length ? buffer : buffer[..filled];
        }
        catch (NotSupportedException e)
        {
            throw new RefusedFileException(path, $"cannot be read as a file ({e.Message})");
        }
    }

    /// <summary>Reads into the buffer from <paramref name="filled"/> on until it is full or the file ends; the bytes it now holds.</summary>
    static int Fill(SafeFileHandle handle, byte[] buffer, int filled)
    {
        while (filled < buffer.Length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(filled), filled);
            if (n == 0) break;
            filled += n;
        }
        return filled;
    }

    /// <summary>
    /// The file opened for reading, for a reader that takes its bytes itself (into native memory, say): refused like
    /// <see cref="ReadAllBytes"/> when it is not a regular file. The caller keeps to the limit it needs.
    /// </summary>
    public static SafeFileHandle OpenRead(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return OpenRegular(path);
    }

    /// <summary>The file as UTF-8 text (a byte-order mark is skipped; bytes that are not UTF-8 read as U+FFFD).</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes).AsSpan();
        if (bytes.StartsWith(Encoding.UTF8.Preamble)) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }

    static RefusedFileException TooLarge(string path, int maxBytes)
        => new(path, $"is larger than {(maxBytes >= 1024 ? $"{maxBytes / 1024} KB" : $"{maxBytes} bytes")}");

    /// <summary>
    /// Opens the file for reading and makes sure it is a regular file. On Linux and macOS it is opened without
    /// blocking (opening a FIFO otherwise waits for a writer, for ever) and its type is asked of the open file itself,
    /// so nothing can be swapped in between the check and the read.
    /// </summary>
    static SafeFileHandle OpenRegular(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            var opened = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if ((File.GetAttributes(path) & FileAttributes.Device) != 0)
            {
                opened.Dispose();
                throw new RefusedFileException(path, "is a device, not a regular file");
            }
            return opened;
        }
        SafeFileHandle handle;
        try { handle = Unix.Open(path); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A system without these calls: the file is opened as .NET opens files, and still read boundedly.
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        try
        {
            var kind = Unix.Kind(handle);
            if (kind != Unix.FileKind.Regular && kind != Unix.FileKind.Unknown)
                throw new RefusedFileException(path, $"is {Unix.Describe(kind)}, not a regular file");
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>The few system calls the reader needs on Linux and macOS.</summary>
    static unsafe partial class Unix
    {
        public enum FileKind { Unknown, Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket }

        const int ENOENT = 2, EACCES = 13, EPERM = 1, EISDIR = 21, ENOTDIR = 20, ELOOP_LINUX = 40, ELOOP_MAC = 62, ENXIO = 6;

        public static SafeFileHandle Open(string path)
        {
            // The system reads the name up to its first NUL: a name holding one would name another file.
            if (path.Contains('\0', StringComparison.Ordinal)) throw new ArgumentException($"a file name cannot hold a NUL: '{path}'", nameof(path));
            bool mac = OperatingSystem.IsMacOS();
            // O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC, which the two systems number differently: no waiting for a
            // FIFO's writer, and a terminal in the file's place never becomes the game's.
            int flags = mac ? 0x0004 | 0x2_0000 | 0x0100_0000 : 0x0800 | 0x0100 | 0x8_0000;
            int max = Encoding.UTF8.GetMaxByteCount(path.Length) + 1;
            Span<byte> name = max <= 1024 ? stackalloc byte[max] : new byte[max];
            int length = Encoding.UTF8.GetBytes(path, name);
            name[length] = 0;
            int fd;
            fixed (byte* p = name) fd = mac ? MacOpen(p, flags) : LinuxOpen(p, flags);
            if (fd < 0) throw OpenFailed(path, Marshal.GetLastPInvokeError());
            return new SafeFileHandle(fd, ownsHandle: true);
        }

        static Exception OpenFailed(string path, int errno) => errno switch
        {
            ENOENT => new FileNotFoundException($"Could not find file '{path}'", path),
            ENOTDIR => new DirectoryNotFoundException($"Could not find a part of the path '{path}'"),
            EACCES or EPERM => new UnauthorizedAccessException($"Access to the path '{path}' is denied"),
            EISDIR => new RefusedFileException(path, "is a folder, not a regular file"),
            ENXIO => new RefusedFileException(path, "is a socket or a device without a driver, not a regular file"),
            ELOOP_LINUX or ELOOP_MAC => new RefusedFileException(path, "is a loop of links"),
            _ => new IOException($"cannot open '{path}': {Marshal.GetPInvokeErrorMessage(errno)}", errno),
        };

        /// <summary>What the open file is, from its mode's type bits; Unknown where the system cannot be asked.</summary>
        public static FileKind Kind(SafeFileHandle handle)
        {
            int mode;
            try { mode = Mode(handle); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return FileKind.Unknown; }
            return (mode & 0xF000) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Directory,
                0x1000 => FileKind.Fifo,
                0x2000 => FileKind.CharacterDevice,
                0x6000 => FileKind.BlockDevice,
                0xC000 => FileKind.Socket,
                _ => FileKind.Unknown,
            };
        }

        public static string Describe(FileKind kind) => kind switch
        {
            FileKind.Directory => "a folder",
            FileKind.Fifo => "a FIFO (a named pipe)",
            FileKind.CharacterDevice => "a character device",
            FileKind.BlockDevice => "a block device",
            FileKind.Socket => "a socket",
            _ => "of an unknown kind",
        };

        /// <summary>
        /// The file's mode. Linux: statx on the descriptor, whose record is laid out alike on every processor
        /// (the mode is the 16 bits at byte 28). macOS: fstat with 64-bit inode numbers (the mode at byte 4).
        /// </summary>
        static int Mode(SafeFileHandle handle)
        {
            const int AtEmptyPath = 0x1000, StatxType = 0x1;
            byte* record = stackalloc byte[512];
            bool added = false;
            handle.DangerousAddRef(ref added);
            try
            {
                int fd = (int)handle.DangerousGetHandle();
                if (OperatingSystem.IsMacOS())
                {
                    int r = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacFstatX64(fd, record) : MacFstat(fd, record);
                    if (r != 0) throw new IOException($"cannot ask what the file is: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
                    return *(ushort*)(record + 4);
                }
                byte empty = 0;
                if (LinuxStatx(fd, &empty, AtEmptyPath, StatxType, record) != 0)
                {
                    // A kernel without statx (older than 4.11) cannot tell; the bounded read still holds.
                    if (Marshal.GetLastPInvokeError() == 38) return 0;
                    throw new IOException($"cannot ask what the file is: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
                }
                return *(ushort*)(record + 28);
            }
            finally
            {
                if (added) handle.DangerousRelease();
            }
        }

        [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
        private static partial int LinuxOpen(byte* path, int flags);

        [LibraryImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static partial int LinuxStatx(int dirfd, byte* path, int flags, uint mask, byte* record);

        [LibraryImport("libSystem.dylib", EntryPoint = "open", SetLastError = true)]
        private static partial int MacOpen(byte* path, int flags);

        [LibraryImport("libSystem.dylib", EntryPoint = "fstat", SetLastError = true)]
        private static partial int MacFstat(int fd, byte* record);

        [LibraryImport("libSystem.dylib", EntryPoint = "fstat$INODE64", SetLastError = true)]
        private static partial int MacFstatX64(int fd, byte* record);
    }
}
