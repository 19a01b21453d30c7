namespace Tumblestack.Platform.Storage;

/// <summary>A file that <see cref="BoundedFile"/> will not read: not a regular file, or over its limit.</summary>
public sealed class RefusedFileException : IOException
{
    public RefusedFileException(string path, string problem) : base($"'{path}' {problem}")
    {
        Path = path;
        Problem = problem;
    }

    /// <summary>The file as it was named.</summary>
    public string Path { get; }

    /// <summary>What is wrong with it, without its name ("is a FIFO (a named pipe), not a regular file").</summary>
    public string Problem { get; }
}
