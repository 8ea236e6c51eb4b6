// The lucky wheel: eight sectors of diamonds and props. A spin asks the spin service for a result, turns the
// wheel for three seconds onto the sector it chose, then pays the reward. Each opening starts idle.
using System.Collections;
using System.Globalization;
using Rebound.Engine;
using Rebound.Engine.Tweening;
using Rebound.Engine.UI;
using TavoGames.Config;
using tavo.uiframework;

public class WheelWindow : WindowBase
{
    public const float TurnSeconds = 3f;
    public const float LightSeconds = 0.75f;
    /// <summary>From this cash balance on, each spin first needs a rewarded video.</summary>
    public const float VideoBalance = 0.5f;
    public const string VideoPlacement = "Wheel";
    public const string NoSpinsTip = "wheel_no_spins";
    public const int SpinsPerDay = 5;

    public WheelCtrl wheelCtrl = null!;
    public OtherConfiguration table = new();

    public bool isRequest;
    public bool isStart;
    public int lastResult;
    public float startAngle, finalAngle;
    public float rotateTimer;
    public float interval = 0.02f, intervalTimer = 0.2f;
    public bool lightState;
    public Tween? tipsTween;

    private List<Image> lights = new();
    private bool closed;
    /// <summary>The reward credited when the spin was decided, announced when the turn ends (null: nothing).</summary>
    private string? creditedText;
    private bool credited;

    public override void OnLoadSuccess()
    {
        base.OnLoadSuccess();
        wheelCtrl = (WheelCtrl)CtrlBase;
        var ctrl = wheelCtrl;
        WheelServices.SpinService.RefreshSpins();

        table = WheelTable.Load();
        var items = SectorItems();
        for (int i = 0; i < items.Count; i++)
        {
            if (i < table.WheelRewards.Count)
            {
                var r = table.WheelRewards[i];
                items[i].SetData(WheelTable.IconOf(r.rewardType), r.rewardDesc);
            }
            else items[i].SetData(null, "");
        }
        if (table.WheelRewards.Count > items.Count)
            Log.Warning($"The wheel shows {items.Count} sectors; {table.WheelRewards.Count - items.Count} table entries are left out.");

        lights = ctrl.lightList.GetComponentsInChildren<Image>(includeInactive: true);
        ctrl.AddUpdateAction(() => SpinStep(ctrl.World.Clock.UnscaledDeltaTime));
        ctrl.playBtn.OnClick.AddListener(OnSpinPress);
        ctrl.closeBtn.OnClick.AddListener(OnClosePress);
        ClickMaskAcion = OnClosePress;

        ctrl.StartRoutine(LightRoutine());
        ctrl.getTips.SceneObject.SetActive(false);
        RefreshCount();
    }

    /// <summary>The sectors, in the wheel's child order.</summary>
    public List<WheelItem> SectorItems()
    {
        var list = new List<WheelItem>();
        foreach (var child in wheelCtrl.wheelItemList.Transform.Children)
            if (child.SceneObject.GetComponent<WheelItem>() is { } item) list.Add(item);
        return list;
    }

    public IReadOnlyList<Image> Lights => lights;

    private IEnumerator LightRoutine()
    {
        while (true)
        {
            lightState = !lightState;
            for (int i = 1; i < lights.Count; i++)
            {
                bool odd = i % 2 == 1;
                lights[i].Sprite = odd != lightState ? wheelCtrl.HaveLightSprite : wheelCtrl.NoLightSprite;
            }
            yield return Wait.RealSeconds(LightSeconds);
        }
    }

    public void RefreshCount() =>
        wheelCtrl.countText.Bind(() => Loc.F("wheel_spins_left", PlayerDataManager.Instance.surplusTurntableNum, SpinsPerDay));

    public void OnSpinPress()
    {
        ScreenKit.Click();
        if (isRequest || isStart) return;
        if (PlayerDataManager.Instance.surplusTurntableNum <= 0)
        {
            TipsManager.ShowTips(Loc.T(NoSpinsTip));
            return;
        }
        if (WheelServices.GetPlayerMoney() < VideoBalance)
        {
            Request();
            return;
        }
        var show = WheelServices.ShowRewardVideo;
        if (show == null)
        {
            Log.Warning("A rewarded video is needed before this spin, but no video service is available.");
            return;
        }
        // The video may close after the window did, or after another spin began.
        show(VideoPlacement, () => { if (!closed && !isRequest && !isStart) Request(); });
    }

    private void Request()
    {
        isRequest = true;
        // A spin decided on the device counts the spin and credits its reward in one store transaction.
        Rebound.Engine.Platform.PreferenceStore.Current.Atomically(() => WheelServices.SpinService.RequestSpin(table.WheelRewards, OnSpinReply));
    }

    /// <summary>The answer to a spin request: count and balance first, then the turn onto the chosen sector.</summary>
    public void OnSpinReply(WheelSpinReply reply)
    {
        if (closed) return;
        PlayerDataManager.Instance.surplusTurntableNum = reply.surplusTurntableNum;
        WheelServices.SetPlayerMoney?.Invoke(reply.sumCash);
        RefreshCount();
        HideTips();
        isRequest = false;

        int s = WheelTable.SectorOfArea(reply.areaID);
        if (s < 0)
        {
            Log.Warning($"Wheel reply with area {reply.areaID} names no sector; the spin is ignored.");
            return;
        }
        lastResult = s;
        // Credited now (with the spin when it is decided here), shown when the wheel stops.
        credited = s < table.WheelRewards.Count;
        creditedText = credited ? WheelPayout.Credit(table.WheelRewards[s], announce: false) : null;
        finalAngle = WheelTable.FinalAngle(s);
        Log.Info("wheel finalAngle " + finalAngle.ToString(CultureInfo.InvariantCulture));
        rotateTimer = 0;
        isStart = true;
    }

    /// <summary>Smooth start and stop: 6t⁵ − 15t⁴ + 10t³.</summary>
    public static float Ease(float t) => t * t * t * (t * (6 * t - 15) + 10);

    /// <summary>One frame of the turn; the angle changes at most every <see cref="interval"/> seconds.</summary>
    public void SpinStep(float deltaTime)
    {
        if (!isStart) return;
        rotateTimer += deltaTime;
        intervalTimer += deltaTime;
        if (intervalTimer <= interval) return;
        intervalTimer = 0;

        var wheel = wheelCtrl.wheelItemList.Transform;
        if (rotateTimer <= TurnSeconds)
        {
            float t = rotateTimer / TurnSeconds;
            wheel.LocalRotation = startAngle + (finalAngle - startAngle) * Ease(t);
            return;
        }

        rotateTimer = TurnSeconds;
        isStart = false;
        // C#'s remainder keeps the sign, so the next turn starts within one backward turn.
        startAngle = finalAngle % 360f;
        wheel.LocalRotation = finalAngle;
        ShowTips();
        AnnounceReward();
    }

    private void AnnounceReward()
    {
        if (!credited) return;
        credited = false;
        GameSetting.PlayerDiamondChangeFEvent.BroadCastEvent();
        if (creditedText != null) TipsManager.ShowTips(WheelPayout.TipFor(creditedText));
    }

    private void ShowTips()
    {
        var tips = wheelCtrl.getTips;
        tips.SceneObject.SetActive(true);
        tipsTween?.Kill();
        tips.Color = tips.Color.WithAlpha(1f);
        tipsTween = tips.FadeTo(0.8f, 0.1f).SetLoops(10, LoopType.Yoyo);
    }

    private void HideTips()
    {
        tipsTween?.Kill();
        tipsTween = null;
        wheelCtrl.getTips.SceneObject.SetActive(false);
    }

    public void OnClosePress()
    {
        ScreenKit.Click();
        if (isStart) return;
        GameUIManager.GetInstance().CloseUI<WheelWindow>();
    }

    public override void OnClose()
    {
        base.OnClose();
        closed = true;
    }
}
