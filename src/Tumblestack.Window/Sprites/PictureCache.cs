using System.Buffers.Binary;

namespace Tumblestack.Window.Sprites;

/// <summary>
/// Painted pictures kept on disk between runs, in the data folder's "cache/pictures": painting every picture the
/// lobby shows took most of the window's first frame, reading them back takes a millisecond. The cache belongs to
/// one build of the game (a folder per build; others are removed), so a changed painter never shows an old
/// picture. A file that cannot be read is painted again; one that cannot be written only costs the next start.
/// </summary>
internal sealed class PictureCache
{
    const uint Magic = 0x58505354; // "TSPX"
    readonly string? folder;

    /// <param name="dataDir">The game's data folder; null: no cache (everything is painted).</param>
    public PictureCache(string? dataDir)
    {
        if (dataDir is null) return;
        var root = Path.Combine(dataDir, "cache", "pictures");
        folder = Path.Combine(root, typeof(PictureCache).Assembly.ManifestModule.ModuleVersionId.ToString("N"));
        try
        {
            if (Directory.Exists(folder)) return;
            if (Directory.Exists(root))
                foreach (var old in Directory.EnumerateDirectories(root)) Directory.Delete(old, recursive: true);
            Platform.Storage.DataFolder.Create(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Core.Debug.LogWarning($"window: no picture cache in {root}: {e.Message}");
            folder = null;
        }
    }

    /// <summary>False when pictures are not kept (no data folder, or it refused the cache).</summary>
    public bool Keeps => folder is not null;

    /// <summary>Whether the cache holds a picture of that name (a file; not checked further).</summary>
    public bool Has(string name) => folder is not null && File.Exists(Path.Combine(folder, FileName(name)));

    /// <summary>The picture of that name from the cache, else painted by <paramref name="paint"/> and stored (from any thread).</summary>
    public Pixmap Get(string name, Func<string, Pixmap> paint)
    {
        if (folder is null) return paint(name);
        var path = Path.Combine(folder, FileName(name));
        if (Read(path) is { } cached) return cached;
        var painted = paint(name);
        Write(path, painted);
        return painted;
    }

    /// <summary>"icons/sound" → "icons~sound.px": one flat folder, no name reaching outside it.</summary>
    static string FileName(string name)
    {
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!(char.IsAsciiLetterOrDigit(chars[i]) || chars[i] is '_' or '-')) chars[i] = '~';
        return new string(chars) + ".px";
    }

    static Pixmap? Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            // Only a regular file, opened without waiting: a FIFO in the cache's place never holds the window up.
            using var handle = Platform.Storage.BoundedFile.OpenRead(path);
            using var fs = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            Span<byte> header = stackalloc byte[12];
            if (fs.ReadAtLeast(header, 12, throwOnEndOfStream: false) != 12 || BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic) return null;
            int w = BinaryPrimitives.ReadInt32LittleEndian(header[4..]), h = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            if (w <= 0 || h <= 0 || w > 8192 || h > 8192 || fs.Length != 12 + (long)w * h * 4) return null;
            // Straight into the picture: no second copy of a megabyte-sized file on the heap.
            var pm = new Pixmap(w, h);
            fs.ReadExactly(pm.Pixels);
            return pm;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static void Write(string path, Pixmap pm)
    {
        var temp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            using (var fs = new FileStream(temp, Platform.Storage.DataFolder.NewFile(FileMode.Create, FileAccess.Write, FileShare.None)))
            {
                Span<byte> header = stackalloc byte[12];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], pm.Width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], pm.Height);
                fs.Write(header);
                fs.Write(pm.Pixels);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception f) when (f is IOException or UnauthorizedAccessException) { }
        }
    }
}
