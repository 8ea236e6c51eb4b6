// What a request needs from the cash-reward feature that sends it: the chosen server address, the feature's
// settings, whether a player id is held, a way to log in first, and the table of reply handlers. The
// cash-reward manager is the session in the game; a test can supply its own.
using TavoGames.Config;

namespace tavo
{
    public interface IRedPacketSession
    {
        /// <summary>The server base address, without a trailing "/" (the operation path is appended).</summary>
        string? ServerUrl { get; }

        /// <summary>The cash-reward settings in force; null before the feature is configured.</summary>
        RedPacketConfig? Settings { get; }

        /// <summary>True while a player id other than 0 is held.</summary>
        bool isConnectServer();

        /// <summary>Sends a login request and registers its reply handler.</summary>
        void SendLoginMsg();

        /// <summary>Registers the handler of a reply class name, replacing an earlier one.</summary>
        void AddMessageEvent(string receiveType, Action<GCBase> callBack);
    }
}
