using System.Security.Cryptography;

namespace Tumblestack.Backend.Storage;

/// <summary>
/// Customer-service ids: 16 characters from a cryptographic source, 80 bits, so an id cannot be guessed to
/// claim another player's gold. Capital letters and digits without 0/O and 1/I, because players read them
/// out to staff.
/// </summary>
internal static class PlayerIds
{
    public const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    public const int Length = 16;
    /// <summary>The longest id a request may carry; anything longer cannot be one of ours.</summary>
    public const int MaxLength = 64;

    public static string New() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>An id as logs show it: all but its last 4 characters hidden (a short one wholly).</summary>
    public static string Masked(string id) =>
        id.Length <= 4 ? new string('*', id.Length) : new string('*', id.Length - 4) + id[^4..];

    /// <summary>Could be an id this service issued (letters and digits only): only such texts reach the database.</summary>
    public static bool IsWellFormed(string s) =>
        s.Length is > 0 and <= MaxLength && s.All(char.IsAsciiLetterOrDigit);
}
