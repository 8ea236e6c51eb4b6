namespace Rebound.Tests.Configuration;

/// <summary>
/// The configuration loader's tests pump frames while a loopback server answers in real time and the loader's
/// retries wait in real seconds; beside the whole suite's parallel load their timing drifts, so they run alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConfigLoaderCollection
{
    public const string Name = "Configuration loader";
}
