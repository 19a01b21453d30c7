namespace Tumblestack.Game.Online;

/// <summary>What the service made of a submitted run: verified with the player's rank, or refused with the reason.</summary>
public sealed record ChallengeVerdict(bool Verified, int Rank, string Reason);
