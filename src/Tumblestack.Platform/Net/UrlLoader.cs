using System.Text;

namespace Tumblestack.Platform.Net;

/// <summary>
/// Reads a shipped file by path or file:// address, the way the game reads its streaming assets.
/// The read is whole and finishes at once (a routine may still yield the loader). A file that
/// cannot be read gives <see cref="Error"/>, never an exception.
/// </summary>
public sealed class UrlLoader : IWait
{
    UrlLoader() { }

    /// <summary>The largest file read (a localization table is a few KB).</summary>
    public const int MaxBytes = 16 << 20;

    public bool IsDone { get; private set; }
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();
    /// <summary>The content as UTF-8 text (a byte-order mark is skipped); "" when the read failed.</summary>
    public string Text { get; private set; } = "";
    /// <summary>Why the read failed; null when it succeeded.</summary>
    public string? Error { get; private set; }

    public bool KeepWaiting => !IsDone;

    public static UrlLoader Load(string pathOrFileUrl)
    {
        var op = new UrlLoader();
        try
        {
            var path = ToPath(pathOrFileUrl);
            op.Bytes = BoundedFile.ReadAllBytes(path, MaxBytes);
            op.Text = Decode(op.Bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            op.Error = e is FileNotFoundException or DirectoryNotFoundException
                ? $"cannot read {pathOrFileUrl}: no such file"
                : $"cannot read {pathOrFileUrl}: {e.Message}";
        }
        op.IsDone = true;
        return op;
    }

    static string ToPath(string address)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        // Without a colon there is no scheme: a plain path, read as it stands (and the address parser, whose
        // first use costs a start over a millisecond, is not needed).
        if (!address.Contains(':', StringComparison.Ordinal)) return address;
        if (address.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !uri.IsFile) throw new ArgumentException("not a file address");
            return uri.LocalPath;
        }
        if (Uri.TryCreate(address, UriKind.Absolute, out var other) && other.Scheme.Length > 1 && !other.IsFile)
            throw new NotSupportedException($"only files are read here, not {other.Scheme}: addresses");
        return address;
    }

    static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
