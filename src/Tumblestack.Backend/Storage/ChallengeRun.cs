namespace Tumblestack.Backend.Storage;

/// <summary>One submitted challenge run as the staff page lists it: who, what the re-play found, and when.</summary>
public sealed record ChallengeRun(long Id, string PlayerId, string Name, bool Verified, string Reason, bool Cleared, int Balls, int Frames, DateTime SubmittedAt, bool NameHidden);
