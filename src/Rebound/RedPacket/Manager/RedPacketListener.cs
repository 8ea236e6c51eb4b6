// What the game is told by the cash-reward manager, in slot order.
using tavo;

public interface RedPacketListener
{
    /// <summary>The player wants to open the offered packet.</summary>
    void onOpen();
    void onInitSuccess(GCLogin gcLogin);
    /// <summary>Packets opened reached the configured count (once per installation).</summary>
    void onRedPacketOpenCount();
    /// <summary>Offers declined in a row reached the configured count.</summary>
    void onRedPacketCloseCount();
    void onShowWaitOpen();
    void onCloseWaitOpen();
}
