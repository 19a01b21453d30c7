using Tumblestack.Hosting;
using Tumblestack.Hosting.Replays;
using Tumblestack.Hosting.Scripts;
using Tumblestack.Reliability.Common;

namespace Tumblestack.Reliability.Fuzz.Readers;

/// <summary>
/// A replay file, through the reader <c>--replay</c> and a server's checker use: it either reads or is refused with a
/// reason (nothing else may leave it); one this build can play is then re-played in the real game, bounded, by the
/// verifier, which must give a verdict and never find the game throwing. A sample as it was made must re-play as
/// it says.
/// </summary>
internal sealed class ReplayReader : FuzzReader
{
    /// <summary>A re-play here runs at most 20 s of play.</summary>
    static readonly ReplayLimits Limits = new(600, TimeSpan.FromSeconds(20));

    List<byte[]>? samples;

    public override string Name => "replay";

    /// <summary>Attempts recorded by the game itself, the first time they are asked for: stored solutions of early stages, played.</summary>
    public override IReadOnlyList<byte[]> Samples => samples ??= MakeSamples();

    static List<byte[]> MakeSamples()
    {
        var made = new List<byte[]>();
        var dir = Directory.CreateTempSubdirectory("ts-fuzz-replays-");
        try
        {
            foreach (var (stage, stars3) in new[] { (1, true), (2, false), (3, true) })
            {
                if (Repo.Solution(stage, stars3) is not { } steps) continue;
                var data = Path.Combine(dir.FullName, $"s{stage}");
                var script = new Script(steps);
                using (var host = HeadlessHost.Start(new GameLaunch { DataDir = data, Scene = stage, Script = script, Language = "English", LogToStderr = false }))
                    host.Run(script.LastFrame + 150);
                var last = new ReplayStore(data).LastFile(stage);
                if (File.Exists(last)) made.Add(File.ReadAllBytes(last));
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
        return made;
    }

    public override Task<string> CaseAsync(byte[] input, FuzzContext c)
    {
        var file = Path.Combine(c.Scratch, "replay.json");
        File.WriteAllBytes(file, input);
        Replay replay;
        try { replay = Replay.Load(file); }
        catch (ReplayFormatException) { return Task.FromResult("refused"); }
        if (replay.Refusal() is not null) return Task.FromResult("refused as another build's or stage's");
        if (replay.Outcome.Frames > Limits.MaxFrames) return Task.FromResult("read, too long to re-play here");
        var verdict = Replayer.Verify(replay, Limits, c.Cancel);
        c.Check(!verdict.Reason.StartsWith("the game threw", StringComparison.Ordinal), () => $"re-playing it: {verdict.Reason}");
        bool asMade = Samples.Any(s => s.AsSpan().SequenceEqual(input));
        c.Check(!asMade || verdict.Reproduced, () => $"a replay the game recorded did not re-play as it says: {verdict.Reason}");
        return Task.FromResult(verdict.Reproduced ? "read and re-played as it says" : "read, re-played otherwise");
    }
}
