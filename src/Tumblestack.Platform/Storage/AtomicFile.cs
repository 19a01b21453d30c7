using System.Text;
using System.Text.RegularExpressions;

namespace Tumblestack.Platform.Storage;

/// <summary>
/// Whole-file reads and writes. A write goes to a temporary file in the same folder, is flushed
/// to disk and then renamed over the old file, so a crash or a failed write never leaves a
/// half-written file: readers see either the old content or the new. A new file is private to the user from its
/// creation (0600 on Linux and macOS). Reads are bounded (<see cref="BoundedFile"/>): only a regular file, at most
/// <see cref="BoundedFile.DataFileLimit"/> bytes.
/// </summary>
public static partial class AtomicFile
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>How many set-aside copies of one file are kept (the newest without a number).</summary>
    public const int SetAsideKept = 5;

    /// <summary>Replaces the file with <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes) => WriteAllBytes(path, bytes.AsSpan());

    /// <summary>
    /// Replaces the file with <paramref name="bytes"/>. The bytes go to the file in one write, without a
    /// stream buffer or a delegate: saves during play allocate next to nothing.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var (full, temp) = Names(path);
        try
        {
            using (var fs = new FileStream(temp, DataFolder.NewFile(FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0)))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        Completed(full);
    }

    /// <summary>
    /// Replaces the file with what <paramref name="write"/> puts into the stream. If anything fails
    /// (the writer, the flush, the rename) the old file is left as it was, the temporary file is
    /// removed and the exception propagates.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        var (full, temp) = Names(path);
        try
        {
            using (var fs = new FileStream(temp, DataFolder.NewFile(FileMode.CreateNew, FileAccess.Write, FileShare.None)))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            // A rename replaces whatever has the name, a planted link included, and never writes through it.
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        Completed(full);
    }

    /// <summary>
    /// Every kind of whole-file write ends here: the game whose code made it (see <see cref="Engine.FileWritten"/>)
    /// hears of it, so its listeners and its stop point count the same writes.
    /// </summary>
    static void Completed(string full) => EngineContext.Peek?.Wrote(full);

    /// <summary>The file's full path and a fresh temporary name beside it.</summary>
    static (string Full, string Temp) Names(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? throw new ArgumentException($"'{path}' names no file", nameof(path));
        // Same folder, so the rename stays on one file system and is atomic.
        return (full, Path.Combine(dir, $".{Path.GetFileName(full)}.{UniqueHex()}.tmp"));
    }

    /// <summary>
    /// A new random identifier as 32 lowercase hex digits, written out here: the framework's own formatting of one
    /// has no ahead-of-time form on this machine's processors and was compiled at every start.
    /// </summary>
    static string UniqueHex()
    {
        const string digits = "0123456789abcdef";
        Span<byte> bytes = stackalloc byte[16];
        Guid.NewGuid().TryWriteBytes(bytes);
        Span<char> text = stackalloc char[32];
        for (int i = 0; i < bytes.Length; i++)
        {
            text[2 * i] = digits[bytes[i] >> 4];
            text[2 * i + 1] = digits[bytes[i] & 15];
        }
        return new string(text);
    }

    [GeneratedRegex(@"^\..+\.[0-9a-f]{32}\.tmp$")]
    private static partial Regex TemporaryName();

    /// <summary>
    /// Removes the temporary files that writes interrupted by a crash or a kill left in
    /// <paramref name="folder"/>; returns how many went. Files that cannot be removed are left.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        int removed = 0;
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, ".*.tmp"))
                if (TemporaryName().IsMatch(Path.GetFileName(path)) && TryDelete(path)) removed++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>
    /// Moves a file the game cannot use out of the way as NAME.bad, so the next write cannot lose it. Older
    /// set-aside copies move up to NAME.bad.1, NAME.bad.2, …; the last <see cref="SetAsideKept"/> are kept.
    /// Returns the new name (NAME.bad). Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the file cannot be moved.
    /// </summary>
    public static string SetAside(string path)
    {
        var full = Path.GetFullPath(path);
        string Name(int n) => n == 0 ? full + ".bad" : $"{full}.bad.{n}";
        for (int n = SetAsideKept - 1; n >= 1; n--)
        {
            // Only what exists moves; a copy that is in the way of the shift is the oldest and goes.
            if (File.Exists(Name(n - 1)) || new FileInfo(Name(n - 1)).LinkTarget is not null)
                File.Move(Name(n - 1), Name(n), overwrite: true);
        }
        File.Move(full, Name(0), overwrite: true);
        return Name(0);
    }

    /// <summary>The whole file as text (UTF-8; a byte-order mark is skipped).</summary>
    public static string ReadAllText(string path) => BoundedFile.ReadAllText(path, BoundedFile.DataFileLimit);

    /// <summary>
    /// The whole file as text: UTF-8, or UTF-16 or UTF-32 when a byte-order mark says so (as a text file is read).
    /// <paramref name="whole"/> is false when some bytes are not valid in that encoding; they read as U+FFFD, so
    /// a caller that would save the text again must keep the file first, or those bytes are lost.
    /// </summary>
    public static string ReadAllText(string path, out bool whole)
    {
        var span = BoundedFile.ReadAllBytes(path, BoundedFile.DataFileLimit).AsSpan();
        Encoding strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        if (span.StartsWith((byte[])[0xFF, 0xFE, 0x00, 0x00])) { strict = new UTF32Encoding(false, false, true); span = span[4..]; }
        else if (span.StartsWith((byte[])[0x00, 0x00, 0xFE, 0xFF])) { strict = new UTF32Encoding(true, false, true); span = span[4..]; }
        else if (span.StartsWith((byte[])[0xEF, 0xBB, 0xBF])) span = span[3..];
        else if (span.StartsWith((byte[])[0xFF, 0xFE])) { strict = new UnicodeEncoding(false, false, true); span = span[2..]; }
        else if (span.StartsWith((byte[])[0xFE, 0xFF])) { strict = new UnicodeEncoding(true, false, true); span = span[2..]; }
        try
        {
            whole = true;
            return strict.GetString(span);
        }
        catch (DecoderFallbackException)
        {
            whole = false;
            return Encoding.GetEncoding(strict.CodePage).GetString(span);
        }
    }

    public static byte[] ReadAllBytes(string path) => BoundedFile.ReadAllBytes(path, BoundedFile.DataFileLimit);

    static bool TryDelete(string path)
    {
        try { File.Delete(path); return true; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
