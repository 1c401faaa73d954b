namespace Ragfall.Services;

/// <summary>The failure codes of the local ad network.</summary>
public static class AdErrorCodes
{
    /// <summary>A request came before the network was started, or it could not start.</summary>
    public const int NotStarted = 100;

    /// <summary>The network had no ad for this request (the fill rate said no).</summary>
    public const int NoFill = 200;

    /// <summary>The load failed (the settings make every load fail).</summary>
    public const int LoadFailed = 201;

    /// <summary>An ad unit the network does not know.</summary>
    public const int UnknownAdUnit = 202;

    /// <summary>A show was asked for with no ad loaded.</summary>
    public const int NotReady = 300;

    /// <summary>The show failed (the settings make every show fail).</summary>
    public const int ShowFailed = 301;

    /// <summary>Another full-window ad is already on screen.</summary>
    public const int AlreadyShowing = 302;

    /// <summary>Nothing in the game draws ads yet, or drawing this one failed.</summary>
    public const int NoPresenter = 303;

    /// <summary>The ad was shown once already, or thrown away.</summary>
    public const int Used = 304;
}
