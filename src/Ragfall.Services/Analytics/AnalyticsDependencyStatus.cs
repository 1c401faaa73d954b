namespace Ragfall.Services;

/// <summary>The outcome of the analytics service's dependency check.</summary>
public enum AnalyticsDependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableMissing,
    UnavailableOther,
}
