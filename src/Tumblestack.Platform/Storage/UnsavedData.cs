namespace Tumblestack.Platform.Storage;

/// <summary>
/// The player's files whose last save failed in this game, with the reason: the writers report every save here,
/// the game tells the player when one fails, and the host reports at the end of the run what is still unsaved.
/// A file leaves the list as soon as a save of it gets through.
/// </summary>
public sealed class UnsavedData
{
    // A handful of files at most: a list keeps the order in which they first failed.
    readonly List<(string Path, string Reason, bool DiskFull)> files = new();

    UnsavedData() { }

    public static UnsavedData For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var unsaved = engine.GetService<UnsavedData>();
        if (unsaved is null) engine.AddService(unsaved = new UnsavedData());
        return unsaved;
    }

    /// <summary>Raised on the thread that saved, after each failed save: the file's name and whether the disk is full.</summary>
    public event Action<string, bool>? SaveFailed;

    /// <summary>True while some file is older than what the game holds in memory.</summary>
    public bool Any => files.Count > 0;

    /// <summary>True when a file is unsaved for lack of space.</summary>
    public bool DiskFull => files.Exists(f => f.DiskFull);

    /// <summary>The unsaved files (full paths) and why each last failed, in the order they first failed.</summary>
    public IReadOnlyList<(string Path, string Reason)> Files => files.ConvertAll(f => (f.Path, f.Reason));

    /// <summary>A save of <paramref name="path"/> failed with <paramref name="error"/>: what it carried is in memory only.</summary>
    public void Failed(string path, Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var full = Path.GetFullPath(path);
        bool diskFull = StorageFault.IsDiskFull(error);
        int i = files.FindIndex(f => f.Path == full);
        var entry = (full, StorageFault.Describe(error), diskFull);
        if (i >= 0) files[i] = entry;
        else files.Add(entry);
        SaveFailed?.Invoke(Path.GetFileName(full), diskFull);
    }

    /// <summary>A save of <paramref name="path"/> got through.</summary>
    public void Saved(string path)
    {
        if (files.Count == 0) return;
        var full = Path.GetFullPath(path);
        files.RemoveAll(f => f.Path == full);
    }
}
