namespace Tumblestack.Game.Content.Stage;

/// <summary>
/// The stage files of a folder, listed and read on a worker while the rest of the game starts (a hundred files
/// cost a start some 8 ms on its main thread). Whoever needs them first waits for the worker — a stage's scene,
/// or the end of the first scene's loading — and the files that cannot be played are then reported, once, on
/// the main thread, before the game's first frame.
/// </summary>
internal sealed class StageFileBatch
{
    readonly TaskCompletionSource<(int Number, string Path)[]> listed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly Task<(StageFile? Stage, string? Problem)[]> reading;
    (StageFile? Stage, string? Problem)[]? results;

    public StageFileBatch(string folder, Func<string, (int Number, string Path)[]> list)
    {
        Folder = folder;
        reading = Task.Run(() =>
        {
            (int Number, string Path)[] files;
            try { files = list(folder); }
            catch (Exception e)
            {
                listed.SetException(e);
                throw;
            }
            listed.SetResult(files);
            return Read(files);
        });
    }

    public string Folder { get; }

    /// <summary>The stage numbers and files, in stage order (waits for the listing; a folder that cannot be listed throws here).</summary>
    public (int Number, string Path)[] Files => listed.Task.GetAwaiter().GetResult();

    /// <summary>The stage of the <paramref name="index"/>th file, or why it cannot be played.</summary>
    public (StageFile? Stage, string? Problem) this[int index] => Results()[index];

    /// <summary>Waits for the files and reports the ones that cannot be played (the first call only).</summary>
    public void Report() => Results();

    (StageFile? Stage, string? Problem)[] Results()
    {
        if (results is not null) return results;
        // A fault of the reader itself comes through as it was thrown.
        results = reading.GetAwaiter().GetResult();
        foreach (var (_, problem) in results)
            if (problem is not null) Debug.LogError(problem);
        return results;
    }

    static (StageFile? Stage, string? Problem)[] Read((int Number, string Path)[] files)
    {
        var read = new (StageFile? Stage, string? Problem)[files.Length];
        for (int i = 0; i < files.Length; i++)
        {
            try { read[i] = (StageFileReader.Read(files[i].Path, files[i].Number), null); }
            catch (StageFileException e) { read[i] = (null, e.Message); }
        }
        return read;
    }
}
