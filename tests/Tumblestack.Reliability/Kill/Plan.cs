namespace Tumblestack.Reliability.Kill;

/// <summary>
/// One run of the game, worked out in advance: the script that plays it, the frames it takes, the whole-file
/// writes it makes, and the events it goes through in order. <see cref="Problems"/> holds what the run did that
/// the game's rules do not allow (found while planning, so before any kill).
/// </summary>
internal sealed record Plan(DateTime Clock, string Script, int Frames, int Writes, IReadOnlyList<GameEvent> Events, IReadOnlyList<string> Problems,
    IReadOnlyList<string> Log);
