namespace Tumblestack.Game.Ads;

/// <summary>
/// Ad events arrive on the advertising service's callback thread. These wrappers post each one to the
/// frame loop, so the handlers that change the reward state, the gold and GD.json run on the main
/// thread, in the order the events came, before the next frame's components look at that state.
/// </summary>
static class FrameLoopHandlers
{
    public static EventHandler<T> Wrap<T>(Behaviour owner, Action<object?, T> handler)
    {
        var loop = FrameLoopQueue.Current;
        return (sender, args) => loop.Post(() =>
        {
            if (owner != null) handler(sender, args);
        });
    }
}
