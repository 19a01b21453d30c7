using System.Net;

namespace Tumblestack.Backend.Admin;

/// <summary>
/// Slows down guessing of the admin token. A few failed attempts from one client, or many from all clients together,
/// and the next attempt must wait, twice as long after each further failure up to a limit; an attempt made before
/// then is refused without the token being looked at. Failures are forgotten a while after the last one, and a
/// client's own when it presents the right token.
/// </summary>
internal sealed class LoginThrottle(TimeProvider clock)
{
    /// <summary>How many failures are free, how long the wait after the first one beyond them, and the longest wait.</summary>
    public readonly record struct Limits(int FreeFailures, TimeSpan FirstWait, TimeSpan LongestWait)
    {
        public TimeSpan After(int failures) => failures < FreeFailures ? TimeSpan.Zero
            : TimeSpan.FromTicks(Math.Min(LongestWait.Ticks, FirstWait.Ticks << Math.Min(failures - FreeFailures, 30)));
    }

    public static readonly Limits PerClient = new(5, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(5));
    public static readonly Limits Overall = new(30, TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(1));
    public static readonly TimeSpan ForgetAfter = TimeSpan.FromMinutes(15);
    const int MaxClients = 100_000;

    readonly record struct Failures(int Count, DateTimeOffset Last);

    readonly Lock gate = new();
    readonly Dictionary<IPAddress, Failures> clients = [];
    Failures overall;

    /// <summary>How long <paramref name="client"/> must still wait before its next attempt; zero when it may try now.</summary>
    public TimeSpan Wait(IPAddress? client)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            var mine = clients.TryGetValue(client ?? IPAddress.None, out var f) ? Remaining(f, PerClient, now) : TimeSpan.Zero;
            var all = Remaining(overall, Overall, now);
            return mine > all ? mine : all;
        }
    }

    public void Failed(IPAddress? client)
    {
        var now = clock.GetUtcNow();
        var key = client ?? IPAddress.None;
        lock (gate)
        {
            overall = new Failures(Fresh(overall, now).Count + 1, now);
            if (clients.Count >= MaxClients) Sweep(now);
            clients[key] = new Failures(Fresh(clients.GetValueOrDefault(key), now).Count + 1, now);
        }
    }

    /// <summary>The client presented the right token: its own failures are forgotten (not those of all clients).</summary>
    public void Succeeded(IPAddress? client)
    {
        lock (gate) clients.Remove(client ?? IPAddress.None);
    }

    static Failures Fresh(Failures f, DateTimeOffset now) => now - f.Last > ForgetAfter ? default : f;

    static TimeSpan Remaining(Failures f, Limits limits, DateTimeOffset now)
    {
        f = Fresh(f, now);
        var left = f.Last + limits.After(f.Count) - now;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    void Sweep(DateTimeOffset now)
    {
        foreach (var (ip, f) in clients)
            if (now - f.Last > ForgetAfter) clients.Remove(ip);
        // Still full: so many clients at once are an attack, which the overall limit holds back on its own.
        if (clients.Count >= MaxClients) clients.Clear();
    }
}
