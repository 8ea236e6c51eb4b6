// The balance: kept in the preference store under a key prefixed with the player id, shown on the balance
// button, and never lowered by a zero or negative amount from a reply.
using System.Globalization;
using Rebound.Engine.Platform;

public partial class RedEnvelopeManager
{
    private float playerMoney;

    private static PreferenceStore Store => PreferenceStore.Current;

    private string MoneyKey
    {
        get
        {
            string id = Store.HasKey(RedPacketKeys.PlayerId)
                ? Store.GetString(RedPacketKeys.PlayerId)
                : playerId.ToString(CultureInfo.InvariantCulture);
            return id + RedPacketKeys.PlayerMoneySuffix;
        }
    }

    public float GetPlayerMoney() => Store.GetFloat(MoneyKey, 0f);

    public void SetPlayerMoney(float num, bool isNeedPlayAnim)
    {
        bool kept = !(num > 0);
        float value = kept ? GetPlayerMoney() : num;
        if (cashNum != null)
        {
            if (isNeedPlayAnim) StartCountUp(value);
            else cashNum.Content = RedPacketTexts.Localized("多少钱", kept ? RedPacketTexts.General(value) : RedPacketTexts.F2(value));
        }
        Store.SetFloat(MoneyKey, value);
        playerMoney = value;
        RefreshHaveOpenCashTip();
    }
}
