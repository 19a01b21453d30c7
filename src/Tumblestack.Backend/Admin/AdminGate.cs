using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Tumblestack.Backend.Admin;

/// <summary>
/// Who may use the staff tools: a caller holding the admin token (API: "Authorization: Bearer …"), or a
/// browser that logged in with it on the admin page and holds a session cookie. The token is compared in
/// constant time, kept only as its hash, and never logged or sent back. With no token set the admin side is off.
/// Failed attempts, on the page and the API alike, are slowed down by <see cref="Throttle"/>.
/// </summary>
internal sealed class AdminGate
{
    public const string CookieName = "ts_admin";
    public const string OffMessage = "the admin side is off: no admin token is set (TUMBLESTACK_ADMIN_TOKEN or \"adminToken\" in the settings file)";
    static readonly TimeSpan SessionLife = TimeSpan.FromHours(8);

    readonly byte[]? tokenHash;
    readonly ConcurrentDictionary<string, AdminSession> sessions = new(StringComparer.Ordinal);

    public AdminGate(string? token, TimeProvider? clock = null)
    {
        tokenHash = string.IsNullOrEmpty(token) ? null : Hash(token);
        Throttle = new LoginThrottle(clock ?? TimeProvider.System);
    }

    public bool Enabled => tokenHash is not null;

    public LoginThrottle Throttle { get; }

    /// <summary>What a client told to wait is answered.</summary>
    public static string WaitMessage(TimeSpan wait) =>
        $"Too many failed attempts with a wrong token; try again in {Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds))} s.";

    /// <summary>Hashing both sides first makes the comparison's time independent of the lengths too.</summary>
    public bool Check(string? presented) =>
        tokenHash is not null && presented is not null && CryptographicOperations.FixedTimeEquals(Hash(presented), tokenHash);

    public bool CheckBearer(HttpContext ctx)
    {
        var header = ctx.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) && Check(header[scheme.Length..].Trim());
    }

    /// <summary>A new session for a browser that presented the token.</summary>
    public AdminSession Open(HttpContext ctx)
    {
        Sweep();
        var s = new AdminSession(RandomText(), RandomText(), DateTime.UtcNow + SessionLife);
        sessions[s.Id] = s;
        ctx.Response.Cookies.Append(CookieName, s.Id, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = ctx.Request.IsHttps,
            Path = "/admin",
            MaxAge = SessionLife,
        });
        return s;
    }

    public AdminSession? Session(HttpContext ctx)
    {
        if (!Enabled || !ctx.Request.Cookies.TryGetValue(CookieName, out var id) || id is null) return null;
        if (!sessions.TryGetValue(id, out var s)) return null;
        if (s.Expires > DateTime.UtcNow) return s;
        sessions.TryRemove(id, out _);
        return null;
    }

    public void Close(HttpContext ctx)
    {
        if (ctx.Request.Cookies.TryGetValue(CookieName, out var id) && id is not null) sessions.TryRemove(id, out _);
        ctx.Response.Cookies.Delete(CookieName, new CookieOptions { Path = "/admin" });
    }

    void Sweep()
    {
        var now = DateTime.UtcNow;
        foreach (var (id, s) in sessions)
            if (s.Expires <= now) sessions.TryRemove(id, out _);
    }

    static byte[] Hash(string s) => SHA256.HashData(Encoding.UTF8.GetBytes(s));

    static string RandomText() => Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
}
