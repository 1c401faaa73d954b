using Ragfall.Engine;

namespace Ragfall.Game;

/// <summary>One kind of hazard or pickup a level file may place: how its entries are read and how it is built.</summary>
public sealed class HazardKind
{
    private readonly Func<Runtime, LevelHazard, Transform, Component> _build;

    private HazardKind(LevelHazardReader reader, Func<Runtime, LevelHazard, Transform, Component> build)
    {
        Reader = reader;
        _build = build;
    }

    /// <summary>The name its entries carry in "type".</summary>
    public string Type => Reader.Type;

    public LevelHazardReader Reader { get; }

    /// <summary>A kind whose reader gives <typeparamref name="T"/> records and whose builder puts one into the scene.</summary>
    public static HazardKind Of<T>(LevelHazardReader<T> reader, Func<Runtime, T, Transform, Component> build) where T : LevelHazard
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(build);
        return new HazardKind(reader, (runtime, hazard, root) => build(runtime, (T)hazard, root));
    }

    /// <summary>The hazard's component; its object is a new child of <paramref name="levelRoot"/>.</summary>
    public Component Build(Runtime runtime, LevelHazard hazard, Transform levelRoot) => _build(runtime, hazard, levelRoot);
}
