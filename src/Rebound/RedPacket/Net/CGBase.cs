// Base of the requests to the cash-reward server. Each request names its operation in `path`; its own public
// fields, in declaration order, are the JSON body. The reply class is found from the request's class name.
using Rebound.Engine;
using Rebound.Engine.Platform;
using System.Text;

namespace tavo
{
    public abstract class CGBase
    {
        /// <summary>The server operation, e.g. "login/v2"; part of the address, never of the body.</summary>
        [NonSerialized] public string path = "";

        /// <summary>Replaces the cash-reward manager as the session of every request (tests, tools); null = the manager.</summary>
        private static readonly WorldLocal<IRedPacketSession?> sessionOverrideSlot = new();
        public static IRedPacketSession? SessionOverride { get => sessionOverrideSlot.Value; set => sessionOverrideSlot.Value = value; }

        public static IRedPacketSession? Session =>
            SessionOverride ?? (RedEnvelopeManager.Instance != null ? ManagerSession.Shared : null);

        protected CGBase(string path) { this.path = path; }

        /// <summary>The full class name of the reply: this class's full name with every "CG" turned into "GC".</summary>
        public virtual string GetReceiveType()
        {
            var name = GetType().FullName ?? GetType().Name;
            return name.Replace("CG", "GC", StringComparison.Ordinal);
        }

        /// <summary>The JSON body as UTF-8 (the empty object for a request without fields).</summary>
        public byte[] GetBody() => Encoding.UTF8.GetBytes(JsonRecords.ToJson(this));

        /// <summary>Sends the request from a worker thread; a login goes first while no player id is held.</summary>
        public CGBase SendMessage(int timeout)
        {
            var session = Session;
            if (session == null)
            {
                Log.Error("Cash-reward request '" + path + "' dropped: the feature is not running.");
                return this;
            }
            if (!session.isConnectServer() && path != CGLogin.Path) session.SendLoginMsg();
            if (session.Settings?.debugOn == true) Log.Info("向服务器发送" + path);
            var address = (session.ServerUrl ?? "") + "/" + path;
            NetworkManager.SendMessage(address, GetReceiveType(), GetBody(), timeout);
            return this;
        }

        /// <summary>Registers <paramref name="callBack"/> as the handler of this request's reply class.</summary>
        public CGBase AddMessageEvent(Action<GCBase> callBack)
        {
            var session = Session;
            if (session == null) Log.Error("Cash-reward handler for '" + GetReceiveType() + "' dropped: the feature is not running.");
            else session.AddMessageEvent(GetReceiveType(), callBack);
            return this;
        }
    }
}
