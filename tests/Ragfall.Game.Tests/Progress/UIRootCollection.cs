namespace Ragfall.Game.Tests;

/// <summary>Tests that touch the UI root's statics run alone, so no other test sees them half set.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UIRootCollection
{
    public const string Name = "UI root statics";
}
