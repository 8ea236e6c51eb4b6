// Whether the device can reach a network at all, for the "no network" advice when no ad is available.
// The desktop asks the operating system for any usable interface; tests and hosts may answer instead.
using Rebound.Engine;
using System.Net.NetworkInformation;

namespace TavoGames.ad
{
    public static class AdNetworkStatus
    {
        /// <summary>When set, answers instead of the operating system (tests, an offline switch).</summary>
        private static readonly WorldLocal<Func<bool>?> reachableOverrideSlot = new();
        public static Func<bool>? ReachableOverride { get => reachableOverrideSlot.Value; set => reachableOverrideSlot.Value = value; }

        public static bool IsReachable
        {
            get
            {
                if (ReachableOverride != null) return ReachableOverride();
                try { return NetworkInterface.GetIsNetworkAvailable(); }
                catch (NetworkInformationException) { return true; }
            }
        }
    }
}
