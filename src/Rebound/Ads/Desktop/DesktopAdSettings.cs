// Timings and switches of the simulated ad network. Times are real seconds: ads keep loading and playing
// while the game is paused.
namespace TavoGames.ad
{
    public static class DesktopAdSettings
    {
        /// <summary>How long a preload takes before the ad is ready.</summary>
        public static float LoadSeconds = 1.5f;
        /// <summary>Length of a rewarded video; its close button appears only at the end.</summary>
        public static float RewardSeconds = 5f;
        /// <summary>Time before an interstitial can be closed.</summary>
        public static float InterstitialSeconds = 3f;
        /// <summary>A splash closes itself after this long (it can be skipped at once).</summary>
        public static float SplashSeconds = 3f;
        /// <summary>When true every load fails with "no fill" (to see the no-ad advice).</summary>
        public static bool FailLoads;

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
