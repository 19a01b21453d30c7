namespace Tumblestack.Game.Stage;

/// <summary>Which run of a stage the replay viewer shows.</summary>
public enum WatchSource
{
    /// <summary>The attempt just played.</summary>
    Attempt,
    /// <summary>The stage's stored three-star solution ("Show me how").</summary>
    Solution,
    /// <summary>The player's best run of the stage.</summary>
    Best,
}
