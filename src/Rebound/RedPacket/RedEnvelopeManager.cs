/// <summary>
/// The cash-reward feature's entry point as the board sees it. The feature itself (server protocol, offers
/// after rewarded videos, balance and withdrawals) is not part of this build, so no instance exists and the
/// board's call after a row advance is skipped.
/// </summary>
public class RedEnvelopeManager
{
    public static RedEnvelopeManager? Instance { get; private set; }

    public void CheckRedPacket() { }
}
