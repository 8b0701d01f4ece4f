namespace Zelq.Game.Platform.Notifications;

/// <summary>Outcome of the push service's dependency check.</summary>
public enum PushDependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailableUpdateRequired = 4,
    UnavailableOther = 5,
}
