namespace Tumblestack.Platform.Devices;

/// <summary>What the app-services dependency check found; 0 means every dependency is there.</summary>
public enum DependencyStatus
{
    Available = 0,
    Missing,
    Disabled,
    Outdated,
    Other,
}
