// The withdrawal path: the cash limit and the progress tip, the not-enough notice, the form with its checks,
// the confirmation, and the last withdrawal record. Account and phone never go to the log.
using System.Globalization;
using Rebound.Engine;
using Rebound.Engine.UI;
using tavo;

public partial class RedEnvelopeManager
{
    public const float WithdrawAmount = 30;
    public const int PhoneLength = 11;
    /// <summary>Overseas forms have no local phone number; the server is sent this placeholder.</summary>
    public const string OverseasPhone = "12345678910";
    public const int OrderIdLength = 8;

    public SceneObject? cashTips;
    public Text? cashNoEnoughTips;
    public SceneObject? fillInfo;
    public Text? fillInfoCashTips;
    public InputField? nameInput;
    public InputField? acountInput;
    public InputField? phoneInput;
    public SceneObject? SubInfo;
    public Text? acountText;
    public Text? idText;
    public SceneObject? cashRecord;
    public Text? recordID;
    public Text? recordDate;
    public Text? recordCashNum;
    public Text? recordInfoCashLimitTips;
    public SceneObject? cashRecordBtn;

    private int cashLimit = 100;
    private bool isHaveSub;
    private string? pendingCashKey;
    private CashRecord? lastCashRecord;

    public int CashLimit => cashLimit;
    public bool IsHaveSub => isHaveSub;
    public CashRecord? LastCashRecord => lastCashRecord;

    public string GetHaveOpenCashTips() => RedPacketTexts.ProgressTip(isAbroad, cashLimit, playerMoney);

    public void RefreshHaveOpenCashTip()
    {
        if (haveOpenCashTips != null) haveOpenCashTips.Content = GetHaveOpenCashTips();
        if (isAbroad || haveOpenGetCashImg == null) return;
        bool short_ = cashLimit - playerMoney > 0;
        haveOpenGetCashImg.Color = new Color(1, 1, 1, short_ ? 180f / 255f : 1f);
    }

    public void SetCashLimit(int limit)
    {
        cashLimit = limit;
        string text = limit.ToString(CultureInfo.InvariantCulture);
        if (isAbroad)
        {
            SetText(fillInfoCashTips, RedPacketTexts.Localized("cashLimit", text));
            SetText(cashNoEnoughTips, RedPacketTexts.Localized("cashLimit", text));
            SetText(recordInfoCashLimitTips, RedPacketTexts.Localized("jine", text));
        }
        else
        {
            SetText(fillInfoCashTips, RedPacketTexts.Localized("cn_withdraw_amount", text));
            SetText(cashNoEnoughTips, RedPacketTexts.Localized("cn_limit", text + ".00"));
            SetText(recordInfoCashLimitTips, RedPacketTexts.Localized("cn_amount", text));
        }
        RefreshHaveOpenCashTip();
    }

    private static void SetText(Text? text, string content)
    {
        if (text != null) text.Content = content;
    }

    /// <summary>The withdraw button: the form once the balance reaches the limit, otherwise the notice.</summary>
    public void OpenCashTips()
    {
        ScreenKit.Click();
        if (GetPlayerMoney() >= cashLimit || !isLoginSuccess)
        {
            ShowForm(fillInfo);
            return;
        }
        if (cashTips == null) return;
        ShowForm(null);
        cashTips.SetActive(true);
        if (cashTips.Transform.ChildCount > 0) ShowPanel(cashTips.Transform.GetChild(0).SceneObject);
    }

    public void CloseCashTips()
    {
        ScreenKit.Click();
        var notice = cashTips;
        if (notice == null) return;
        if (notice.Transform.ChildCount == 0) { notice.SetActive(false); FormClosed(); return; }
        HidePanel(notice.Transform.GetChild(0).SceneObject, () => { notice.SetActive(false); FormClosed(); });
    }

    /// <summary>The balance panel a form replaced, shown again when the last form closes.</summary>
    private SceneObject? coveredByForm;

    /// <summary>
    /// One panel at a time: a form (or, with none given, the notice) replaces whatever panel shows, and the
    /// balance panel comes back when the form is closed.
    /// </summary>
    private void ShowForm(SceneObject? form)
    {
        if (haveOpen != null && haveOpen.ActiveSelf)
        {
            coveredByForm = haveOpen;
            haveOpen.SetActive(false);
        }
        foreach (var other in new[] { fillInfo, SubInfo, cashRecord, cashTips })
            if (other != null && other != form && other.ActiveSelf) other.SetActive(false);
        if (form != null) ShowPanel(form);
    }

    private void FormClosed()
    {
        foreach (var form in new[] { fillInfo, SubInfo, cashRecord, cashTips })
            if (form != null && form.ActiveSelf) return;
        var back = coveredByForm;
        coveredByForm = null;
        if (back != null && back.IsAlive) ShowPanel(back);
    }

    /// <summary>The form's submit button. Each failed check ends with a tip.</summary>
    public void OnSubInfoHandle()
    {
        ScreenKit.Click();
        if (isHaveSub) return;
        string name = nameInput?.Text.Trim() ?? "";
        string account = acountInput?.Text.Trim() ?? "";
        string phone = phoneInput?.Text.Trim() ?? "";
        if (name.Length == 0)
        {
            TipsManager.ShowTips(LanguageLocalizationManager.GetInstance()?.GetString("shuruxingming") ?? "");
            return;
        }
        if (account.Length == 0)
        {
            TipsManager.ShowTips(isAbroad ? LanguageLocalizationManager.GetInstance()?.GetString("shuruzhanghao") ?? "" : Loc.T("cn_enter_account"));
            return;
        }
        if (isAbroad) phone = OverseasPhone;
        else if (phone.Length == 0)
        {
            TipsManager.ShowTips(Loc.T("shurushoujihao"));
            return;
        }
        else if (phone.Length != PhoneLength)
        {
            TipsManager.ShowTips(Loc.T("shoujihaocuowu"));
            return;
        }

        isHaveSub = true;
        DebugLog("Withdrawal request for account " + RedPacketTexts.Mask(account));
        // The amount by the rule the server checks; the key stays until an answer comes, so a press after a lost
        // reply cannot make a second order.
        pendingCashKey ??= Guid.NewGuid().ToString("N");
        Send(new CGCashTrigger
            {
                cashNum = Rebound.Protocol.WithdrawalRule.RequestedCents(cashLimit * 100L) / 100f, aliPayAccount = account,
                phoneNumber = phone, realName = name, cashKey = pendingCashKey,
            },
            reply => ReceiveCashTrigger((GCCashTrigger)reply));
    }

    private void ReceiveCashTrigger(GCCashTrigger reply)
    {
        SetPlayerMoney(reply.surplusCash, false);
        isHaveSub = false;
        pendingCashKey = null;
        if (reply.isCash)
        {
            ShowForm(SubInfo);
            string account = acountInput?.Text.Trim() ?? "";
            SetText(acountText, RedPacketTexts.Mask(account) + (isAbroad ? "" : Loc.T("cn_bound")));
            SetText(idText, OrderId(reply.uuid));
        }
        else TipsManager.ShowTips(reply.TIP ?? "");
        RefreshState();
        SetText(haveOpenTitle, Loc.T("gongxihuode"));
        haveOpenGetCashTitle?.SceneObject.SetActive(true);
        SetText(allRedNum, RedPacketTexts.OverseasBalanceLine(GetPlayerMoney()));
        RequestCashRecord();
    }

    /// <summary>First eight characters of the server's order id, then the player id; throws for a short id.</summary>
    private string OrderId(string? uuid)
    {
        if (uuid == null || uuid.Length < OrderIdLength) throw new FormatException("order id shorter than " + OrderIdLength);
        return uuid[..OrderIdLength] + playerId.ToString(CultureInfo.InvariantCulture);
    }

    public void RequestCashRecord() => Send(new CGCashRecord(), reply => ReceiveCashRecord((GCCashRecord)reply));

    private void ReceiveCashRecord(GCCashRecord reply)
    {
        lastCashRecord ??= new CashRecord();
        long millis = long.Parse(reply.createTime ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
        // The server's times are shown in its own zone, UTC+8.
        lastCashRecord.cashDate = new DateTime(1970, 1, 1, 8, 0, 0).AddMilliseconds(millis).ToString(CultureInfo.InvariantCulture);
        lastCashRecord.cashNum = reply.cashNum;
        lastCashRecord.cashID = OrderId(reply.uuid);
        lastCashRecord.status = reply.status ?? "";
        RefreshState();
    }

    public void OpenCashRecord()
    {
        ScreenKit.Click();
        if (lastCashRecord == null) return;
        ShowForm(cashRecord);
        SetText(recordID, RedPacketTexts.Localized("dingdanhao", lastCashRecord.cashID));
        SetText(recordDate, RedPacketTexts.Localized("riqi", lastCashRecord.cashDate) + RedPacketTexts.RecordStatus(lastCashRecord.status, isAbroad));
        SetText(recordCashNum, RedPacketTexts.Localized("jine", cashLimit.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>Close buttons of the form, the confirmation and the record panel.</summary>
    public void CloseInfo()
    {
        ScreenKit.Click();
        foreach (var panel in new[] { fillInfo, SubInfo, cashRecord })
        {
            if (panel == null || !panel.ActiveSelf) continue;
            var p = panel;
            HidePanel(p, () => { p.SetActive(false); FormClosed(); });
        }
    }
}
