using Tumblestack.Game.Stage;

namespace Tumblestack.Hosting.Replays;

/// <summary>
/// Whether a re-play ended as its replay says: <see cref="Played"/> is the attempt's end as played (null when it had
/// not ended by the replay's last frame), <see cref="Reason"/> says what differed, or why it was not played at all.
/// </summary>
public sealed record ReplayVerdict(bool Reproduced, StageOutcome? Played, string Reason);
