using System.Collections.Concurrent;

namespace Tumblestack.Window;

/// <summary>Something that sees the pointer and keys apart from the window's own event handling, in the order things happened.</summary>
internal interface IInputSource : IDisposable
{
    /// <summary>What happened, oldest first, not yet taken by the window.</summary>
    ConcurrentQueue<InputChange> Changes { get; }
}
