namespace Rebound.Server.Tests;

/// <summary>
/// Tests that point the game at a backend and send through its analytics uploader. The uploader's queue and
/// timer are one per process (a game process has one world), so these run alone rather than beside each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BackendTrackerCollection
{
    public const string Name = "Backend tracker";
}
