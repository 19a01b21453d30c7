namespace Tumblestack.Reliability.Kill;

/// <summary>
/// Something a run did that changes what the data folder must hold, in the order the run did it. Each applies the
/// game's rules to an expectation; none reads what the game computed.
/// </summary>
internal abstract record GameEvent
{
    public abstract Expectation Apply(Expectation e);

    /// <summary>Whether the event is a check-in claim (or its completion), whose writes may be cut apart by a kill.</summary>
    public virtual bool IsClaim => false;
}

/// <summary>A stage cleared with this many stars: the best stars kept, 20 gold for each above the old best.</summary>
internal sealed record ClearEvent(int Stage, int Stars) : GameEvent
{
    public override Expectation Apply(Expectation e)
    {
        int best = e.Record.StarsOf(Stage);
        return e with { Record = e.Record.WithStars(Stage, Math.Max(best, Stars)) with { Gold = e.Record.Gold + Expectation.ClearGold(Stars, best) } };
    }
}

/// <summary>Gold paid by a rewarded video (the lobby's free gold, a clear's doubling) or by the daily double's video.</summary>
internal sealed record GoldEvent(string What, int Amount) : GameEvent
{
    public override Expectation Apply(Expectation e) => e with { Record = e.Record with { Gold = e.Record.Gold + Amount } };
}

/// <summary>A check-in claim of <paramref name="Day"/> at <paramref name="Time"/>: the day and time stored, its prize paid.</summary>
internal sealed record ClaimEvent(int Day, int Prize, string Time) : GameEvent
{
    public override bool IsClaim => true;

    public override Expectation Apply(Expectation e) => (e with { Pending = new PendingClaim(Day, Prize, e.Record.Gold, Time, e.Prefs) }).Completed();
}

/// <summary>The start completes a claim a kill left half done.</summary>
internal sealed record SettleEvent : GameEvent
{
    public override bool IsClaim => true;

    public override Expectation Apply(Expectation e) => e.Completed();
}

/// <summary>Customer service issues an id; its value is the backend's, so the expectation takes the one saved.</summary>
internal sealed record IdIssuedEvent : GameEvent
{
    public const string AnyId = "\u0000any id";

    public override Expectation Apply(Expectation e) => e with { Record = e.Record with { CsId = AnyId } };
}

/// <summary>
/// Customer service answers with the grants <paramref name="Grants"/>, <paramref name="Amount"/> gold in all, under
/// <paramref name="Receipt"/> (<see cref="CsLedger.NewReceipt"/>: one the service opens now): the gold and the receipt
/// are saved together. An answer with nothing to pay changes nothing. <paramref name="Again"/>: the receipt was offered
/// before, and a kill cut the game off before it saved it.
/// </summary>
internal sealed record GrantsPaidEvent(int Amount, IReadOnlyList<long> Grants, long? Receipt, bool Again) : GameEvent
{
    public override Expectation Apply(Expectation e) => Amount <= 0 ? e : e with
    {
        Record = e.Record with { Gold = (int)Math.Min((long)e.Record.Gold + Amount, int.MaxValue), Receipt = Receipt ?? e.Record.Receipt },
    };
}

internal sealed record SoundEvent(bool On) : GameEvent
{
    public override Expectation Apply(Expectation e) => e with { Record = e.Record with { Sound = On } };
}

internal sealed record LanguageEvent(string File, int Toggle) : GameEvent
{
    public override Expectation Apply(Expectation e) => e with { Record = e.Record with { Language = File, LangToggle = Toggle } };
}

/// <summary>The review prompt answered (later or rate): it is never asked again.</summary>
internal sealed record ReviewEvent : GameEvent
{
    public override Expectation Apply(Expectation e) => e with { Record = e.Record with { Review = 1 } };
}
