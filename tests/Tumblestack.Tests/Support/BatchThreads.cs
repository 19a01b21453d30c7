using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Tumblestack.Tests.Support;

/// <summary>
/// Plays games that only need to finish, not to keep time (the stored solutions), on threads of their own below
/// normal priority, as many as there are cores: windows playing in real time beside them in other tests keep their
/// pace. The threads are made for the loop and end with it, so no pool thread is left lowered.
/// </summary>
public static class BatchThreads
{
    /// <summary>Runs <paramref name="body"/> for 0 to <paramref name="count"/> − 1 in the order given, as threads come free; the first error is thrown.</summary>
    public static void For(int count, Action<int> body)
    {
        int next = -1;
        ExceptionDispatchInfo? error = null;
        void Work()
        {
            Lower();
            for (int i; (i = Interlocked.Increment(ref next)) < count && Volatile.Read(ref error) is null;)
            {
                try { body(i); }
                catch (Exception e) { Interlocked.CompareExchange(ref error, ExceptionDispatchInfo.Capture(e), null); }
            }
        }
        var threads = Enumerable.Range(0, Math.Min(count, Environment.ProcessorCount)).Select(_ => new Thread(Work) { IsBackground = true, Name = "batch game" }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        error?.Throw();
    }

    /// <summary>Lowers the calling thread alone: on Linux a thread's nice value is its own.</summary>
    static void Lower()
    {
        if (OperatingSystem.IsLinux()) _ = setpriority(PrioProcess, gettid(), 10);
    }

    const int PrioProcess = 0;

    [DllImport("libc", SetLastError = true)]
    static extern int setpriority(int which, int who, int prio);

    [DllImport("libc")]
    static extern int gettid();
}
