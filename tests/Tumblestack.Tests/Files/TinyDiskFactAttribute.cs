namespace Tumblestack.Tests.Files;

/// <summary>A fact that needs a <see cref="TinyDisk"/>; skipped, with the reason, where none can be mounted.</summary>
public sealed class TinyDiskFactAttribute : FactAttribute
{
    static readonly string? Reason = TinyDisk.Unavailable();

    public TinyDiskFactAttribute() { if (Reason is not null) Skip = Reason; }
}
