namespace Tumblestack.Platform.Devices;

/// <summary>
/// The desktop stand-in of the app-services dependency check: a task that completes on a worker thread with what it
/// found. Every dependency is there unless the setting "appServicesStatus" names another status, so tests can make
/// the check fail.
/// </summary>
public static class AppServices
{
    public static Task<DependencyStatus> CheckDependenciesAsync(Engine engine)
    {
        var wanted = Settings.For(engine).GetString("appServicesStatus", nameof(DependencyStatus.Available));
        // The untyped parse: the typed one's code has no ahead-of-time form and was compiled at every start.
        DependencyStatus status;
        if (Enum.TryParse(typeof(DependencyStatus), wanted, ignoreCase: true, out var parsed) && Enum.IsDefined(typeof(DependencyStatus), parsed!))
            status = (DependencyStatus)parsed!;
        else
        {
            Debug.LogError($"setting appServicesStatus: unknown status '{wanted}'");
            status = DependencyStatus.Other;
        }
        return Task.Run(() => status);
    }
}
