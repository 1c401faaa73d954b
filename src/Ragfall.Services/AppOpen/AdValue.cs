namespace Ragfall.Services;

/// <summary>What an app-open impression earned, in millionths of the currency unit.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);
