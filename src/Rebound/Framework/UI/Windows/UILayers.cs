// The window layers as engine sorting layers. The engine numbers its layers itself, so each priority gets
// a layer named after its member ("UILayer40"), defined in rising priority order: later layers draw on top.
using Rebound.Engine.Rendering;

namespace tavo.uiframework
{
    public static class UILayers
    {
        private static readonly EWindowPriority[] rising =
            Enum.GetValues<EWindowPriority>().OrderBy(p => (int)p).ToArray();

        /// <summary>Defines every window layer (idempotent); run once at start-up, before any window opens.</summary>
        public static void EnsureDefined()
        {
            foreach (var p in rising) SortingLayers.Define(p.ToString());
        }

        /// <summary>The engine's sorting-layer id of a window priority.</summary>
        public static int IdOf(EWindowPriority priority)
        {
            EnsureDefined();
            return SortingLayers.IdOf(priority.ToString());
        }
    }
}
