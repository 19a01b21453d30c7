using System.Globalization;

namespace Tumblestack.Game.StageUi;

/// <summary>
/// Plain decimal texts of whole numbers. Labels are rewritten every frame; the texts of small numbers are
/// made once and kept, and the last few larger ones are remembered, so a steady frame makes no new strings.
/// The texts are the same for every game of the process, and any thread may ask: each remembered number is
/// kept with its text in one object, so a reader never pairs a value with another's text.
/// </summary>
public static class Numbers
{
    const int Kept = 10000;
    const int Recent = 8;
    static readonly string?[] small = new string?[Kept];
    static readonly Remembered?[] recent = new Remembered?[Recent];
    static int nextRecent;

    sealed record Remembered(int Value, string Text);

    public static string Text(int value)
    {
        if (value >= 0 && value < Kept) return small[value] ??= value.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < Recent; i++)
            if (Volatile.Read(ref recent[i]) is { } r && r.Value == value) return r.Text;
        var text = value.ToString(CultureInfo.InvariantCulture);
        int slot = (int)((uint)Interlocked.Increment(ref nextRecent) % Recent);
        Volatile.Write(ref recent[slot], new Remembered(value, text));
        return text;
    }
}
