// The configuration that trackers and reports consult (set once the loader publishes one) and quick access
// to the shipped default document, which the ad manager reads before any configuration has loaded.
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Platform;

namespace TavoGames.Config
{
    public static class GameConfigHelper
    {
        /// <summary>The published configuration; null until the loader publishes one.</summary>
        private static readonly WorldLocal<IGameConfig?> instanceSlot = new();
        public static IGameConfig? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

        /// <summary>The cached text of the shipped default document.</summary>
        private static readonly WorldLocal<string?> configTextSlot = new();
        public static string? configText { get => configTextSlot.Value; set => configTextSlot.Value = value; }

        public static void SetGameConfig(IGameConfig? gameConfig) => Instance = gameConfig;

        public static bool IsRemoteConfigLoaded() => Instance != null;

        public static T? GetRemoteConfig<T>() where T : class, IGameConfig => Instance as T;

        public static T GetConfig<T>() where T : class, IGameConfig, new() => ConfigManager<T>.Instance.GetConfig();

        /// <summary>The shipped default document, read once; "" while it cannot be read (the next call tries again).</summary>
        public static string GetLocalAdConfigJson()
        {
            if (string.IsNullOrEmpty(configText)) configText = Resources.LoadText(ConfigManager<BrickConfig>.LocalConfigPath) ?? "";
            return configText;
        }

        /// <summary>The first ad network of the first candidate in the shipped default document, or null.</summary>
        public static AdConfig? GetLocalAdConfig()
        {
            var text = GetLocalAdConfigJson();
            if (string.IsNullOrEmpty(text)) return null;
            if (!JsonRecords.TryFromJson<AdOnlyDocument>(text, out var doc))
            {
                Log.Warning("The shipped game configuration could not be read for its ad settings.");
                return null;
            }
            var first = doc.configs is { Length: > 0 } ? doc.configs[0] : null;
            return first?.adConfigs is { Length: > 0 } ads ? ads[0] : null;
        }

        /// <summary>Forgets the published configuration and the cached text (tests, scene rebuilds).</summary>
        public static void Reset()
        {
            Instance = null;
            configText = null;
        }

        // Only the part of the document the ad manager needs, so other fields cannot make this read fail.
        private sealed class AdOnlyDocument
        {
            public AdOnlyCandidate?[]? configs = [];
        }

        private sealed class AdOnlyCandidate
        {
            public AdConfig?[]? adConfigs = [];
        }
    }
}
