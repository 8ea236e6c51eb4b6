// The game keeps process-wide singletons; run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Rebound.Tests
{
    internal static class TestDataFolder
    {
        /// <summary>Everything the game writes during tests (store, logs, event log) goes to a temporary folder.</summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Use() =>
            Rebound.Engine.Platform.DataPaths.DataDirectory = System.IO.Directory.CreateTempSubdirectory("rebound-tests-").FullName;
    }
}
