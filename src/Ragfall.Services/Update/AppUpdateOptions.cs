namespace Ragfall.Services;

/// <summary>How the game asks for an update to be installed.</summary>
public sealed record AppUpdateOptions(AppUpdateType Type, bool AllowAssetPackDeletion)
{
    public static AppUpdateOptions Immediate(bool allowAssetPackDeletion) => new(AppUpdateType.Immediate, allowAssetPackDeletion);
}
