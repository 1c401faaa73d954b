namespace Ragfall.Services;

/// <summary>The failure codes of the local consent service.</summary>
public static class ConsentErrorCodes
{
    public const int UpdateFailed = 1;
    public const int NotUpdated = 2;
    public const int FormUnavailable = 3;
    public const int NoPresenter = 4;
    public const int AlreadyShowing = 5;
    public const int FormUsed = 6;
    public const int NotRequired = 7;
}
