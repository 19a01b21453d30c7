namespace Tumblestack.Platform.Core;

/// <summary>
/// Anything a routine can yield to wait on: it is polled once per frame until it stops waiting.
/// Network requests, scene loads and the timed waits below all implement it.
/// </summary>
public interface IWait
{
    bool KeepWaiting { get; }
}
