namespace Tumblestack.Platform.Ads;

/// <summary>
/// The form of the advertising identifiers: the network's 11-character prefix, the 16-digit account
/// number, a separator and a 10-digit number (38 characters). Ad units use '/', the application '~'.
/// </summary>
public static class AdIds
{
    public const string Prefix = "ca-app-pub-";
    public const int Length = 38;

    public static bool IsAdUnitId(string? id) => HasForm(id, '/');

    public static bool IsApplicationId(string? id) => HasForm(id, '~');

    static bool HasForm(string? id, char separator)
    {
        if (id is null || id.Length != Length || !id.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        for (int i = Prefix.Length; i < Prefix.Length + 16; i++)
            if (!char.IsAsciiDigit(id[i])) return false;
        if (id[Prefix.Length + 16] != separator) return false;
        for (int i = Prefix.Length + 17; i < Length; i++)
            if (!char.IsAsciiDigit(id[i])) return false;
        return true;
    }
}
