namespace Tumblestack.Backend.Storage;

/// <summary>
/// What ranking a verified run came to: <see cref="Ranked"/> false when this very replay is on the day's board for
/// another player already; else the run's balls and frames and the player's rank (their best run's place).
/// </summary>
internal sealed record RankResult(bool Ranked, int Balls, int Frames, int Rank);
