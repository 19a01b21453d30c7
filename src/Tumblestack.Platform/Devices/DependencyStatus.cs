/*
 * Separates one usable outcome from the distinct reasons for being unavailable.
 */
namespace Tumblestack.Platform.Devices;

/// <summary>What the app-services dependency check found.</summary>
public enum DependencyStatus
{
    /// <summary>
    /// Zero, so a default or unset value reads as available.
    /// </summary>
    Available = 0,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}
