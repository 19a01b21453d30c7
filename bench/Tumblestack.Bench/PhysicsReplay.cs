using System.Diagnostics;
using Jitter2;
using Tumblestack.Hosting;

namespace Tumblestack.Bench;

/// <summary>
/// A played stage and its bare reference. The game plays a script headless while, at every physics step, what
/// the game asked of its Jitter world since the step before is written down: the bodies it made (in the order
/// it made them and their shapes), the ones it removed, their settings, masses and inertias, the poses it
/// placed them at, the velocities it set or pushed them to, the layers it kept apart and the contacts it
/// broke. The bare reference is a plain Jitter2 world given the same, step for step: what the physics alone
/// costs. Its recorded run also checks that the reference's bodies take the game's paths to the bit.
/// </summary>
internal sealed class PhysicsReplay
{
    readonly List<StepInputs> steps = new();
    readonly List<int> gameContacts = new();
    /// <summary>The first recorded step of each frame (a frame runs none, one or several).</summary>
    readonly List<int> frameFirstSteps = new();
    WorldSettings settings;

    /// <summary>Milliseconds of CPU each game frame took (the main thread: game and physics), and the bytes it allocated.</summary>
    public double GameMilliseconds { get; private set; }
    public long GameAllocatedBytes { get; private set; }
    /// <summary>The bytes every thread of the process allocated in the same frames.</summary>
    public long AllAllocatedBytes { get; private set; }
    public int AllocatedFrames { get; private set; }

    /// <summary>Plays <paramref name="frameCount"/> frames of a scene with a script, timing the frames (recording them once).</summary>
    public static PhysicsReplay Play(GameLaunch launch, int frameCount, bool record)
    {
        var replay = new PhysicsReplay();
        using var host = HeadlessHost.Start(launch);
        var engine = host.Engine;
        var world = GameWorld(engine);
        StepRecorder? recorder = null;
        if (record) recorder = new StepRecorder(world, engine.Physics, replay.steps, replay.gameContacts);
        double total = 0;
        long allocated = 0, allAllocated = 0;
        for (int f = 0; f < frameCount && !engine.QuitRequested; f++)
        {
            if (record) replay.frameFirstSteps.Add(replay.steps.Count);
            long all0 = GC.GetTotalAllocatedBytes(precise: true);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            total += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // The first frame runs the scene's start steps (its building, timed apart): play begins after it.
            if (f == 0) continue;
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            allAllocated += GC.GetTotalAllocatedBytes(precise: true) - all0;
        }
        recorder?.Detach();
        replay.settings = WorldSettings.Of(world);
        replay.GameMilliseconds = total;
        replay.GameAllocatedBytes = allocated;
        replay.AllAllocatedBytes = allAllocated;
        replay.AllocatedFrames = Math.Max(1, frameCount - 1);
        return replay;
    }

    static World GameWorld(Engine engine)
        => engine.Physics.JitterWorld;

    /// <summary>Steps a bare Jitter2 world through the recorded steps; CPU milliseconds in all.</summary>
    public double Bare() => Run(check: null, allocation: null);

    /// <summary>
    /// The bytes the bare world allocates a frame in the frames the game's allocation is counted in (from the second
    /// on): on the stepping thread and on every thread. The reference's own bookkeeping is made ahead of the run, so
    /// this is Jitter's alone.
    /// </summary>
    public (double Thread, double All) BareAllocatedPerFrame()
    {
        var allocation = new long[2];
        Run(check: null, allocation);
        int frames = Math.Max(1, frameFirstSteps.Count - 1);
        return (allocation[0] / (double)frames, allocation[1] / (double)frames);
    }

    /// <summary>
    /// The reference's run checked against the game's, step by step: the first step at which a body stands
    /// elsewhere (−1: none), the largest distance between a body's two places, and the game's contacts a step.
    /// </summary>
    public (int FirstDeparture, float MaxDistance, double Contacts) Check()
    {
        var check = new List<(bool Same, float Distance)>();
        Run(check, allocation: null);
        int first = -1;
        float max = 0;
        for (int i = 0; i < check.Count; i++)
        {
            if (first < 0 && !check[i].Same) first = i;
            max = MathF.Max(max, check[i].Distance);
        }
        return (first, max, gameContacts.Count == 0 ? 0 : gameContacts.Average());
    }

    /// <param name="allocation">When given: the bytes allocated from the second frame's steps on, on this thread and on all.</param>
    double Run(List<(bool, float)>? check, long[]? allocation)
    {
        var world = new World();
        settings.ApplyTo(world);
        var reference = new ReferenceWorld(world, steps);
        world.BroadPhaseFilter = reference;
        // The game's own narrow-phase filter only notes contacts; Jitter's default one (for triangle meshes) it replaces.
        world.NarrowPhaseFilter = null;
        int counted = frameFirstSteps.Count > 1 ? frameFirstSteps[1] : steps.Count;
        long thread0 = 0, all0 = 0;
        double total = 0;
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (allocation is not null && i == counted)
            {
                thread0 = GC.GetAllocatedBytesForCurrentThread();
                all0 = GC.GetTotalAllocatedBytes(precise: true);
            }
            long t0 = Stopwatch.GetTimestamp();
            foreach (var input in step.Inputs) input.Apply(reference);
            world.Step(PhysicsWorld.FixedStep, multiThread: false);
            total += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (check is not null)
            {
                var (same, distance) = reference.Compare(step.Poses);
                check.Add((same, distance));
            }
        }
        if (allocation is not null && counted < steps.Count)
        {
            allocation[0] = GC.GetAllocatedBytesForCurrentThread() - thread0;
            allocation[1] = GC.GetTotalAllocatedBytes(precise: true) - all0;
        }
        world.Dispose();
        return total;
    }
}
