namespace Tumblestack.Game.Stage;

/// <summary>A save of a run as a GIF: where it stands, the file it writes, and why it failed when it did.</summary>
public sealed record GifSave(GifSaveState State, string? File = null, string? Reason = null)
{
    public static readonly GifSave None = new(GifSaveState.None);
}
