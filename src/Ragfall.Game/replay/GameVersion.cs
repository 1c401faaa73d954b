using System.Reflection;

namespace Ragfall.Game;

/// <summary>The version of the game's code this run is, as a replay records it.</summary>
public static class GameVersion
{
    /// <summary>The build's informational version (the version and, when built from a checkout, its commit).</summary>
    public static string Current { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameVersion).Assembly.GetName().Version?.ToString()
        ?? "unknown";
}
