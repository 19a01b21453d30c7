using Tumblestack.Cli;

namespace Tumblestack.Hosting;

/// <summary>
/// A running copy of the game owns its data folder: two copies on one folder would each overwrite the
/// other's saves. The lock is an open file held exclusively for the run; the system lets go of it when the
/// process ends, however it ends.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tumblestack.lock";

    readonly FileStream file;

    DataFolderLock(FileStream file) => this.file = file;

    /// <summary>Makes the folder if needed and takes it; an unusable or busy folder is refused with a one-line reason.</summary>
    public static DataFolderLock Acquire(string dataDir)
    {
        if (string.IsNullOrWhiteSpace(dataDir)) throw new UsageException("the data folder is empty: give --data-dir a folder");
        string full;
        try { full = Path.GetFullPath(dataDir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new UsageException($"cannot use the data folder '{dataDir}': {e.Message}");
        }
        if (File.Exists(full)) throw new UsageException($"cannot use the data folder {full}: it is a file");
        try { Directory.CreateDirectory(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot make the data folder {full}: {e.Message}");
        }
        var path = Path.Combine(full, FileName);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            using (var w = new StreamWriter(stream, leaveOpen: true)) w.Write(Environment.ProcessId);
            stream.Flush();
            return new DataFolderLock(stream);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new UsageException($"cannot write in the data folder {full}: {e.Message}");
        }
        catch (IOException e) when (File.Exists(path))
        {
            throw new UsageException($"the data folder {full} is in use by another running copy of the game ({e.Message})");
        }
        catch (IOException e)
        {
            throw new UsageException($"cannot write in the data folder {full}: {e.Message}");
        }
    }

    public void Dispose() => file.Dispose();
}
