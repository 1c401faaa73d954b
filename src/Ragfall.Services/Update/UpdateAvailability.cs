namespace Ragfall.Services;

/// <summary>Whether the store has a newer version than the one installed.</summary>
public enum UpdateAvailability
{
    Unknown,
    NotAvailable,
    Available,
}
