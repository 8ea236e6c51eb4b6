// The texts of the cash-reward panels: number formats, localized formats, the offer text and the progress
// tip. Kept apart from the panels so that each reads as one table.
using System.Globalization;

public static class RedPacketTexts
{
    public const string ChineseFirstOffer =
        "<size=84><color=#F7E5CF>恭喜!\n\n</color></size><size=50><color=#F7E5CF>你获得<size=58><color=#FFF000><b>新手专属红包!</b></color></size>\n点击立即领取</color></size>";
    public const string ChineseLaterOffer = "恭喜发财,大吉大利";
    /// <summary>The offer shown outside Chinese, in the game's language.</summary>
    public static string OverseasOffer =>
        "<size=70><color=#F2740E><b>" + Loc.T("offer_title") + "</b></color></size>\n\n<size=40>" + Loc.T("offer_body") + "\n" + Loc.T("offer_watch") + "</size>";

    /// <summary>Shortest decimal text with at most seven significant digits (0.3, 12, 12.5).</summary>
    public static string General(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Exactly two decimals (12.50).</summary>
    public static string F2(float value) => value.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>The localized format of <paramref name="key"/> with its {0} filled.</summary>
    /// <summary>The order's standing after the record's date: " (审核中)" and so on; "" when the server does not say.</summary>
    public static string RecordStatus(string? status, bool abroad) => (status, abroad) switch
    {
        ("pending", false) => "（审核中）",
        ("approved", false) => "（已通过）",
        ("paid", false) => "（已到账）",
        ("refused", false) => "（未通过，已退回余额）",
        ("pending", true) => " (in review)",
        ("approved", true) => " (approved)",
        ("paid", true) => " (paid)",
        ("refused", true) => " (refused, returned to balance)",
        _ => "",
    };

    public static string Localized(string key, string value)
    {
        string format = tavo.LanguageLocalizationManager.GetInstance()?.GetString(key) ?? "{0}";
        return format.Replace("{0}", value, StringComparison.Ordinal);
    }

    public static string OfferText(bool chinese, int openedTotal) =>
        !chinese ? OverseasOffer : openedTotal == 0 ? ChineseFirstOffer : ChineseLaterOffer;

    /// <summary>The line under the opened packet: how far the balance is from the withdrawal limit.</summary>
    public static string ProgressTip(bool abroad, int cashLimit, float playerMoney)
    {
        if (abroad) return Localized("cashnum", cashLimit.ToString(CultureInfo.InvariantCulture));
        float d = cashLimit - playerMoney;
        return d > 0 ? Localized("cn_progress", F2(d)) : Loc.T("cn_can_cash");
    }

    public static string BalanceButton(bool abroad, float balance) =>
        abroad ? "$" + General(balance) : Localized("yuan_amount", General(balance));

    public static string OverseasBalanceLine(float balance) =>
        "<color=#F2740E>" + Localized("yue", General(balance)) + "</color>";

    /// <summary>
    /// Shows enough of an account or phone number for the player to recognise it: an e-mail keeps the first two
    /// characters of its name and its domain, anything else its last four characters; the rest is starred.
    /// Log lines use it too, so the full value never leaves the form.
    /// </summary>
    public static string Mask(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        int at = value.IndexOf('@');
        if (at > 0)
        {
            int keep = Math.Min(2, at / 2);
            return value[..keep] + new string('*', at - keep) + value[at..];
        }
        const int visible = 4;
        if (value.Length <= visible) return new string('*', value.Length);
        return new string('*', value.Length - visible) + value[^visible..];
    }
}
