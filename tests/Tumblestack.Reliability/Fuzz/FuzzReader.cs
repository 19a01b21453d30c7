namespace Tumblestack.Reliability.Fuzz;

/// <summary>
/// One reader of outside data and how to feed it: its valid samples (the mutator's starting points), what a case
/// does with an input, and what must hold afterwards. A case reports its failures to the context and returns a
/// word for what became of the input ("read", "set aside", "refused", …), which the mode counts.
/// </summary>
internal abstract class FuzzReader : IDisposable
{
    public abstract string Name { get; }

    public abstract IReadOnlyList<byte[]> Samples { get; }

    public virtual Task SetUpAsync(FuzzContext context) => Task.CompletedTask;

    public abstract Task<string> CaseAsync(byte[] input, FuzzContext context);

    public virtual Task TearDownAsync(FuzzContext context) => Task.CompletedTask;

    /// <summary>What the tear-down left (after a failure half-way): released here.</summary>
    protected virtual void Dispose(bool disposing) { }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }
}
