namespace Tumblestack.Platform.Ads;

/// <summary>
/// What a load asks the advertising service for. The game asks with no targeting and no test devices,
/// so a request carries nothing; it exists so that loads read the way every ad network's do.
/// </summary>
public sealed class AdRequest
{
    AdRequest() { }

    /// <summary>An empty request.</summary>
    public static AdRequest Build() => new();
}
