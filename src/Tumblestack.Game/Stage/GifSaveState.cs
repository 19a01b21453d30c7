namespace Tumblestack.Game.Stage;

/// <summary>Where a save of a run as a GIF stands.</summary>
public enum GifSaveState
{
    None,
    Saving,
    Saved,
    Failed,
}
