namespace Tumblestack.Platform.Devices;

/// <summary>A local notification waiting for its moment: what it says and when it falls due.</summary>
public sealed record PendingNotification(int Id, string Title, string Body, DateTimeOffset Scheduled, DateTimeOffset Due, int Badge)
{
    /// <summary>Whole seconds between scheduling and the due moment.</summary>
    public long DelaySeconds => (long)Math.Round((Due - Scheduled).TotalSeconds);
}
