// The start-up hooks of tracking and reporting, in the order the host runs them when the application starts:
// the device facts take the package id from the app configuration, the event tracker fills its device blocks
// and registers with the dispatcher, then the error report subscribes to the log. Needs a running world and
// the preference store.
namespace TavoGames.Tracking
{
    public static class TrackingStartUp
    {
        public static void Run()
        {
            tavo.TrackingDeviceInfo.ApplicationIdSource = () => TavoGames.Config.AppConfig.Instance?.applicationID;
            TavoDataTracker.StartUp();
            BackendTracker.StartUp();
            TavoGames.Net.ErrorReport.StartUp();
        }
    }
}
