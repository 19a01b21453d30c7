using System.Collections;

namespace Tumblestack.Platform.Core;

/// <summary>The handle of a running routine.</summary>
public sealed class Coroutine : IWait
{
    internal readonly Behaviour owner;
    internal readonly Stack<IEnumerator> stack = new(2);
    internal IWait? waiting;
    internal bool finished;
    /// <summary>The first frame the routine may go on in after a yield (0: any).</summary>
    internal int eligibleFrame;

    internal Coroutine(Behaviour owner, IEnumerator routine) { this.owner = owner; stack.Push(routine); }

    public bool IsFinished => finished;
    public bool KeepWaiting => !finished;
}
