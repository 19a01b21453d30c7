using System.Security.Cryptography;
using System.Text;

namespace Tumblestack.Backend.Admin;

/// <summary>A logged-in browser: its cookie id and the token its forms must carry back (against cross-site posts).</summary>
public sealed record AdminSession(string Id, string FormToken, DateTime Expires)
{
    public bool CheckFormToken(string? presented) =>
        presented is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(presented), Encoding.UTF8.GetBytes(FormToken));
}
