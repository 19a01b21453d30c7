namespace Tumblestack.Platform.Core;

/// <summary>
/// The engine that runs the calling code, for the ambient names that no component carries: lookups by name or tag,
/// new objects, singleton slots, templates, the main camera, the log. It flows with the code (an async local): an
/// engine enters it when it is built and whenever it runs a frame, a host enters it on its own thread, and
/// <see cref="Engine.Enter"/> scopes it for code outside a frame. Several games in one process (tests side by side)
/// each see their own; a worker thread started without the flow sees none.
/// </summary>
public static class EngineContext
{
    static readonly AsyncLocal<Engine?> Ambient = new();

    /// <summary>The engine in this context; throws when there is none (or, with the thread check on, off its frame loop).</summary>
    public static Engine Current
    {
        get
        {
            var e = Ambient.Value ?? throw new InvalidOperationException("no game runs in this context");
            if (e.CheckThreads) e.CheckLoopThread();
            return e;
        }
    }

    /// <summary>The engine in this context, or null; no thread check (the log and the write hooks, which any thread may reach).</summary>
    public static Engine? Peek => Ambient.Value;

    /// <summary>Makes <paramref name="engine"/> the context's; written only when it changes, so a frame allocates nothing.</summary>
    internal static void Set(Engine? engine)
    {
        if (!ReferenceEquals(Ambient.Value, engine)) Ambient.Value = engine;
    }
}
