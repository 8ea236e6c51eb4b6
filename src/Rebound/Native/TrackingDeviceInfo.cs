// Device and app facts the trackers and the error report send, as the desktop can answer them: the package id
// (the app configuration's application id, which tracking's start-up connects, else the program's name), a
// model and operating system text, a random unique device identifier made once and kept in the preference
// store (never derived from hardware), and network reachability from the network interfaces. A launcher or a
// test may replace any of them.
using Rebound.Engine;
using System.Net.NetworkInformation;
using System.Reflection;
using System.Runtime.InteropServices;
using Rebound.Engine.Platform;

namespace tavo
{
    public static class TrackingDeviceInfo
    {
        /// <summary>Preference key of the desktop's unique device identifier.</summary>
        public const string DEVICE_UNIQUE_ID = "DEVICE_UNIQUE_ID";

        public const string NotReachable = "NotReachable";
        public const string ReachableViaCarrierDataNetwork = "ReachableViaCarrierDataNetwork";
        public const string ReachableViaLocalAreaNetwork = "ReachableViaLocalAreaNetwork";

        private static readonly WorldLocal<Func<string>?> packageIdSourceSlot = new();
        public static Func<string>? PackageIdSource { get => packageIdSourceSlot.Value; set => packageIdSourceSlot.Value = value; }
        private static readonly WorldLocal<Func<string>?> reachabilitySourceSlot = new();
        public static Func<string>? ReachabilitySource { get => reachabilitySourceSlot.Value; set => reachabilitySourceSlot.Value = value; }

        /// <summary>The application id the app configuration gives (connected by tracking's start-up).</summary>
        private static readonly WorldLocal<Func<string?>?> applicationIdSourceSlot = new();
        public static Func<string?>? ApplicationIdSource { get => applicationIdSourceSlot.Value; set => applicationIdSourceSlot.Value = value; }

        public static string PackageId
        {
            get
            {
                if (PackageIdSource != null) return PackageIdSource() ?? "";
                var id = ApplicationIdSource?.Invoke();
                return !string.IsNullOrEmpty(id) ? id : Assembly.GetEntryAssembly()?.GetName().Name ?? "";
            }
        }

        public static string DeviceModel => "Desktop " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

        public static string OperatingSystem => RuntimeInformation.OSDescription;

        /// <summary>A random id made on first use and kept in the preference store.</summary>
        public static string DeviceUniqueIdentifier
        {
            get
            {
                var id = PreferenceStore.Current.GetString(DEVICE_UNIQUE_ID, "");
                if (id.Length > 0) return id;
                id = Guid.NewGuid().ToString("N");
                PreferenceStore.Current.SetString(DEVICE_UNIQUE_ID, id);
                return id;
            }
        }

        /// <summary>A desktop has no carrier network: it is either on a local network or not reachable.</summary>
        public static string InternetReachability
        {
            get
            {
                if (ReachabilitySource != null) return ReachabilitySource() ?? NotReachable;
                try { return NetworkInterface.GetIsNetworkAvailable() ? ReachableViaLocalAreaNetwork : NotReachable; }
                catch (NetworkInformationException) { return NotReachable; }
            }
        }

        /// <summary>Forgets supplied sources (tests).</summary>
        public static void Reset()
        {
            PackageIdSource = null;
            ReachabilitySource = null;
        }
    }
}
