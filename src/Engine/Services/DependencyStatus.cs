namespace Arena.Engine.Services;

/// <summary>
/// Result of the outside services' dependency check. The names are printed in log lines as
/// they stand, including the historical spelling of <see cref="UnavilableMissing"/>.
/// </summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavilableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdaterequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}
