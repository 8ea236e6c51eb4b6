// Maps an adapter class name ("DebugAdAdapter") to a constructor, so the configuration picks networks by name
// without reflection over the whole assembly. Names are matched exactly, case included.
using Rebound.Engine;
namespace TavoGames.ad
{
    public static class AdAdapterRegistry
    {
        // Each world starts with the built-in adapters.
        private static readonly WorldLocal<Dictionary<string, Func<IAdAdapter>>> factoriesSlot = new(static () => RegisterDefaults(new(StringComparer.Ordinal)));
        private static Dictionary<string, Func<IAdAdapter>> factories => factoriesSlot.Value;

        private static Dictionary<string, Func<IAdAdapter>> RegisterDefaults(Dictionary<string, Func<IAdAdapter>> factories)
        {
            factories[nameof(DebugAdAdapter)] = () => new DebugAdAdapter();
            factories[nameof(DesktopAdAdapter)] = () => new DesktopAdAdapter();
            return factories;
        }

        /// <summary>Adds or replaces a network adapter class (tests, builds with extra networks).</summary>
        public static void Register(string className, Func<IAdAdapter> factory)
        {
            ArgumentException.ThrowIfNullOrEmpty(className);
            ArgumentNullException.ThrowIfNull(factory);
            factories[className] = factory;
        }

        public static void Unregister(string className) => factories.Remove(className);

        /// <summary>A fresh adapter of that class, or null when none is registered under the name.</summary>
        public static IAdAdapter? Create(string className) =>
            factories.TryGetValue(className, out var make) ? make() : null;

        /// <summary>Back to the built-in adapters only.</summary>
        public static void Reset()
        {
            factories.Clear();
            RegisterDefaults(factories);
        }
    }
}
