namespace Ragfall.Services;

/// <summary>The player's answer on a consent form page.</summary>
public enum ConsentAnswer
{
    Agree,
    DoNotAgree,

    /// <summary>Opens the privacy options, where the player then agrees or does not.</summary>
    ManageOptions,
}
