namespace Rebound.Tests
{
    internal static class TestDataFolder
    {
        /// <summary>Everything the game writes during tests (store, logs, event log) goes to a temporary folder.</summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Use()
        {
            var dir = System.IO.Directory.CreateTempSubdirectory("rebound-tests-").FullName;
            Rebound.Engine.Platform.DataPaths.DataDirectory = dir;
            // The tests read the game's own texts in Chinese unless a test picks another language; the machine's
            // locale must not decide what they see.
            Environment.SetEnvironmentVariable("LANGUAGE", null);
            Environment.SetEnvironmentVariable("LC_ALL", "zh_CN.UTF-8");
            // Leave nothing behind in the temporary folder once the run ends.
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                Rebound.Engine.Log.CloseFile();
                try { System.IO.Directory.Delete(dir, recursive: true); } catch (System.IO.IOException) { } catch (UnauthorizedAccessException) { }
            };
        }
    }
}
