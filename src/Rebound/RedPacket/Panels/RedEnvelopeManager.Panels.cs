// What the player sees of the cash-reward feature: the balance and packet buttons, the offer panel and the
// opened-packet panel, with their show and hide animations. Element fields are set by the layout; the ones
// the layout may leave out are checked before use.
using System.Numerics;
using Rebound.Engine;
using Rebound.Engine.Tweening;
using Rebound.Engine.UI;

public partial class RedEnvelopeManager
{
    public const float showAnimDuration = 0.5f;
    public const float hideAnimDuration = 0.2f;
    public const float closeBtnShowDelay = 2f;

    public SceneObject? RedEnvelope;
    public SceneObject? mask;
    public SceneObject? getCash;
    public Text? cashNum;
    public SceneObject? getAD;
    public SceneObject? haveOne;
    public SceneObject? waitOpen;
    public Text? waitOpenDesc;
    public Button? waitOpenClickButton;
    public SceneObject? waitOpenClose;
    public SceneObject? haveOpen;
    public Text? currRedNum;
    public Text? allRedNum;
    public Text? haveOpenCashTips;
    public Text? haveOpenTitle;
    public Text? haveOpenGetCashTitle;
    public Image? haveOpenGetCashImg;

    private bool isAbroad;
    private bool isCN;
    private Sequence? openButtonPulse;
    private Sequence? packetWobble;

    public bool IsAbroad => isAbroad;

    /// <summary>Creation: everything hidden, the open button wired, the animations built.</summary>
    private void SetUpPanels()
    {
        foreach (var panel in new[] { fillInfo, SubInfo, cashTips, haveOne, waitOpen, haveOpen, getAD, getCash, cashRecord })
            panel?.SetActive(false);
        haveOpenCashTips?.SceneObject.SetActive(false);
        mask?.SetActive(false);
        BuildOpenButtonPulse();
        waitOpenClickButton?.OnClick.AddListener(() => { ScreenKit.Click(); WaitOpenHandler(); });
        SetUpGetPacketEffect();
        BuildPacketWobble();
    }

    private void BuildOpenButtonPulse()
    {
        if (waitOpenClickButton == null) return;
        var t = waitOpenClickButton.Transform;
        openButtonPulse = Tween.Sequence()
            .Append(t.ScaleTo(new Vector3(1.2f, 0.8f, 1), 0.4f).SetEase(Ease.InBack))
            .Append(t.ScaleTo(new Vector3(0.8f, 1.2f, 1), 0.4f).SetEase(Ease.InBack))
            .Append(t.ScaleTo(new Vector3(1.15f, 0.85f, 1), 0.3f).SetEase(Ease.InBack))
            .Append(t.ScaleTo(new Vector3(0.85f, 1.15f, 1), 0.3f).SetEase(Ease.InBack))
            .Append(t.ScaleTo(Vector3.One, 0.2f).SetEase(Ease.OutBack))
            .SetLoops(-1).SetUpdate(true).SetLink(waitOpenClickButton.SceneObject).SetAutoPlay(false);
        openButtonPulse.Pause();
    }

    private void StartOpenButtonPulse() => openButtonPulse?.Play();

    private void BuildPacketWobble()
    {
        var icon = getAD?.Transform.Find("Icon");
        if (icon == null) return;
        var wobble = Tween.Sequence();
        foreach (float angle in new[] { -30f, 15f, -30f, 15f, -30f, 15f, -11f })
            wobble.Append(icon.LocalRotateTo(angle, 0.05f));
        packetWobble = wobble.AppendInterval(1f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetLink(icon.SceneObject).SetAutoPlay(false);
        packetWobble.Pause();
    }

    private void PlayWobble() => packetWobble?.Play();

    private void PauseWobble() => packetWobble?.Pause();

    private static void ShowPanel(SceneObject? panel)
    {
        if (panel == null) return;
        panel.SetActive(true);
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        panel.Transform.ScaleTo(1f, showAnimDuration).SetEase(Ease.OutBack).SetUpdate(true).SetLink(panel);
    }

    private static void HidePanel(SceneObject? panel, Action? whenHidden)
    {
        if (panel == null) return;
        panel.Transform.LocalScale = Vector3.One;
        panel.Transform.ScaleTo(0.1f, hideAnimDuration).SetEase(Ease.InBack).SetUpdate(true).SetLink(panel)
            .OnComplete(whenHidden);
    }

    /// <summary>Overseas mode: dollar amounts and the localized texts.</summary>
    public void SetIsBoard()
    {
        isAbroad = true;
        RefreshWaitOpenDesc();
        SetCashLimit(cashLimit);
    }

    /// <summary>True on level select (the chip goes back to its place there), false in a game (which places it).</summary>
    public void SetIsNeedShowCashBtn(bool state)
    {
        if (state) PlaceChip(RedEnvelopeLayout.ChipHomeAnchor, RedEnvelopeLayout.ChipHomeAnchor, new Vector2(0.5f, 0.5f), RedEnvelopeLayout.ChipHome);
        RefreshState();
    }

    /// <summary>
    /// Puts the balance and packet buttons on <paramref name="pointIcon"/>'s spot, taking its anchors, pivot and
    /// anchored position: the marker's screen and the chip both cover the window, so the chip keeps that spot
    /// when the window changes size.
    /// </summary>
    public void SetIconPosition(RectTransform pointIcon, int style = 0) =>
        PlaceChip(pointIcon.AnchorMin, pointIcon.AnchorMax, pointIcon.Pivot, pointIcon.AnchoredPosition);

    private void PlaceChip(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position)
    {
        foreach (var button in new[] { getCash, getAD })
        {
            if (button == null) continue;
            var rt = button.Rect();
            rt.Set(anchorMin, anchorMax, pivot, position, rt.SizeDelta);
        }
    }

    /// <summary>One spot, one button: the waiting packet when there is one, the balance otherwise.</summary>
    public void RefreshState()
    {
        if (!isInit) return;
        getAD?.SetActive(false);
        getCash?.SetActive(false);
        if (isHaveRedCash)
        {
            getAD?.SetActive(true);
            PlayWobble();
        }
        else getCash?.SetActive(true);
        if (cashNum != null) cashNum.Content = RedPacketTexts.BalanceButton(isAbroad, GetPlayerMoney());
        cashRecordBtn?.SetActive(lastCashRecord != null);
    }

    private void RefreshWaitOpenDesc()
    {
        if (waitOpenDesc == null) return;
        waitOpenDesc.Content = RedPacketTexts.OfferText(isCN, Store.GetInt(RedPacketKeys.OpenAllCount, 0));
    }

    public void ShowWaitOpen()
    {
        ChangeMaskState(true);
        RefreshWaitOpenDesc();
        ShowPanel(waitOpen);
        if (waitOpenClose != null)
        {
            var close = waitOpenClose;
            close.SetActive(false);
            // The close button comes late so that the offer is seen before it can be dismissed.
            World.Delay(closeBtnShowDelay, () => { if (close.IsAlive && waitOpen != null && waitOpen.ActiveSelf) close.SetActive(true); }, unscaled: true);
        }
        haveOpen?.SetActive(false);
        PlayWobble();
        RefreshState();
        redPacketListener?.onShowWaitOpen();
    }

    public void ShowHaveOneAnim()
    {
        if (haveOne == null || getAD == null)
        {
            PlayWobble();
            return;
        }
        var t = haveOne.Transform;
        t.LocalPosition = new Vector3(0, 452, 0);
        t.LocalScale = Vector3.One;
        haveOne.SetActive(true);
        var target = getAD.Transform.Position;
        Tween.Sequence()
            .Append(t.LocalMoveTo(new Vector3(0, 252, 0), 0.5f))
            .AppendInterval(0.5f)
            .Append(t.ScaleTo(0.3f, 0.5f))
            .Join(t.MoveTo(target, 0.5f))
            .SetUpdate(true).SetLink(haveOne)
            .OnComplete(() =>
            {
                haveOne.SetActive(false);
                ChangeMaskState(false);
                PlayWobble();
            });
    }

    public void ShowHaveOpen(float moneyNum)
    {
        PauseWobble();
        ChangeMaskState(true);
        var offer = waitOpen;
        if (offer != null && offer.ActiveSelf) HidePanel(offer, () => offer.SetActive(false));
        ShowPanel(haveOpen);
        float balance = GetPlayerMoney();
        if (currRedNum != null)
            currRedNum.Content = isAbroad ? "+$" + RedPacketTexts.General(moneyNum) : RedPacketTexts.Localized("yuan_amount", RedPacketTexts.General(moneyNum));
        if (allRedNum != null)
        {
            allRedNum.Content = isAbroad
                ? RedPacketTexts.OverseasBalanceLine(balance)
                : "<color=#FDD7AE><size=80>" + RedPacketTexts.General(balance) + "</size></color>";
            allRedNum.Transform.LocalPosition = isAbroad ? new Vector3(0, 312, 0) : new Vector3(0, 14, 0);
        }
        currRedNum?.SceneObject.SetActive(true);
        // The balance view renames the panel; an opened packet must not inherit that title.
        if (!isAbroad)
        {
            if (haveOpenTitle != null) haveOpenTitle.Content = Loc.T("gongxihuode");
            haveOpenGetCashTitle?.SceneObject.SetActive(true);
        }
        RefreshState();
    }

    /// <summary>The balance button: the waiting packet first, otherwise the balance panel.</summary>
    public void GetCashHandler()
    {
        ScreenKit.Click();
        if (getAD != null && getAD.ActiveSelf)
        {
            ShowWaitOpen();
            return;
        }
        ChangeMaskState(true);
        ShowPanel(haveOpen);
        currRedNum?.SceneObject.SetActive(false);
        float balance = GetPlayerMoney();
        if (isAbroad)
        {
            if (allRedNum != null) allRedNum.Content = RedPacketTexts.OverseasBalanceLine(balance);
        }
        else
        {
            if (haveOpenTitle != null) haveOpenTitle.Content = Loc.T("hongbaoyue");
            haveOpenGetCashTitle?.SceneObject.SetActive(false);
            if (allRedNum != null) allRedNum.Content = "<color=#A05614><size=120>" + RedPacketTexts.General(balance) + "</size></color>";
        }
        if (allRedNum != null) allRedNum.Transform.LocalPosition = isAbroad ? new Vector3(0, 96, 0) : new Vector3(0, 303, 0);
    }

    public void GetADHandler()
    {
        ScreenKit.Click();
        ShowWaitOpen();
    }

    /// <summary>Whether a panel still shows, so the backdrop must stay (one may open while another hides).</summary>
    private bool AnyPanelShown()
    {
        foreach (var panel in new[] { waitOpen, haveOpen })
            if (panel != null && panel.ActiveSelf && panel.Transform.LocalScale.X >= 0.5f) return true;
        return false;
    }

    /// <summary>Close buttons of the offer and opened panels; closing the offer counts as a decline.</summary>
    public void CloseRedEnvelope()
    {
        ScreenKit.Click();
        var opened = haveOpen;
        if (opened != null && opened.ActiveSelf)
        {
            HidePanel(opened, () =>
            {
                opened.SetActive(false);
                if (!AnyPanelShown()) ChangeMaskState(false);
                if (isHaveGetRedPacket && redPacketConfig != null && redPacketConfig.showGetEffect)
                {
                    DebugLog("显示红包领取特效");
                    ShowGetPacketEffect();
                }
                isHaveGetRedPacket = false;
            });
        }
        var offer = waitOpen;
        if (offer != null && offer.ActiveSelf)
        {
            HidePanel(offer, () =>
            {
                offer.SetActive(false);
                if (!AnyPanelShown()) ChangeMaskState(false);
            });
            CountDecline();
        }
        RefreshState();
    }
}
