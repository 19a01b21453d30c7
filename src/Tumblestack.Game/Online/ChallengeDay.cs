namespace Tumblestack.Game.Online;

/// <summary>The day's challenge as the service names it: the day (YYYY-MM-DD, UTC), its stage and the build it re-plays runs with.</summary>
public sealed record ChallengeDay(string Date, int Stage, string Build);
