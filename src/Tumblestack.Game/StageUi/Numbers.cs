using System.Globalization;

namespace Tumblestack.Game.StageUi;

/// <summary>
/// Plain decimal texts of whole numbers. Labels are rewritten every frame; the texts of small numbers are
/// made once and kept, and the last few larger ones are remembered, so a steady frame makes no new strings.
/// </summary>
public static class Numbers
{
    const int Kept = 10000;
    const int Recent = 8;
    static readonly string?[] small = new string?[Kept];
    static readonly int[] recentValues = new int[Recent];
    static readonly string?[] recentTexts = new string?[Recent];
    static int nextRecent;

    public static string Text(int value)
    {
        if (value >= 0 && value < Kept) return small[value] ??= value.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < Recent; i++)
            if (recentTexts[i] is { } t && recentValues[i] == value) return t;
        var text = value.ToString(CultureInfo.InvariantCulture);
        recentValues[nextRecent] = value;
        recentTexts[nextRecent] = text;
        nextRecent = (nextRecent + 1) % Recent;
        return text;
    }
}
