// The level events the backend's level charts are drawn from: "level_start" when a game starts, and
// "level_win" or "level_lose" when it ends, with the level, the mode, the shot rounds played and the props
// used in that game. They go through the dispatcher like every other event.
using Rebound.Engine;
using System.Globalization;

namespace TavoGames.Tracking
{
    public static class LevelTracking
    {
        private static readonly WorldLocal<int> propsUsedSlot = new();
        private static int propsUsed { get => propsUsedSlot.Value; set => propsUsedSlot.Value = value; }

        public static void Started(int level, GameMode mode)
        {
            propsUsed = 0;
            Send("level_start", level, mode, null);
        }

        public static void PropUsed() => propsUsed++;

        public static void Ended(bool win, int level, GameMode mode, int rounds) =>
            Send(win ? "level_win" : "level_lose", level, mode, new()
            {
                ["rounds"] = rounds.ToString(CultureInfo.InvariantCulture),
                ["props"] = propsUsed.ToString(CultureInfo.InvariantCulture),
            });

        private static void Send(string name, int level, GameMode mode, Dictionary<string, string>? extra)
        {
            var parameters = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                ["level"] = level.ToString(CultureInfo.InvariantCulture),
                ["mode"] = mode.ToString(),
            };
            if (extra != null) foreach (var (k, v) in extra) parameters[k] = v;
            DataTrackingManager.Instance?.trackEvent(name, parameters, null);
        }
    }
}
