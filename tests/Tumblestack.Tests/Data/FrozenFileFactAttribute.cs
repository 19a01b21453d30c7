namespace Tumblestack.Tests.Data;

/// <summary>A fact that needs <see cref="FrozenFile"/>; skipped, with the reason, where no file can be frozen.</summary>
public sealed class FrozenFileFactAttribute : FactAttribute
{
    public FrozenFileFactAttribute() { if (FrozenFile.Unavailable() is { } reason) Skip = reason; }
}
