namespace Ragfall.Services;

/// <summary>Whether the game must offer a way back to the privacy options.</summary>
public enum PrivacyOptionsRequirementStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
}
