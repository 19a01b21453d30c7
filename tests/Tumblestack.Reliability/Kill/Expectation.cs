namespace Tumblestack.Reliability.Kill;

/// <summary>A check-in claim the folder shows as begun and not known to be complete: what completing it must give.</summary>
internal sealed record PendingClaim(int Day, int Prize, int GoldBefore, string Time, SavedPrefs Before);

/// <summary>
/// What a player's data folder must hold, worked out here from the game's rules and the events a run went
/// through, never from the game's own figures: the saved record, the check-in preferences, and a claim that is
/// half done (the folder then holds it as begun; the next start must complete it).
/// </summary>
internal sealed record Expectation(SavedRecord Record, SavedPrefs Prefs, PendingClaim? Pending, bool Saved)
{
    /// <summary>A new player's folder: nothing saved yet, which the game reads as the first start's record.</summary>
    public static Expectation NewPlayer => new(SavedRecord.FirstStart, SavedPrefs.Empty, null, Saved: false);

    /// <summary>The stage the lobby's start button opens: the one after the highest cleared.</summary>
    public int NextStage
    {
        get
        {
            int next = 1;
            for (int i = 0; i < SavedRecord.Slots; i++) if (Record.Stars[i] >= 1) next = i + 2;
            return next;
        }
    }

    /// <summary>Gold for a clear with <paramref name="stars"/>: 20 for every star above the stage's best so far.</summary>
    public static int ClearGold(int stars, int best) => best is >= 0 and <= 2 ? Math.Max(0, stars - best) * 20 : 0;

    /// <summary>The folder as it must be once the pending claim is complete: the claim stored, its gold paid once.</summary>
    public Expectation Completed() => Pending is not { } p ? this : this with
    {
        Record = Record with { Gold = p.GoldBefore + p.Prize },
        Prefs = new SavedPrefs(p.Day, p.Time, 0, null),
        Pending = null,
    };
}
