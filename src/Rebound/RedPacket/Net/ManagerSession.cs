// The cash-reward manager seen as the session of the requests it sends.
using Rebound.Engine;
using TavoGames.Config;

namespace tavo
{
    /// <summary>
    /// Forwards each session call to the RedEnvelopeManager that is the instance at that moment, so
    /// no request holds on to a manager. Without one, the address and settings read null and the
    /// two sending and registering calls do nothing.
    /// </summary>
    internal sealed class ManagerSession : IRedPacketSession
    {
        private static readonly WorldLocal<ManagerSession> sharedSlot = new(static () => new());
        public static ManagerSession Shared => sharedSlot.Value;

        private static RedEnvelopeManager? Manager => RedEnvelopeManager.Instance;

        public string? ServerUrl => Manager?.url;
        public RedPacketConfig? Settings => Manager?.Config;
        /// <summary>
        /// Comparing with true turns a missing manager's null into false.
        /// </summary>
        public bool isConnectServer() => Manager?.isConnectServer() == true;
        public void SendLoginMsg() => Manager?.SendLoginMsg();
        public void AddMessageEvent(string receiveType, Action<GCBase> callBack) => Manager?.AddMessageEvent(receiveType, callBack);
    }
}
