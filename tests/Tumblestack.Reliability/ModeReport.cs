namespace Tumblestack.Reliability;

/// <summary>A mode's outcome: how many cases it checked and what failed (the first few failures are kept word for word).</summary>
public sealed class ModeReport
{
    const int KeptFailures = 20;
    readonly object sync = new();
    readonly List<string> failures = [];
    long cases;
    long failureCount;

    public long Cases => Interlocked.Read(ref cases);
    public long Failures => Interlocked.Read(ref failureCount);
    public IReadOnlyList<string> FailureMessages { get { lock (sync) return failures.ToArray(); } }

    public void Pass(long n = 1) => Interlocked.Add(ref cases, n);

    public void Fail(string message)
    {
        Interlocked.Increment(ref cases);
        Interlocked.Increment(ref failureCount);
        lock (sync) if (failures.Count < KeptFailures) failures.Add(message);
    }

    /// <summary>Counts a case that passes when <paramref name="ok"/> holds.</summary>
    public void Check(bool ok, Func<string> message)
    {
        if (ok) Pass();
        else Fail(message());
    }
}
