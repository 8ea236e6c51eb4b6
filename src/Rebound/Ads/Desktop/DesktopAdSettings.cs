// Timings and switches of the simulated ad network. Times are real seconds: ads keep loading and playing
// while the game is paused.
using Rebound.Engine;
namespace TavoGames.ad
{
    public static class DesktopAdSettings
    {
        /// <summary>How long a preload takes before the ad is ready.</summary>
        private static readonly WorldLocal<float> loadSecondsSlot = new(static () => 1.5f);
        public static float LoadSeconds { get => loadSecondsSlot.Value; set => loadSecondsSlot.Value = value; }
        /// <summary>Length of a rewarded video; its close button appears only at the end.</summary>
        private static readonly WorldLocal<float> rewardSecondsSlot = new(static () => 5f);
        public static float RewardSeconds { get => rewardSecondsSlot.Value; set => rewardSecondsSlot.Value = value; }
        /// <summary>Time before an interstitial can be closed.</summary>
        private static readonly WorldLocal<float> interstitialSecondsSlot = new(static () => 3f);
        public static float InterstitialSeconds { get => interstitialSecondsSlot.Value; set => interstitialSecondsSlot.Value = value; }
        /// <summary>A splash closes itself after this long (it can be skipped at once).</summary>
        private static readonly WorldLocal<float> splashSecondsSlot = new(static () => 3f);
        public static float SplashSeconds { get => splashSecondsSlot.Value; set => splashSecondsSlot.Value = value; }
        /// <summary>When true every load fails with "no fill" (to see the no-ad advice).</summary>
        private static readonly WorldLocal<bool> failLoadsSlot = new();
        public static bool FailLoads { get => failLoadsSlot.Value; set => failLoadsSlot.Value = value; }

        public static void Reset()
        {
            LoadSeconds = 1.5f;
            RewardSeconds = 5f;
            InterstitialSeconds = 3f;
            SplashSeconds = 3f;
            FailLoads = false;
        }
    }
}
