namespace Ragfall.Game.Tests;

/// <summary>A data folder of its own for one test, removed afterwards.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("ragfall-game-services-").FullName;

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
