namespace Tumblestack.Game.Online;

/// <summary>A run on the board: the name (empty when staff hid it), how it ended and its rank.</summary>
public sealed record ChallengeEntry(string Name, bool Hidden, bool Cleared, int Balls, int Frames, int Rank);
