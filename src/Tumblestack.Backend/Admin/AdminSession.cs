using System.Security.Cryptography;
using System.Text;
using Tumblestack.Backend.Storage;

namespace Tumblestack.Backend.Admin;

/// <summary>
/// A logged-in browser: its cookie id, the token its forms must carry back (against cross-site posts), and the
/// grant it has just made, which the next page it opens reports once.
/// </summary>
internal sealed class AdminSession(string id, string formToken, DateTime expires)
{
    Grant? granted;

    public string Id { get; } = id;
    public string FormToken { get; } = formToken;
    public DateTime Expires { get; } = expires;

    public bool CheckFormToken(string? presented) =>
        presented is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(presented), Encoding.UTF8.GetBytes(FormToken));

    public void Granted(Grant grant) => Volatile.Write(ref granted, grant);

    /// <summary>The grant to report, once: the next call gives null.</summary>
    public Grant? TakeGranted() => Interlocked.Exchange(ref granted, null);
}
