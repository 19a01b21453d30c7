namespace Tumblestack.Platform.Ads;

/// <summary>A load that came back empty, with the service's reason.</summary>
public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
