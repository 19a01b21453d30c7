namespace Tumblestack.Backend.Challenge;

/// <summary>A name on the board: 1 to 16 letters, digits, spaces, '_' or '-', not starting or ending with a space.</summary>
internal static class PlayerName
{
    public const int MaxLength = 16;

    /// <summary>Null when <paramref name="name"/> may stand on the board; else why not.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "a name is needed";
        if (name.Length > MaxLength) return $"a name has at most {MaxLength} characters";
        foreach (char ch in name)
            if (!(char.IsLetterOrDigit(ch) || ch is ' ' or '_' or '-')) return "a name holds only letters, digits, spaces, '_' and '-'";
        if (name[0] == ' ' || name[^1] == ' ') return "a name does not start or end with a space";
        return null;
    }
}
