namespace Tumblestack.Tools;

/// <summary>
/// A temporary folder of a tool's own (made fresh, readable by this user alone) for the data folders of its games;
/// removed when the tool is done, or stopped with Ctrl+C.
/// </summary>
internal sealed class ScratchFolder : IDisposable
{
    readonly ConsoleCancelEventHandler onCancel;

    public ScratchFolder(string prefix)
    {
        Path = Directory.CreateTempSubdirectory(prefix).FullName;
        onCancel = (_, _) => Remove();
        Console.CancelKeyPress += onCancel;
    }

    public string Path { get; }

    /// <summary>A folder inside, named <paramref name="name"/> (made by whoever uses it).</summary>
    public string Sub(string name) => System.IO.Path.Combine(Path, name);

    void Remove()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= onCancel;
        Remove();
    }
}
