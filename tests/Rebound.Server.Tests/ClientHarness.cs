// The game's side of an exchange, headless: a frame loop that drains the main-thread queue, a fresh
// preference store, and a session that points the requests at a given server. Replies are taken from the
// reply queue one per frame, as the cash-reward manager takes them.
using System.Diagnostics;
using System.Text;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;
using Rebound.Engine;
using TavoGames.Config;
using tavo;

namespace Rebound.Server.Tests;

public sealed class ClientHarness : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public TestSession Session { get; }
    public int NetworkErrors { get; private set; }

    public ClientHarness(string serverUrl, string package = "com.rebound.test")
    {
        PreferenceStore.Current = PreferenceStore.InMemory();
        TrackingDeviceInfo.PackageIdSource = () => package;
        NetworkManager.Reset();
        Session = new TestSession(serverUrl);
        CGBase.SessionOverride = Session;
        Host.RunFrame();
        NetworkManager.Init();
        NetworkManager.errorHandlerAction.Add(() => NetworkErrors++);
    }

    /// <summary>Runs frames until a reply is queued; null when none came within <paramref name="seconds"/> of real time.</summary>
    public Message? NextReply(double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            Host.RunFrame();
            if (NetworkManager.HasBufferedMessage()) return NetworkManager.GetBufferedMessage();
            Thread.Sleep(2);
        }
        return null;
    }

    /// <summary>Runs frames for a while of real time (to show that nothing arrives).</summary>
    public void RunFor(double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds) { Host.RunFrame(); Thread.Sleep(2); }
    }

    /// <summary>Sends <paramref name="request"/> and reads its reply as <typeparamref name="T"/>, checking the reply class name.</summary>
    public T Exchange<T>(CGBase request) where T : GCBase, new()
    {
        request.SendMessage(5000);
        var reply = NextReply() ?? throw new Xunit.Sdk.XunitException($"No reply to {request.path}");
        Assert.Equal(typeof(T).FullName, reply.Type);
        return JsonRecords.FromJson<T>(Text(reply));
    }

    public static string Text(Message m) => Encoding.UTF8.GetString(m.Payload);

    public void Dispose()
    {
        CGBase.SessionOverride = null;
        NetworkManager.Reset();
        TrackingDeviceInfo.Reset();
        Host.Dispose();
    }

    public sealed class TestSession(string url) : IRedPacketSession
    {
        public string? ServerUrl { get; set; } = url;
        public RedPacketConfig? Settings { get; set; } = new() { debugOn = true };
        public bool Connected { get; set; } = true;
        public int Logins { get; private set; }
        public Dictionary<string, Action<GCBase>> Handlers { get; } = new();

        public bool isConnectServer() => Connected;

        public void SendLoginMsg()
        {
            Logins++;
            new CGLogin().SendMessage(5000);
        }

        public void AddMessageEvent(string receiveType, Action<GCBase> callBack) => Handlers[receiveType] = callBack;
    }
}
