/*
 * Checks when coroutines and delayed calls started on a behaviour advance, wait and stop. A test
 * takes an engine and a host object from Make, starts work on the host, then steps time by hand
 * with Frames and compares captured locals or the host's call count. The frame counts rest on a
 * step of 1/30 s, so 0.5 s is 15 frames, and changing that step would break them.
 */
using System.Collections;

namespace Tumblestack.Tests.EngineLayer;

public class RoutineTests
{
    sealed class Host : Behaviour
    {
        public int Calls;
        public void Count() => Calls++;
    }

    /// <summary>
    /// The engine is built before the GameObject, which is handed no engine of its own. The caller
    /// owns the returned engine and disposes it.
    /// </summary>
    static (BareEngine, Host) Make()
    {
        var e = new BareEngine();
        var h = new GameObject("host").AddComponent<Host>();
        return (e, h);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_then_once_per_frame()
    {
        var (e, h) = Make();
        using var _ = e;
        var log = new List<int>();
        h.StartCoroutine(Steps());
        Assert.Equal(new[] { 0 }, log);
        e.Frames(1);
        Assert.Equal(new[] { 0, 1 }, log);
        e.Frames(1);
        Assert.Equal(new[] { 0, 1, 2 }, log);

        IEnumerator Steps()
        {
            log.Add(0);
            yield return null;
            log.Add(1);
            yield return null;
            log.Add(2);
        }
    }

    [Fact]
    public void Scaled_waits_stand_still_under_time_scale_zero_and_real_waits_do_not()
    {
        var (e, h) = Make();
        using var _ = e;
        bool scaledDone = false, realDone = false;
        e.Engine.Time.TimeScale = 0;
        h.StartCoroutine(Wait(new WaitForSeconds(0.5f), () => scaledDone = true));
        h.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), () => realDone = true));
        // Realtime wait: 14 frames are about 0.467 s, just short of 0.5 s, and two more pass it.
        // The scaled clock gains nothing meanwhile.
        e.Frames(14);
        Assert.False(realDone);
        e.Frames(2);
        Assert.True(realDone);
        Assert.False(scaledDone);
        e.Engine.Time.TimeScale = 1;
        e.Frames(16);
        Assert.True(scaledDone);

        static IEnumerator Wait(IWait w, Action done) { yield return w; done(); }
    }

    [Fact]
    public void Nested_routines_and_conditions_are_waited_on()
    {
        var (e, h) = Make();
        using var _ = e;
        bool open = false, done = false;
        h.StartCoroutine(Outer());
        e.Frames(5);
        Assert.False(done);
        open = true;
        // The frames leave room for the condition to be seen, the outer routine to resume and its
        // own one-frame wait to pass.
        e.Frames(3);
        Assert.True(done);

        IEnumerator Inner() { yield return new WaitUntil(() => open); }
        IEnumerator Outer() { yield return Inner(); yield return null; done = true; }
    }

    [Fact]
    public void A_routine_ends_with_its_object()
    {
        var (e, h) = Make();
        using var _ = e;
        int steps = 0;
        var co = h.StartCoroutine(Forever());
        e.Frames(2);
        EngineObject.Destroy(h.GameObject);
        e.Frames(3);
        // The first step at start, one per frame for two frames, one in the frame that destroys it
        // (removal comes at the end of that frame), then none.
        Assert.Equal(4, steps);
        Assert.True(co.IsFinished);

        IEnumerator Forever() { while (true) { steps++; yield return null; } }
    }

    [Fact]
    public void Delayed_calls_run_in_scaled_time_by_name_or_delegate_and_die_with_their_owner()
    {
        var (e, h) = Make();
        using var _ = e;
        h.Invoke(nameof(Host.Count), 0.1f);
        h.Invoke(h.Count, 0.5f);
        e.Frames(2);
        Assert.Equal(0, h.Calls);
        e.Frames(1); // the game clock reaches 0.1 s in the third frame
        Assert.Equal(1, h.Calls);
        e.Engine.Time.TimeScale = 0;
        e.Frames(30);
        Assert.Equal(1, h.Calls);
        e.Engine.Time.TimeScale = 1;
        // Three frames counted before the freeze, so 11 more make 14 (about 0.467 s) and the
        // twelfth reaches 0.5 s.
        e.Frames(11);
        Assert.Equal(1, h.Calls);
        e.Frames(1);
        Assert.Equal(2, h.Calls);
        // Due after three frames, but its owner is destroyed before any of them runs, so the count
        // stays at 2.
        h.Invoke(h.Count, 0.1f);
        EngineObject.Destroy(h.GameObject);
        e.Frames(10);
        Assert.Equal(2, h.Calls);
    }
}
