// Preference keys of the cash-reward feature. The balance key is prefixed with the stored player id.
public static class RedPacketKeys
{
    public const string PlayerId = "PlayerId";
    public const string PlayerMoneySuffix = "PlayerMoney";
    public const string OpenAllCount = "RedPacketOpenAllCount";
    public const string OpenCount = "RedPacketOpenCount";
    public const string CloseCount = "RedPacketCloseCount";
}
