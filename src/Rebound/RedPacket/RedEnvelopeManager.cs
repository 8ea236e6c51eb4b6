// The cash-reward feature's manager: start-up and login, the table of reply handlers and the one-reply-per-frame
// processing of server replies. Offers, balance and panels live in the other parts of this partial class.
using System.Text;
using Rebound.Engine;
using TavoGames.Config;
using tavo;

public partial class RedEnvelopeManager : Component
{
    public const int RequestTimeout = 5000;
    public const string NetworkErrorTip = "wangluoshibai";

    private static readonly WorldLocal<RedEnvelopeManager?> instanceSlot = new();
    public static RedEnvelopeManager? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    /// <summary>The server base address chosen at the last <see cref="Init"/>.</summary>
    public string? url;

    private RedPacketConfig? redPacketConfig;
    private bool isInit;
    private RedPacketListener? redPacketListener;
    private bool isLoginSuccess;
    private int playerId;
    private readonly Dictionary<string, Action<GCBase>> _messagesEventDic = new();
    private Action? networkErrorHandler;

    /// <summary>
    /// How a request leaves with its reply handler. The default is the protocol's own path; tests swap in a
    /// recorder and feed replies through the protocol's queue.
    /// </summary>
    public Action<CGBase, Action<GCBase>> RequestSender { get; set; } =
        (request, handler) => request.SendMessage(RequestTimeout).AddMessageEvent(handler);

    public RedPacketConfig? Config => redPacketConfig;
    public bool IsInit => isInit;
    public bool IsLoginSuccess => isLoginSuccess;
    public int PlayerId => playerId;

    protected override void OnAwake()
    {
        // The newest instance wins: a screen that brings its own layout replaces the one before it.
        if (Instance != null && Instance != this && Instance.IsAlive) Instance.SceneObject.Destroy();
        Instance = this;
        isCN = tavo.LanguageLocalizationManager.IsChinese;
        SetUpPanels();
        tavo.LanguageLocalizationManager.LanguageChanged += OnLanguageChanged;
    }

    /// <summary>A language switch rewords the offer, the limit tips and the balance button at once.</summary>
    private void OnLanguageChanged()
    {
        if (!IsAlive)
        {
            tavo.LanguageLocalizationManager.LanguageChanged -= OnLanguageChanged;
            return;
        }
        isCN = tavo.LanguageLocalizationManager.IsChinese;
        if (waitOpenDesc != null) RefreshWaitOpenDesc();
        SetCashLimit(cashLimit);
        if (cashNum != null) cashNum.Content = RedPacketTexts.Localized("多少钱", RedPacketTexts.General(GetPlayerMoney()));
    }

    protected override void OnDestroy()
    {
        tavo.LanguageLocalizationManager.LanguageChanged -= OnLanguageChanged;
        if (networkErrorHandler != null) NetworkManager.errorHandlerAction.Remove(networkErrorHandler);
        if (Instance == this) Instance = null;
    }

    public void Init(RedPacketConfig? config, RedPacketListener? listener)
    {
        redPacketConfig = config;
        if (config == null || !config.isOpenRedEnvelope) return;
        var urls = config.redPacketServerUrl;
        if (urls == null || urls.Length == 0)
        {
            // The feature cannot reach any server; staying off is better than sending to "/login/v2".
            Log.Error("redPacketServerUrl is empty; cash rewards stay off");
            return;
        }
        url = urls[Rng.Shared.Range(0, urls.Length)];

        if (config.isAbroad) SetIsBoard();
        else StartOpenButtonPulse();

        if (isInit) return;
        redPacketListener = listener;
        NetworkManager.Init();
        isInit = true;
        networkErrorHandler = OnNetworkError;
        NetworkManager.errorHandlerAction.Add(networkErrorHandler);
        getCash?.SetActive(true);
        SendLoginMsg();
        RefreshState();
    }

    public void Show() => RedEnvelope?.SetActive(true);

    public void Hide() => RedEnvelope?.SetActive(false);

    public bool isConnectServer() => playerId != 0;

    private void OnNetworkError()
    {
        TipsManager.ShowTips(Loc.T(NetworkErrorTip));
        isHaveSub = false;
    }

    public void SendLoginMsg() => Send(new CGLogin(), reply => LoginHandle((GCLogin)reply));

    private void LoginHandle(GCLogin gcLogin)
    {
        playerId = gcLogin.id;
        isLoginSuccess = true;
        isHaveRedCash = gcLogin.hasRedPacket;
        if (haveOpenCashTips != null) haveOpenCashTips.SceneObject.SetActive(true);
        SetPlayerMoney(gcLogin.sumCash, false);
        if (gcLogin.cashLimit != 0) SetCashLimit(gcLogin.cashLimit);
        Log.Info("Red packet player id: " + playerId);
        Store.SetString(RedPacketKeys.PlayerId, playerId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        RequestCashRecord();
        RefreshState();
        redPacketListener?.onInitSuccess(gcLogin);
    }

    private void Send(CGBase request, Action<GCBase> handler) => RequestSender(request, handler);

    /// <summary>A reply that is a text for the player or cannot be read still ends its request: a withdrawal may be tried again.</summary>
    private void AnsweredWithoutRecord(string typeName)
    {
        if (typeName == typeof(GCCashTrigger).FullName) isHaveSub = false;
    }

    public void AddMessageEvent(string receiveType, Action<GCBase> callBack) => _messagesEventDic[receiveType] = callBack;

    public void RemoveMessageEvent(string msgType)
    {
        if (!_messagesEventDic.Remove(msgType)) Log.Error("找不到key");
    }

    /// <summary>Writes <paramref name="line"/> only while the settings ask for debug output.</summary>
    public void DebugLog(string line)
    {
        if (redPacketConfig != null && redPacketConfig.debugOn) Log.Info(line);
    }

    protected override void OnUpdate()
    {
        if (!isInit || !NetworkManager.HasBufferedMessage()) return;
        var message = NetworkManager.GetBufferedMessage();
        if (message != null) HandleReply(message.Type, message.Payload);
    }

    /// <summary>One server reply: a tip for the player, or a reply record handed to its registered handler.</summary>
    public void HandleReply(string typeName, byte[] payload)
    {
        string text = Encoding.UTF8.GetString(payload);
        DebugLog("收到服务器消息" + typeName);
        DebugLog("收到服务器消息" + DeviceCredentials.Redact(text));
        if (RedPacketReplies.TryGetTip(text, out var tip))
        {
            if (tip.Length > 0) TipsManager.ShowTips(tip);
            AnsweredWithoutRecord(typeName);
            return;
        }
        try
        {
            var reply = RedPacketReplies.Parse(typeName, text);
            if (_messagesEventDic.TryGetValue(typeName, out var handler)) handler(reply);
        }
        catch (Exception e)
        {
            AnsweredWithoutRecord(typeName);
            Log.Error("捕获到消息错误,类型为:" + typeName + "\n" + e.Message);
        }
    }
}
