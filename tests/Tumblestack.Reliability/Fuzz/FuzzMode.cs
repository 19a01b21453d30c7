using System.Diagnostics;
using Tumblestack.Reliability.Fuzz.Readers;

namespace Tumblestack.Reliability.Fuzz;

/// <summary>
/// Every reader of outside data fed seeded random bytes, truncations, mutations of valid samples, deep nesting,
/// huge and non-finite numbers, wrong types and invalid UTF-8: the game's saved record, preferences and
/// reminders and the localization tables through the real game's start; stage files, scripts and settings
/// through their readers and then played in the real game; the customer-service answer (its Base64 body and the
/// JSON inside) through the game's handling of it; the backend's "q" over HTTP. No exception may escape, the game
/// (or the service) must keep running, and what is kept must be kept: a file that does not read is set aside
/// byte for byte, the values of one that does are all kept. COUNT is the inputs per reader; --readers a,b picks
/// readers (each has its own seed from the run's, so one alone replays the same inputs); --replay FILE feeds the
/// readers that one input (a kept failing one) COUNT times instead.
/// </summary>
public sealed class FuzzMode : ReliabilityMode
{
    public override string Name => "fuzz";
    public override string Description => "random and mutated input for every reader of outside data";
    public override (int Value, string Unit) DefaultCount => (10_000, "inputs per reader");

    internal static IReadOnlyList<FuzzReader> Readers() =>
    [
        new SavedRecordReader(), new PreferencesReader(), new NotificationsReader(), new LocalizationReader(), new StageReader(),
        new ScriptReader(), new ReplayReader(), new SettingsReader(), new AnswerReader(base64: false), new AnswerReader(base64: true), new BackendQueryReader(),
    ];

    public override async Task<ModeReport> RunAsync(ModeContext context)
    {
        var report = new ModeReport();
        var wanted = context.Option("readers")?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var readers = Readers().Where(r => wanted is null || wanted.Contains(r.Name)).ToList();
        if (readers.Count == 0) { report.Fail($"no reader named {context.Option("readers")}; readers: {string.Join(", ", Readers().Select(r => r.Name))}"); return report; }
        var scratch = Directory.CreateTempSubdirectory("ts-fuzz-").FullName;
        var kept = Path.Combine(Path.GetTempPath(), $"ts-fuzz-failures-{context.Seed}");
        try
        {
            foreach (var r in readers)
            {
                using var reader = r;
                var fuzz = new FuzzContext(report, scratch, context.Out, context.Cancel) { Reader = reader.Name };
                var mutator = new Mutator(new Random(context.Seed ^ StableHash(reader.Name)));
                var outcomes = new SortedDictionary<string, int>(StringComparer.Ordinal);
                long slowest = 0;
                int slowestCase = -1;
                await reader.SetUpAsync(fuzz);
                try
                {
                    var replay = context.Option("replay");
                    for (int i = 0; i < context.Count && !context.Cancel.IsCancellationRequested; i++)
                    {
                        var input = replay is null ? mutator.Next(reader.Samples) : File.ReadAllBytes(replay);
                        fuzz.Case = i;
                        int failedBefore = fuzz.Failed;
                        var clock = Stopwatch.StartNew();
                        string outcome;
                        try { outcome = await reader.CaseAsync(input, fuzz); }
                        catch (Exception e) when (e is not OperationCanceledException)
                        {
                            fuzz.Fail($"an exception escaped: {e}");
                            outcome = "threw";
                        }
                        if (clock.ElapsedMilliseconds > slowest) { slowest = clock.ElapsedMilliseconds; slowestCase = i; }
                        outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
                        if (fuzz.Failed > failedBefore)
                        {
                            Directory.CreateDirectory(kept);
                            File.WriteAllBytes(Path.Combine(kept, $"{reader.Name}-{i}.bin"), input);
                        }
                        else report.Pass();
                    }
                }
                finally
                {
                    await reader.TearDownAsync(fuzz);
                }
                context.Out.WriteLine($"fuzz: {reader.Name}: {context.Count} inputs: {string.Join(", ", outcomes.Select(o => $"{o.Value} {o.Key}"))}; " +
                                      $"{fuzz.Failed} failures; slowest #{slowestCase} in {slowest} ms");
            }
            if (report.Failures > 0) context.Out.WriteLine($"fuzz: the failing inputs are kept in {kept}");
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        }
        return report;
    }

    /// <summary>A hash of the reader's name that is the same in every process (string hashes are not).</summary>
    static int StableHash(string s)
    {
        unchecked
        {
            int h = 17;
            foreach (char c in s) h = h * 31 + c;
            return h;
        }
    }
}
