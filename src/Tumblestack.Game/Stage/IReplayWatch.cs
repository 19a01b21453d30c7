namespace Tumblestack.Game.Stage;

/// <summary>
/// What the host gives a game to watch runs of its stages: each run plays again in an engine of its own, a new
/// player in a folder of its own, so watching pays and saves nothing of this game's. The host steps the watched
/// engine after each frame of this one, and the window draws its stage in place of this game's.
/// </summary>
public interface IReplayWatch
{
    /// <summary>Whether there is such a run of <paramref name="stage"/> to watch.</summary>
    bool Has(WatchSource source, int stage);

    /// <summary>Starts watching it from its beginning (closing a run being watched); false when there is none.</summary>
    bool Open(WatchSource source, int stage);

    /// <summary>The run being watched from its beginning again.</summary>
    void Restart();

    /// <summary>Stops watching and lets go of the watched engine.</summary>
    void Close();

    /// <summary>The engine of the run being watched; null while none is.</summary>
    Engine? Watched { get; }

    /// <summary>Whether the watched run holds still.</summary>
    bool Paused { get; set; }

    /// <summary>Watched frames per frame of this game: 0.5, 1 or 2.</summary>
    float Speed { get; set; }

    /// <summary>The player's best clear of <paramref name="stage"/> (stars, balls thrown), if one is kept.</summary>
    (int Stars, int Balls)? Best(int stage);
}
