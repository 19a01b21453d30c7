using Tumblestack.Game.Data;
using Tumblestack.Platform.Core;
using Tumblestack.Platform.Devices;
using Tumblestack.Platform.Storage;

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
        try { DataFolder.Create(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException(StorageFault.IsDiskFull(e)
                ? $"cannot make the data folder {full}: the disk is full ({e.Message})"
                : $"cannot make the data folder {full}: {e.Message}");
        }
        var path = Path.Combine(full, FileName);
        FileStream stream;
        // Unbuffered: a write that fails (a full disk) leaves nothing behind for the close to write again.
        try { stream = new FileStream(path, DataFolder.NewFile(FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0)); }
        catch (UnauthorizedAccessException e)
        {
            throw new UsageException($"cannot write in the data folder {full}: {e.Message}");
        }
        catch (IOException e) when (StorageFault.IsHeldByAnother(e))
        {
            throw new UsageException($"the data folder {full} is in use by another running copy of the game ({e.Message})");
        }
        catch (IOException e)
        {
            throw new UsageException(StorageFault.IsDiskFull(e)
                ? $"cannot use the data folder {full}: the disk is full ({e.Message})"
                : $"cannot write in the data folder {full}: {e.Message}");
        }
        // The lock is held now. The process id in it is only for people looking: a full disk costs the id, not the run
        // (the game says so, and says again at every save it cannot make).
        try
        {
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        catch (IOException e) when (StorageFault.IsDiskFull(e))
        {
            Console.Error.WriteLine($"the disk holding the data folder {full} is full: progress cannot be saved until there is room ({e.Message})");
        }
        catch (IOException e)
        {
            stream.Dispose();
            throw new UsageException($"cannot write in the data folder {full}: {e.Message}");
        }
        foreach (var problem in DataFolder.MakePrivate(full, OwnEntries))
            Console.Error.WriteLine($"the data folder is not private: {problem}");
        return new DataFolderLock(stream);
    }

    /// <summary>What the game keeps in its data folder (files with the copies set aside beside them, and folders).</summary>
    static readonly string[] OwnEntries =
    [
        FileName, GameDataControl.FileName, GameDataControl.TableCopyFileName, PreferenceStore.FileName,
        LocalNotifications.FileName, DesktopSettings.FileName, Game.Data.Game_Data.Game_MGR.LegacyFileName,
        Debug.LogFolderName, "cache", Replays.ReplayStore.FolderName,
    ];

    public void Dispose() => file.Dispose();
}
