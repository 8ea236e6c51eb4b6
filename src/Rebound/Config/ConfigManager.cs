// The config loader for one record type: fetches the configuration document from the server, falls back to
// the shipped default, picks the candidate for this device's user label, hands it to the game, keeps asking
// the server until it answers and then publishes the server's candidate through GameConfigHelper.
// Everything runs on the main thread as routines of the host component given to Init.
using System.Collections;
using System.Globalization;
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Platform;
using TavoGames.Utils;

namespace TavoGames.Config
{
    public sealed class ConfigManager<T> where T : class, IGameConfig, new()
    {
        public const string LocalConfigPath = "Configs/GameConfig/GameConfig";

        /// <summary>Wait between attempts while no configuration at all is available.</summary>
        private static readonly WorldLocal<float> localRetrySecondsSlot = new(static () => 5f);
        public static float LocalRetrySeconds { get => localRetrySecondsSlot.Value; set => localRetrySecondsSlot.Value = value; }
        /// <summary>First wait between attempts to reach the server once a configuration is in force; it doubles per failure.</summary>
        private static readonly WorldLocal<float> remoteRetrySecondsSlot = new(static () => 1f);
        public static float RemoteRetrySeconds { get => remoteRetrySecondsSlot.Value; set => remoteRetrySecondsSlot.Value = value; }
        /// <summary>Longest wait between attempts to reach the server.</summary>
        private static readonly WorldLocal<float> maxRemoteRetrySecondsSlot = new(static () => 60f);
        public static float MaxRemoteRetrySeconds { get => maxRemoteRetrySecondsSlot.Value; set => maxRemoteRetrySecondsSlot.Value = value; }
        /// <summary>How long the first load waits for the server before the shipped document takes effect (the request goes on).</summary>
        private static readonly WorldLocal<float> localGraceSecondsSlot = new(static () => 1.5f);
        public static float LocalGraceSeconds { get => localGraceSecondsSlot.Value; set => localGraceSecondsSlot.Value = value; }
        /// <summary>Picks the jitter of the retry waits (0..1); tests may fix it.</summary>
        private static readonly WorldLocal<Func<double>> jitterSlot = new(static () => () => Random.Shared.NextDouble());
        public static Func<double> Jitter { get => jitterSlot.Value; set => jitterSlot.Value = value; }

        private static readonly WorldLocal<ConfigManager<T>?> instanceSlot = new();
        private static ConfigManager<T>? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

        private T? config;
        private GameConfigGroup<T>? _configGroup;
        private string remoteURL = "";
        private bool configLoaded, remoteLoaded;
        private ThirdPartyConfigLoader? _configLoader;
        private Component? routineHost;
        private Routine? routine;
        private bool aborted, retired;
        /// <summary>A request the first load stopped waiting for; the next attempt takes its answer.</summary>
        private ConfigRequest? pending;
        private int remoteFailures;

        public static ConfigManager<T> Instance => instance ??= new ConfigManager<T>();

        public event Action<T>? OnConfigLoadedEvent;
        public event Action? onConfigFailedEvent;
        public event Action<T>? onRemoteConfigLoadedEvent;

        /// <summary>The chosen candidate; null until a document has been parsed.</summary>
        public T? Config => config;
        public GameConfigGroup<T>? ConfigGroup => _configGroup;
        public string RemoteURL => remoteURL;
        public bool ConfigLoaded => configLoaded;
        public bool RemoteLoaded => remoteLoaded;
        public Component? RoutineHost => routineHost;
        /// <summary>True while the load routine runs.</summary>
        public bool IsLoading => routine != null && !routine.IsDone;

        public void Init(Component routineHost, string? remoteURL, Action<T>? onConfigLoaded, Action? onConfigFailed,
            ThirdPartyConfigLoader? thirdPartyConfigLoader) =>
            Init(routineHost, remoteURL, onConfigLoaded, onConfigFailed, thirdPartyConfigLoader, null);

        /// <summary>Subscribes the handlers and starts the load on <paramref name="routineHost"/>; returns at once.</summary>
        public void Init(Component routineHost, string? remoteURL, Action<T>? onConfigLoaded, Action? onConfigFailed,
            ThirdPartyConfigLoader? thirdPartyConfigLoader, Action<T>? onRemoteConfigLoaded)
        {
            ArgumentNullException.ThrowIfNull(routineHost);
            this.routineHost = routineHost;
            this.remoteURL = remoteURL ?? "";
            _configLoader = thirdPartyConfigLoader;
            if (onConfigLoaded != null) OnConfigLoadedEvent += onConfigLoaded;
            if (onConfigFailed != null) onConfigFailedEvent += onConfigFailed;
            if (onRemoteConfigLoaded != null) onRemoteConfigLoadedEvent += onRemoteConfigLoaded;
            if (IsLoading)
            {
                // A second load would raise every event twice; the running one serves the new handlers too.
                Log.Warning("Config load already running; handlers added to it.");
                return;
            }
            routine = routineHost.StartRoutine(StartLoad());
        }

        public void AddConfigLoadedListener(Action<T> handler) => OnConfigLoadedEvent += handler;
        public void RemoveConfigLoadedListener(Action<T> handler) => OnConfigLoadedEvent -= handler;
        public void AddConfigFailedListener(Action handler) => onConfigFailedEvent += handler;
        public void RemoveConfigFailedListener(Action handler) => onConfigFailedEvent -= handler;

        /// <summary>The chosen candidate, or while there is none a fresh record with its defaults (never stored).</summary>
        public T GetConfig() => config ?? new T();

        /// <summary>Stops a running load, forgets the instance and the published configuration (scene rebuilds, tests).</summary>
        public static void Reset()
        {
            var old = instance;
            instance = null;
            if (old != null)
            {
                old.retired = true;
                old.routine?.Stop();
            }
            GameConfigHelper.Reset();
        }

        /// <summary>
        /// The wait after <paramref name="failures"/> failed attempts in a row: <paramref name="first"/> doubling up to
        /// <paramref name="max"/>, then a random half to whole of that, so many devices do not retry in step.
        /// </summary>
        public static float RetryDelay(float first, float max, int failures, double jitter)
        {
            double d = Math.Min(max, first * Math.Pow(2, Math.Clamp(failures - 1, 0, 30)));
            return (float)(d * (0.5 + 0.5 * Math.Clamp(jitter, 0, 1)));
        }

        private bool Stopped => aborted || retired;
        private bool HasRemoteAddress => !string.IsNullOrWhiteSpace(remoteURL);

        private IEnumerator StartLoad()
        {
            Log.Info("Start Load Config!");
            while (!configLoaded)
            {
                yield return LoadConfig(true);
                if (Stopped) yield break;
                if (!configLoaded) yield return Wait.RealSeconds(LocalRetrySeconds);
            }

            Log.Info("Config Loaded!");
            if (config != null) Raise(OnConfigLoadedEvent, config);

            if (remoteLoaded)
            {
                if (config != null) Raise(onRemoteConfigLoadedEvent, config);
                GameConfigHelper.SetGameConfig(config);
                yield break;
            }

            if (!HasRemoteAddress)
            {
                // No server is configured: the shipped document is the authority, so it is published as one.
                Log.Info("No remote config address; the local config stays in force.");
                GameConfigHelper.SetGameConfig(config);
                yield break;
            }

            Log.Info("Start Load Remote Config!");
            while (onRemoteConfigLoadedEvent != null && !remoteLoaded)
            {
                yield return LoadConfig(false);
                if (Stopped) yield break;
                if (!remoteLoaded) yield return Wait.RealSeconds(RetryDelay(RemoteRetrySeconds, MaxRemoteRetrySeconds, ++remoteFailures, Jitter()));
            }

            Log.Info("Remote Config Loaded!");
            GameConfigHelper.SetGameConfig(config);
            if (config != null) Raise(onRemoteConfigLoadedEvent, config);
        }

        private IEnumerator LoadConfig(bool readLocal)
        {
            var flag = readLocal ? "True" : "False";
            Log.Info("Load Config. ReadLocal=" + flag);
            string text = "";

            string? error;
            string body;
            if (HasRemoteAddress)
            {
                string? startError = null;
                var request = pending ?? StartRemoteRequest(out startError);
                pending = null;
                error = startError;
                if (request != null)
                {
                    float waited = 0;
                    while (!request.IsDone && !(readLocal && waited >= LocalGraceSeconds))
                    {
                        yield return null;
                        waited += routineHost?.World.Clock.UnscaledDeltaTime ?? 0f;
                    }
                    if (Stopped) yield break;
                    if (!request.IsDone)
                    {
                        // The shipped document takes effect now; the server's answer is taken by the next attempt.
                        pending = request;
                        error = "no answer yet";
                        body = "";
                    }
                    else
                    {
                        error = request.Error;
                        body = request.Text;
                    }
                }
                else body = "";
                if (error == null && string.IsNullOrEmpty(body)) error = "empty response";
                // A reply that is not a usable document (a portal page, a proxy error, no candidate, a mistyped
                // field) is a failed fetch like any other: the shipped document stays in force.
                if (error == null && !IsUsable(body, out var why)) error = "the reply is not a usable configuration (" + why + ")";
                if (error != null)
                {
                    Log.Warning("Config fetch failed: " + error + ", readLocal:" + flag);
                    if (body.Length > 0) Log.Debug(() => "reply: " + (body.Length > 300 ? body[..300] + "…" : body));
                }
            }
            else
            {
                // Nothing to ask; still let a frame pass, as a request would, so handlers never run inside Init.
                yield return null;
                if (Stopped) yield break;
                error = "no remote config address";
                body = "";
            }

            if (error != null)
            {
                if (readLocal)
                {
                    var local = LoadLocalGameConfig();
                    if (string.IsNullOrEmpty(local))
                    {
                        Log.Error("load config fail!" + error);
                        configLoaded = false;
                        Raise(onConfigFailedEvent);
                    }
                    else
                    {
                        configLoaded = true;
                        text = local;
                        Log.Info("use local gameconfig!");
                    }
                }
            }
            else
            {
                configLoaded = true;
                remoteLoaded = true;
                text = body;
            }

            Log.Debug(() => "config text: " + text);
            yield return ParseConfig(text);
        }

        private ConfigRequest? StartRemoteRequest(out string? error)
        {
            string url;
            try
            {
                url = string.Format(CultureInfo.InvariantCulture, remoteURL, tavo.AppInfo.Version,
                    GameUtils.CurrentTimeMillis().ToString(CultureInfo.InvariantCulture));
            }
            catch (FormatException e)
            {
                error = "Bad config url format: " + e.Message;
                return null;
            }
            Log.Info("config url:" + url);
            error = null;
            return ConfigRequest.Get(url);
        }

        private static string? LoadLocalGameConfig() => Resources.LoadText(LocalConfigPath);

        private IEnumerator ParseConfig(string text)
        {
            if (string.IsNullOrEmpty(text)) yield break;
            if (!TryParse(text, out var group, out var parseError))
            {
                Log.Error("Config parse error: " + parseError);
                aborted = true;
                Raise(onConfigFailedEvent);
                yield break;
            }
            ConfigRanges.Apply(group);
            _configGroup = group;

            if (_configLoader != null && group.enableConfigLoader)
            {
                Log.Info("Start load config from thirdparty config loader!");
                var work = _configLoader.loadConfig(text, group.configLoaderTimeout);
                if (work != null) yield return work;
                if (Stopped) yield break;
                var third = _configLoader.getConfig() ?? "";
                Log.Info("Config load from thirdparty config loader:" + third);
                if (TryParse(third, out var thirdGroup, out var thirdError))
                {
                    ConfigRanges.Apply(thirdGroup);
                    if (thirdGroup.configs.Count > 0) _configGroup = thirdGroup;
                }
                else Log.Error("Third-party config parse error: " + thirdError);
            }

            if (_configGroup.configs.Count == 0)
            {
                Log.Error("Config has no candidate configuration; nothing to choose.");
                aborted = true;
                Raise(onConfigFailedEvent);
                yield break;
            }

            var label = GameUtils.GetUserLabel();
            Log.Info("UserLabel:" + label);
            config = _configGroup.GetConfigByLabel(label);
            var chosen = config.getUserLabel() ?? "";
            PreferenceStore.Current.SetString(GameUtils.USER_LABEL, chosen);
            Log.Info("UserLabel:" + chosen);
        }

        private static bool IsUsable(string text, out string why)
        {
            if (!TryParse(text, out var group, out why)) return false;
            if (group.configs.Count == 0) { why = "no candidate configuration"; return false; }
            return true;
        }

        /// <summary>Parses a document the way the loader does (the backend checks documents with it before serving them).</summary>
        public static bool TryParse(string text, out GameConfigGroup<T> group, out string error)
        {
            try
            {
                group = JsonRecords.FromJson<GameConfigGroup<T>>(text);
                // "configs": null, or null entries, would otherwise fail later while choosing.
                group.configs = group.configs?.Where(c => c != null).ToList() ?? new List<T>();
                error = "";
                return true;
            }
            catch (Exception e)
            {
                group = new GameConfigGroup<T>();
                error = e.Message;
                return false;
            }
        }

        private static void Raise(Action? handlers)
        {
            if (handlers == null) return;
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action)d)(); }
                catch (Exception e) { Log.Error("Config handler failed: " + e); }
            }
        }

        private static void Raise(Action<T>? handlers, T value)
        {
            if (handlers == null) return;
            foreach (var d in handlers.GetInvocationList())
            {
                try { ((Action<T>)d)(value); }
                catch (Exception e) { Log.Error("Config handler failed: " + e); }
            }
        }
    }
}
