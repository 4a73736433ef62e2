namespace Loopfolk.Services.Analytics;

/// <summary>What a check of the analytics platform's dependencies on the machine found.</summary>
public enum DependencyStatus
{
    /// <summary>Everything the platform needs is there and usable.</summary>
    Available,

    /// <summary>A needed component is switched off.</summary>
    UnavailableDisabled,

    /// <summary>A needed component is missing.</summary>
    UnavailableMissing,

    /// <summary>A needed component is being updated; a later check may find it ready.</summary>
    UnavailableUpdating,

    /// <summary>Unavailable for another reason.</summary>
    UnavailableOther,
}
