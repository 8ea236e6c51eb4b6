using System.Text;
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;
using TavoGames.Config;
using tavo;

namespace Rebound.Tests.RedPacket;

/// <summary>
/// The cash-reward layout and manager in a headless host with a recording request sender: requests are kept,
/// and replies go through the protocol's reply queue exactly as the transport delivers them, one per frame.
/// The local clock is settable.
/// </summary>
public sealed class RedPacketFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public RedEnvelopeManager Manager { get; private set; } = null!;
    public List<CGBase> Sent { get; } = new();
    public RecordingListener Listener { get; } = new();
    public List<LogEntry> Logs { get; } = new();
    public DateTime Clock { get; set; } = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly Action<LogEntry> logSink;

    public RedPacketFixture(bool chinese = true)
    {
        PreferenceStore.Current = PreferenceStore.InMemory();
        Rng.Shared = new Rng(1);
        Log.EchoToConsole = false;
        DeviceLanguage.Override = chinese ? SystemLanguage.ChineseSimplified : SystemLanguage.English;
        WallClock.Set(() => Clock);
        NetworkManager.Reset();
        Host = new HeadlessHost(draw: true);
        World.Current = Host.World;
        LocalizationTemplates.Register();
        logSink = Logs.Add;
        Log.Message += logSink;
        CreateManager();
    }

    /// <summary>A fresh layout (a restart of the screen), replacing the manager before it.</summary>
    public RedEnvelopeManager CreateManager()
    {
        Manager = RedEnvelopeLayout.Create();
        Manager.RequestSender = (request, handler) =>
        {
            Sent.Add(request);
            Manager.AddMessageEvent(request.GetReceiveType(), handler);
        };
        Host.RunFrames(2);
        return Manager;
    }

    public static RedPacketConfig Config(Action<RedPacketConfig>? change = null)
    {
        var config = new RedPacketConfig { isOpenRedEnvelope = true, redPacketServerUrl = ["http://127.0.0.1:1"] };
        change?.Invoke(config);
        return config;
    }

    /// <summary>Starts the feature and answers its login.</summary>
    public void Start(RedPacketConfig? config = null, int id = 7, float sumCash = 0, int cashLimit = 0, bool hasRedPacket = false)
    {
        Manager.Init(config ?? Config(), Listener);
        Manager.Show();
        Reply<GCLogin>($"{{\"id\":{id},\"hasRedPacket\":{Json(hasRedPacket)},\"sumCash\":{Json(sumCash)},\"surplusTurntableNum\":3,\"cashLimit\":{cashLimit}}}");
        Sent.Clear();
    }

    /// <summary>Queues a reply body for reply class <typeparamref name="T"/> and runs the frame that takes it.</summary>
    public void Reply<T>(string body) where T : GCBase => Reply(typeof(T).FullName!, body);

    public void Reply(string typeName, string body)
    {
        Enqueue(typeName, body);
        Host.RunFrame();
    }

    public static void Enqueue(string typeName, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var buffer = NetworkManager.messsageBuffer!;
        buffer.DecodeMsg(bytes, typeName, bytes.Length, buffer.messageQueue);
    }

    /// <summary>Offers a packet: a check that the server answers with "a packet waits".</summary>
    public void Offer()
    {
        Manager.CheckRedPacket();
        Assert.IsType<CGLookAd>(Sent[^1]);
        Reply<GCLookAd>("{\"hasRedPacket\":true}");
    }

    /// <summary>Opens the offered packet and answers the cash request.</summary>
    public void Credit(float redMoney, float sumCash, bool more = false)
    {
        Manager.OpenRedPacket();
        Reply<GCCash>($"{{\"redMoney\":{Json(redMoney)},\"sumCash\":{Json(sumCash)},\"hasRedPacket\":{Json(more)}}}");
    }

    public void Advance(double seconds) => Clock = Clock.AddSeconds(seconds);

    public int SentOf<T>() where T : CGBase => Sent.Count(r => r is T);

    public static string Json(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string Json(bool v) => v ? "true" : "false";

    public void Dispose()
    {
        Log.Message -= logSink;
        // Later fixtures of other areas must not find this manager as the live instance.
        if (Manager.IsAlive) Host.World.DestroyNow(Manager.SceneObject);
        Host.Dispose();
        NetworkManager.Reset();
        WallClock.Set((Func<DateTime>?)null);
        DeviceLanguage.Override = null;
        Log.EchoToConsole = true;
    }
}

/// <summary>Counts every notification the manager gives the game.</summary>
public sealed class RecordingListener : RedPacketListener
{
    public int Open, InitSuccess, OpenCount, CloseCount, ShowWaitOpen, CloseWaitOpen;
    public GCLogin? Login;
    public Action? OnOpen;

    public void onOpen() { Open++; OnOpen?.Invoke(); }
    public void onInitSuccess(GCLogin gcLogin) { InitSuccess++; Login = gcLogin; }
    public void onRedPacketOpenCount() => OpenCount++;
    public void onRedPacketCloseCount() => CloseCount++;
    public void onShowWaitOpen() => ShowWaitOpen++;
    public void onCloseWaitOpen() => CloseWaitOpen++;
}
