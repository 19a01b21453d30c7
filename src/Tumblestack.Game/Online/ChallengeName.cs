namespace Tumblestack.Game.Online;

/// <summary>The player's name on the challenge board: 1 to 16 letters, digits, spaces, '_' or '-', as the service takes them.</summary>
public static class ChallengeName
{
    public const int MaxLength = 16;

    /// <summary>Where the name is kept once it is given.</summary>
    public const string PrefsKey = "ChallengeName";

    /// <summary>Null when the name may stand on the board; else why not.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "empty";
        if (name.Length > MaxLength) return "too long";
        foreach (char ch in name)
            if (!(char.IsLetterOrDigit(ch) || ch is ' ' or '_' or '-')) return "a character that is not a letter, a digit, a space, '_' or '-'";
        if (name[0] == ' ' || name[^1] == ' ') return "starts or ends with a space";
        return null;
    }
}
