/*
 * Floods the rewarded video with events from eight threads and checks that their effects wait for
 * the next frame. The workers only raise events; the test thread then steps one frame and compares
 * gold, log lines and thread ids.
 */
using System.Collections.Concurrent;
using Tumblestack.Game.Ads;

namespace Tumblestack.Tests.Ads;

/// <summary>Ad events raised on other threads reach the reward state only on the frame loop, each exactly once.</summary>
public class HandOverTests
{
    [Fact]
    public void Events_from_many_threads_at_once_are_each_handled_once_on_the_frame_loop()
    {
        // 8 threads times 25 rounds give 200 rewards and 200 loaded events.
        const int Threads = 8, Each = 25;
        using var game = TestGame.WithAds();
        game.Run(10);
        var mc = game.Mc;
        // Each grant pays this count, not the raised amount of 1, so the gold should grow by 80 *
        // 200 = 16000.
        mc.rewarededCnt = 80;
        int gold = game.Gold;
        int frameThread = Environment.CurrentManagedThreadId;
        var handledOn = new ConcurrentBag<int>();
        var video = RewardedVideo.Instance;
        var probe = new GameObject("probe").AddComponent<Probe>();
        video.Rewarded += FrameLoopHandlers.Wrap<AdReward>(probe, (_, _) => handledOn.Add(Environment.CurrentManagedThreadId));

        // The barrier holds the workers until all are ready, so their raises overlap.
        using var start = new Barrier(Threads);
        var workers = Enumerable.Range(0, Threads).Select(_ => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < Each; i++)
            {
                video.Raise(AdEventKind.Rewarded, new AdReward("coins", 1));
                video.Raise(AdEventKind.Loaded, EventArgs.Empty);
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        // Joining first means every event has been raised before the checks that nothing was
        // handled.
        workers.ForEach(t => t.Join());

        // Nothing has touched the game yet: it all waits for the next frame.
        Assert.Equal(gold, game.Gold);
        Assert.False(mc.rewardVideoResult);
        Assert.Empty(handledOn);

        game.Run(1);
        Assert.Equal(gold + 80 * Threads * Each, game.Gold);
        Assert.Equal(Threads * Each, TestGame.LogCount("===> received rewarded cnt : 80"));
        // The extra one is the game's own first load, completed during the ten opening frames.
        Assert.Equal(Threads * Each + 1, TestGame.LogCount("===> HandleRewardBasedVideoLoaded event received"));
        Assert.Equal(Threads * Each, handledOn.Count);
        Assert.All(handledOn, id => Assert.Equal(frameThread, id));
        Assert.Equal(0, FrameLoopQueue.Current.Count);
    }

    /// <summary>
    /// Gives FrameLoopHandlers.Wrap a live component to tie the handler to.
    /// </summary>
    sealed class Probe : Behaviour;
}
