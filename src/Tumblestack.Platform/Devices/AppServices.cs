namespace Tumblestack.Platform.Devices;

/// <summary>
/// The desktop stand-in of the app-services SDK, of which the game uses only the asynchronous dependency
/// check. It completes on a worker thread, as the SDK's does; the status comes from the setting
/// "appServicesStatus" (a status name, default Available) so tests can make it fail.
/// </summary>
public static class AppServices
{
    /// <summary>Runs the check; <paramref name="completed"/> is called on a worker thread and must only log.</summary>
    public static Task CheckAndFixDependenciesAsync(Action<DependencyStatus> completed)
    {
        var wanted = Settings.Current.GetString("appServicesStatus", nameof(DependencyStatus.Available));
        // The untyped parse: the typed one's code has no ahead-of-time form and was compiled at every start.
        DependencyStatus status;
        if (Enum.TryParse(typeof(DependencyStatus), wanted, ignoreCase: true, out var parsed)) status = (DependencyStatus)parsed!;
        else
        {
            Debug.LogError($"setting appServicesStatus: unknown status '{wanted}'");
            status = DependencyStatus.UnavailableOther;
        }
        return Task.Run(() => completed(status));
    }
}
