// The root of the game configuration document: the candidate configurations, one per user label, and the
// switch for an external configuration source. Choosing a candidate for a device's label lives here.
using Rebound.Engine;

namespace TavoGames.Config
{
    public class GameConfigGroup<T> where T : IGameConfig
    {
        public List<T> configs = new();
        public bool enableConfigLoader;
        public float configLoaderTimeout = 3;

        /// <summary>
        /// The candidate whose label equals <paramref name="label"/> (ordinal); otherwise one drawn by the
        /// candidates' percentage ratios, walked in order, with the first candidate taking what the ratios leave.
        /// Ratios are not normalised: a sum above 100 makes later candidates partly or wholly unreachable.
        /// </summary>
        public T GetConfigByLabel(string? label)
        {
            if (configs == null || configs.Count == 0)
                throw new InvalidOperationException("The configuration document holds no candidate configuration.");
            foreach (var c in configs)
                if (c != null && string.Equals(c.getUserLabel(), label, StringComparison.Ordinal)) return c;

            int r = Rng.Shared.Range(0, 100);
            int sum = 0;
            foreach (var c in configs)
            {
                if (c == null) continue;
                sum += c.getLabelRatio();
                if (r < sum) return c;
            }
            return configs[0];
        }
    }
}
