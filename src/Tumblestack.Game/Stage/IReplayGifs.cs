namespace Tumblestack.Game.Stage;

/// <summary>
/// What a host with a window gives a game to save runs of its stages as animated GIFs: the host draws the run in a
/// process of its own and writes the picture into the player's pictures folder, in the background, one at a time. A
/// host without a window gives none.
/// </summary>
public interface IReplayGifs
{
    /// <summary>How the last save went (<see cref="GifSaveState.None"/> before the first).</summary>
    GifSave Status { get; }

    /// <summary>
    /// Starts saving <paramref name="source"/>'s run of <paramref name="stage"/>; while a save runs, it carries on and
    /// this returns its status.
    /// </summary>
    GifSave Save(WatchSource source, int stage);
}
