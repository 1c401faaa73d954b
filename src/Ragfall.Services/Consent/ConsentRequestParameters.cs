namespace Ragfall.Services;

/// <summary>What the game says about the player when it asks for the consent information.</summary>
public sealed record ConsentRequestParameters(bool TagForUnderAgeOfConsent);
