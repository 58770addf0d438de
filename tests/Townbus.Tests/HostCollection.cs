namespace Townbus.Tests;

/// <summary>Tests that start a game host share one process-wide slot, so they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HostCollection
{
    public const string Name = "Game host";
}
