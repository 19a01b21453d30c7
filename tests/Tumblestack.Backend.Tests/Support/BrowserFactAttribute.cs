namespace Tumblestack.Backend.Tests.Support;

/// <summary>A fact that drives the real browser; skipped, saying why, where there is none.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute() { if (Browser.SkipReason is { } reason) Skip = reason; }
}
