// What the application host calls back when the app comes back to the foreground.
namespace TavoGames.ad
{
    public interface ApplicationStateListener
    {
        /// <summary>May be called on any thread.</summary>
        void onForeground();
    }
}
