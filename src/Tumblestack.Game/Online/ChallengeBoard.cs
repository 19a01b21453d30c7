namespace Tumblestack.Game.Online;

/// <summary>A day's board: its best runs in order, and the player's own entry when they have one.</summary>
public sealed record ChallengeBoard(string Date, int Stage, IReadOnlyList<ChallengeEntry> Runs, ChallengeEntry? Own);
