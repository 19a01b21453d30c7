namespace Tumblestack.Platform.Core;

// The engine's ties to threads and to the context: the frame loop's thread check, entering the context, and the
// whole-file writes its code makes.
public sealed partial class Engine
{
    /// <summary>
    /// When set, reaching the game's state from any thread but the frame loop's is refused: the access throws and
    /// is counted in <see cref="OffLoopAccesses"/>. Off by default (it costs a check on every access); the
    /// reliability runs switch it on to prove that work from other threads only ever hands over to the frame loop.
    /// </summary>
    public bool CheckThreads { get; set; }

    int offLoopAccesses;

    /// <summary>How many times game state was reached off the frame loop while <see cref="CheckThreads"/> was set.</summary>
    public int OffLoopAccesses => Volatile.Read(ref offLoopAccesses);

    /// <summary>The thread that built the game and runs its frames.</summary>
    public int LoopThreadId { get; } = Environment.CurrentManagedThreadId;

    /// <summary>Throws (and counts the access) when called off the frame loop while <see cref="CheckThreads"/> is set.</summary>
    public void CheckLoopThread()
    {
        if (!CheckThreads) return;
        int thread = Environment.CurrentManagedThreadId;
        if (thread == LoopThreadId) return;
        Interlocked.Increment(ref offLoopAccesses);
        var message = $"game state reached from thread {thread} ('{Thread.CurrentThread.Name}'), not the frame loop's ({LoopThreadId})";
        Log.Error(message + ": " + Environment.StackTrace);
        throw new InvalidOperationException(message);
    }

    /// <summary>Enters this game into the context for code outside its frames (a host between frames, a test); dispose to leave.</summary>
    public EngineScope Enter() => new(this);

    // ---- Whole-file writes ----

    readonly int stopAfterWrite;
    int writes;

    /// <summary>Raised with the full path after every whole-file write this game makes (tests count saves here).</summary>
    public event Action<string>? FileWritten;

    /// <summary>A whole-file write of this game has completed: listeners hear of it, and the "write:N" stop point counts it.</summary>
    internal void Wrote(string fullPath)
    {
        FileWritten?.Invoke(fullPath);
        if (stopAfterWrite > 0 && Interlocked.Increment(ref writes) == stopAfterWrite) StopPoint.Stop(StopPoint.Wanted!);
    }
}
