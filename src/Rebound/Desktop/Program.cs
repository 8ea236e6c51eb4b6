/*
 * Checks the parsed options, sets up the log, preferences and screenshot folder, then returns the
 * launcher's exit code; bad options and help end earlier, before any file is opened.
 */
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
        // Comes before the Combine calls below, so their paths follow the chosen folder.
        if (options.DataDir != null) DataPaths.DataDirectory = options.DataDir;
        Log.OpenFile(DataPaths.Combine("rebound.log"));
        PreferenceStore.Current = PreferenceStore.Open(DataPaths.Combine("prefs.db"));
        GameSetting.ScreenShotFolder = DataPaths.Combine("ScreenShot");
        try
        {
            return DesktopLauncher.Run(options);
        }
        finally
        {
            // The store is disposed while the log file is still open.
            PreferenceStore.Current.Dispose();
            Log.CloseFile();
        }
    }
}
