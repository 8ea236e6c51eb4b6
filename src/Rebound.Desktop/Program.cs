using Rebound.Engine;
using Rebound.Engine.Platform;

/// <summary>Entry point of the desktop game: parses the command line, opens the data folder and runs a host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args);
        if (options.Error != null)
        {
            Console.Error.WriteLine(options.Error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp) { Console.WriteLine(CommandLine.Usage); return 0; }
        if (options.DataDir != null) DataPaths.DataDirectory = options.DataDir;
        // Detail (board dumps, ad preloads, documents) only when asked for.
        Log.DebugEnabled = Environment.GetEnvironmentVariable("REBOUND_DEBUG_LOG") == "1";
        StartupTrace.Mark("main");
        // Never throws: a folder that cannot be used leaves the game playing with its progress in memory. Opened on a
        // worker (the store's first open loads SQLite), which the window's start leaves running while it makes the
        // window and its device; the launcher uses the folder only once it is open.
        var opening = Task.Run(() => DataFolderSession.Open(DataPaths.DataDirectory));
        DataFolderSession? folder = null;
        void UseFolder()
        {
            if (folder != null) return;
            folder = opening.GetAwaiter().GetResult();
            PreferenceStore.Current = folder.Store;
            StorageNotice.Session = folder;
            tavo.NetworkManager.DeviceIdPath = Path.Combine(folder.Folder, "device-id");
            // The cash-reward secret lives beside the id, so a reset store loses neither.
            tavo.DeviceCredentials.SecretPath = Path.Combine(folder.Folder, "device-secret");
            GameSetting.ScreenShotFolder = DataPaths.Combine("ScreenShot");
            StartupTrace.Mark("data folder open");
        }
        try
        {
            return DesktopLauncher.Run(options, UseFolder);
        }
        finally
        {
            (folder ?? opening.GetAwaiter().GetResult()).Dispose();
            Log.CloseFile();
        }
    }
}
