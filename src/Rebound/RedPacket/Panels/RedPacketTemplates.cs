// Registers the cash-reward feature's layout with the resources.
public static class RedPacketTemplates
{
    public static void Register() => RedEnvelopeLayout.Register();
}
