namespace Ragfall.Engine;

/// <summary>The file opened as a database but is not a sound progress store.</summary>
internal sealed class DamagedStoreException(string message) : Exception(message);
