// What every analytics tracker registered with the dispatcher offers, in slot order. Maps may be absent.
namespace TavoGames.Tracking
{
    public interface DataTracker
    {
        void init(string parameters);

        /// <param name="label">The player's user label.</param>
        void trackEvent(string eventName, string label, Dictionary<string, string>? parameters,
            Dictionary<string, string>? atadInfoParameters);

        void trackLevel(string type, string level);

        /// <param name="parameters">User properties as JSON text.</param>
        void userSet(string parameters);
    }
}
