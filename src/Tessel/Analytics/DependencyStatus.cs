namespace Tessel.Analytics;

/// <summary>What the analytics layer's dependency check answers; 0 means everything it needs is there.</summary>
public enum DependencyStatus
{
    Available = 0,

    /// <summary>The check failed or could not finish.</summary>
    UnavailableOther = 1,
}
