// The cash-reward client's transport: posts a request body from a worker thread, hands the reply body to the
// main thread, and keeps the replies there for the manager to take one per frame. Also the per-device
// identifier sent with every request. All state is class-level.
using Rebound.Engine;
using Rebound.Engine.Platform;
using TavoGames.Config;

namespace tavo
{
    public class NetworkManager : Manager<NetworkManager>
    {
        /// <summary>Preference key of the device identifier.</summary>
        public const string CommonUtils_UDID = "__CommonUtils_UDID___";
        public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        private static readonly WorldLocal<MessageBuffer?> messsageBufferSlot = new();
        public static MessageBuffer? messsageBuffer { get => messsageBufferSlot.Value; set => messsageBufferSlot.Value = value; }
        /// <summary>Handlers run on the main thread after a transport failure; added and removed on the main thread.</summary>
        private static readonly WorldLocal<List<Action>> errorHandlerActionSlot = new(static () => new());
        public static List<Action> errorHandlerAction => errorHandlerActionSlot.Value;

        private static readonly WorldLocal<MainThreadDispatcher?> dispatcherSlot = new();
        private static MainThreadDispatcher? dispatcher { get => dispatcherSlot.Value; set => dispatcherSlot.Value = value; }
        private static readonly object udidLock = new();

        /// <summary>Once, on the main thread: creates the main-thread dispatcher, the reply queue and the transport.</summary>
        public static new void Init()
        {
            dispatcher = MainThreadDispatcher.Instance;
            Log.Info(dispatcher?.Name ?? "(no main-thread dispatcher)");
            // A second call keeps the queue, so replies already received are not lost.
            messsageBuffer ??= new MessageBuffer();
            HTTPRequest.EnsureTransport();
        }

        /// <summary>Posts <paramref name="payload"/> (plus four zero bytes) to <paramref name="serverURL"/>; the reply is queued as <paramref name="type"/>.</summary>
        public static void SendMessage(string serverURL, string type, byte[] payload, int timeout)
        {
            payload ??= [];
            var bytes = new byte[payload.Length + 4];
            Buffer.BlockCopy(payload, 0, bytes, 0, payload.Length);
            Log.Info("Send====" + type);
            var request = new HTTPRequest(serverURL, "POST", timeout, response => OnResponse(response, type));
            request.AddHeader("gamePackage", GetGamePackage());
            request.AddHeader("deviceudid", GetUDID());
            request.postBytes = bytes;
            DeviceCredentials.Sign(request, bytes);
            ThreadPool.QueueUserWorkItem(_ => request.Start());
        }

        private static void OnResponse(HTTPResponse response, string type) =>
            PostToMainThread(() =>
            {
                var bytes = response.responseBytes;
                if (bytes == null) return;
                if (type == typeof(GCLogin).FullName) DeviceCredentials.RememberFromLoginReply(bytes);
                var buffer = messsageBuffer;
                if (buffer == null) { Log.Error("Reply dropped: the network layer is not initialised."); return; }
                buffer.DecodeMsg(bytes, type, bytes.Length, buffer.messageQueue);
            });

        /// <summary>Callable from any thread: runs <paramref name="action"/> on the main thread at the next drain.</summary>
        internal static void PostToMainThread(Action action)
        {
            var target = dispatcher;
            if (target == null || !target.IsAlive)
            {
                try { target = dispatcher = MainThreadDispatcher.Instance; }
                catch (InvalidOperationException) { target = null; }
            }
            if (target == null) { Log.Error("Main-thread work dropped: no main-thread dispatcher."); return; }
            target.Enqueue(action);
        }

        /// <summary>Runs every network error handler (main thread).</summary>
        public static void ErrorCallBack()
        {
            // A copy: a handler may add or remove handlers.
            foreach (var handler in errorHandlerAction.ToArray()) handler();
        }

        public static bool HasBufferedMessage() => messsageBuffer?.HasBufferedMessage() == true;

        /// <summary>The oldest queued reply, or null.</summary>
        public static Message? GetBufferedMessage() => messsageBuffer?.GetBufferedMessage();

        /// <summary>The package name the server knows the game by: the configured stand-in name, else the app's own.</summary>
        public static string GetGamePackage()
        {
            var fake = CGBase.Session?.Settings?.fakerPacketName;
            if (string.IsNullOrEmpty(fake)) fake = ConfigManager<BrickConfig>.Instance.Config?.redPacketConfig?.fakerPacketName;
            return string.IsNullOrEmpty(fake) ? TrackingDeviceInfo.PackageId : fake;
        }

        /// <summary>
        /// The file that keeps the device identifier apart from the preference store (the desktop entry sets it in
        /// the data folder), so a reset or set-aside store never loses the player's server balance. Null: the
        /// store alone keeps it.
        /// </summary>
        private static readonly WorldLocal<string?> deviceIdPathSlot = new();
        public static string? DeviceIdPath { get => deviceIdPathSlot.Value; set => deviceIdPathSlot.Value = value; }
        private static readonly WorldLocal<string?> confirmedUdidSlot = new();
        private static string? confirmedUdid { get => confirmedUdidSlot.Value; set => confirmedUdidSlot.Value = value; }

        /// <summary>The device identifier: made once (random UUID, "-", the time in milliseconds) and kept for good.</summary>
        public static string GetUDID()
        {
            lock (udidLock)
            {
                var store = PreferenceStore.Current;
                var id = store.GetString(CommonUtils_UDID, "");
                if (DeviceIdPath != null)
                {
                    // The file is read once a run; after that the store's copy answers.
                    if (confirmedUdid == null || id != confirmedUdid)
                        confirmedUdid = DeviceIdFile.GetOrCreate(DeviceIdPath, store, CommonUtils_UDID, NewUdid);
                    return confirmedUdid;
                }
                if (id.Length > 0) return id;
                id = NewUdid();
                store.SetString(CommonUtils_UDID, id);
                return id;
            }
        }

        private static string NewUdid() => Guid.NewGuid().ToString("D") + "-" + CurrentTimeMillis();

        public static long CurrentTimeMillis() =>
            (DateTime.SpecifyKind(WallClock.UtcNow, DateTimeKind.Utc) - Epoch).Ticks / TimeSpan.TicksPerMillisecond;

        /// <summary>Forgets the queue, the handlers and the dispatcher (tests).</summary>
        public static void Reset()
        {
            DeviceCredentials.ResetClock();
            messsageBuffer = null;
            errorHandlerAction.Clear();
            dispatcher = null;
        }
    }
}
