// Device identifier reads used by the account id. Unlike the plugin's own read, a failing source is not
// caught here: callers that need an id must learn that the device could not answer.
namespace TavoGames.Utils
{
    public static class DeviceUtils
    {
        public static string getDeviceIdfa() => tavo.GamePlugin.AndroidIdSource?.Invoke() ?? "";
    }
}
