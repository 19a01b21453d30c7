namespace Tumblestack.Platform.Core;

/// <summary>An asynchronous scene load: progress climbs to 0.9, then waits for activation to be allowed.</summary>
public sealed class AsyncOperation : IWait
{
    internal int framesLoading;
    public int SceneIndex { get; internal init; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false, the load stops at 0.9 and the old scene stays.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public bool KeepWaiting => !IsDone;
}
