namespace Tumblestack.Platform.Core;

/// <summary>An engine entered into the context for a stretch of code outside its frames; disposing it restores the one before.</summary>
public readonly struct EngineScope : IDisposable
{
    readonly Engine? previous;

    internal EngineScope(Engine engine)
    {
        previous = EngineContext.Peek;
        EngineContext.Set(engine);
    }

    public void Dispose() => EngineContext.Set(previous);
}
