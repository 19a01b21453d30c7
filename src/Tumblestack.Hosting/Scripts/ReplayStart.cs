namespace Tumblestack.Hosting.Scripts;

/// <summary>
/// What of the player's record shapes a stage's run, as it was when the attempt began: the gold (a continue costs
/// some) and the ad-free flag (the banner takes its strip at the top of the interface, and interstitials cover the
/// game). A re-play starts a new player with these.
/// </summary>
public sealed record ReplayStart(int Gold, int Noad)
{
    public static readonly ReplayStart NewPlayer = new(0, 0);
}
