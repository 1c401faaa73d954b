namespace Ragfall.Services;

/// <summary>What the full-window update notice says: the version to get, the one installed, and the store's notes.</summary>
public sealed record UpdateNotice(Version AvailableVersion, Version InstalledVersion, string Notes);
