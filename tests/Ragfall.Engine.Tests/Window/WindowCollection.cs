namespace Ragfall.Engine.Tests.Window;

/// <summary>The window library allows one window per process, so window tests never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayKeepAlive>
{
    public const string Name = "window";
}
