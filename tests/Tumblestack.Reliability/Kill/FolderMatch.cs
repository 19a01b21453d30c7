namespace Tumblestack.Reliability.Kill;

/// <summary>
/// Decides which state of a run a data folder holds. A run's events give the states it passes through, one after
/// each event; a folder left by a kill must hold one of them exactly, or, inside a check-in claim (whose writes
/// go to two files), a state of that claim that the next start can complete: its record of the payment in the
/// preferences, the gold either before or after the prize, the claim's day and time each either old or new.
/// </summary>
internal static class FolderMatch
{
    /// <summary>A state the folder was found to hold: after <paramref name="Events"/> events, possibly inside the next claim.</summary>
    public sealed record Found(int Events, Expectation State, bool InsideClaim);

    /// <summary>The states after each event, the first being the start.</summary>
    public static List<Expectation> States(Expectation start, IReadOnlyList<GameEvent> events)
    {
        var states = new List<Expectation> { start };
        foreach (var e in events) states.Add(e.Apply(states[^1]));
        return states;
    }

    /// <summary>The latest state the folder holds, or null when it holds none of them.</summary>
    public static Found? Find(IReadOnlyList<Expectation> states, IReadOnlyList<GameEvent> events, SavedRecord? record, SavedPrefs prefs)
    {
        for (int j = states.Count - 1; j >= 0; j--)
        {
            if (j < events.Count && events[j].IsClaim && Inside(states[j], events[j], record, prefs) is { } inside)
                return new Found(j, inside, true);
            if (Holds(states[j], record, prefs) is { } exact) return new Found(j, exact, false);
        }
        return null;
    }

    /// <summary>
    /// The state itself, with the id customer service issued and the receipt it opened filled in (their values are the
    /// service's; the grant check holds the receipt to the service's records), when the folder holds it exactly.
    /// </summary>
    static Expectation? Holds(Expectation s, SavedRecord? record, SavedPrefs prefs)
    {
        if (record is null)
            return !s.Saved && prefs == s.Prefs && s.Record.SameAs(SavedRecord.FirstStart) ? s : null;
        var expected = s.Record.CsId == IdIssuedEvent.AnyId && record.CsId.Length > 0 ? s.Record with { CsId = record.CsId } : s.Record;
        if (expected.Receipt == CsLedger.NewReceipt && record.Receipt > 0) expected = expected with { Receipt = record.Receipt };
        if (!expected.SameAs(record) || prefs != s.Prefs) return null;
        return s with { Record = expected, Saved = true };
    }

    /// <summary>A half-done state of the claim that <paramref name="e"/> (a claim, or the completion of one) makes from <paramref name="before"/>.</summary>
    static Expectation? Inside(Expectation before, GameEvent e, SavedRecord? record, SavedPrefs prefs)
    {
        if (record is null || prefs.Claim is not { } c) return null;
        PendingClaim p;
        if (e is ClaimEvent claim)
        {
            if (before.Pending is not null) return null;
            p = new PendingClaim(claim.Day, claim.Prize, before.Record.Gold, claim.Time, before.Prefs);
        }
        else if (before.Pending is { } pending) p = pending;
        else return null;

        if (c != new ClaimInProgress(p.Day, p.Prize, p.GoldBefore, p.Time, 0)) return null;
        if (record.Gold != p.GoldBefore && record.Gold != p.GoldBefore + p.Prize) return null;
        if (!(before.Record with { Gold = record.Gold }).SameAs(record)) return null;
        if (prefs.LastReward != p.Before.LastReward && prefs.LastReward != p.Day) return null;
        if (prefs.LastRewardTime != p.Before.LastRewardTime && prefs.LastRewardTime != p.Time) return null;
        if (prefs.DebugTime != p.Before.DebugTime && prefs.DebugTime != 0) return null;
        return new Expectation(record, prefs, p, Saved: true);
    }
}
