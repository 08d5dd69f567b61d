namespace Ostrelan.Client.Tests;

/// <summary>Tests that open a window in this process: raylib has one window per process, so they take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
