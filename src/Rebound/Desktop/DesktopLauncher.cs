using Rebound.Engine;
using Rebound.Engine.Hosting;

/// <summary>Chooses the host for the command line: the window, or headless for autoplay.</summary>
public static class DesktopLauncher
{
    public static int Run(CommandLine options)
    {
        if (options.Headless)
        {
            using var host = new HeadlessHost();
            host.RunFrames(options.Frames ?? 60);
            Log.Info($"Headless run finished after {host.World.Clock.FrameCount} frames.");
            return 0;
        }
        Console.Error.WriteLine("The windowed host is not built yet; run with --headless.");
        return 1;
    }
}
