namespace Tumblestack.Tests.Window;

/// <summary>A fact that opens the real window; skipped, with the reason, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() { if (VirtualDisplay.Unavailable() is { } reason) Skip = reason; }
}
