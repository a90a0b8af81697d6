namespace Veltrand.Engine.Analytics;

/// <summary>The answer of the analytics collection's dependency check.</summary>
public enum FirebaseDependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableMissing = 2,
    UnavailableOther = 3,
}
