namespace Ragfall.Engine;

/// <summary>Changes that have waited to be saved longer than the store waits before saying so.</summary>
/// <param name="Keys">the keys whose latest values are not on disk</param>
/// <param name="Reason">what the database answered to the last try</param>
public sealed record StoreWriteFailure(IReadOnlyList<string> Keys, string Reason);
