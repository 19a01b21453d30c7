namespace Tumblestack.Game.Online;

/// <summary>A finished challenge run waiting for the service's answer: its day, the player's name and the replay file's text.</summary>
public sealed record ChallengeQueuedRun(string Date, string Name, string Replay);
