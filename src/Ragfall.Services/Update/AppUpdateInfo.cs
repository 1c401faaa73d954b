namespace Ragfall.Services;

/// <summary>What the store says about the installed version.</summary>
public sealed record AppUpdateInfo(Version InstalledVersion, Version AvailableVersion, UpdateAvailability Availability, bool ImmediateAllowed, string Notes)
{
    public override string ToString() => $"installed {InstalledVersion}, store has {AvailableVersion} ({Availability}{(ImmediateAllowed ? ", immediate" : "")})";
}
