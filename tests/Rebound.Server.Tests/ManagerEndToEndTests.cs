// The cash-reward manager on a headless frame loop against the real server: its login, an offer and an
// opened packet all travel through the protocol, and the manager takes the replies from the queue itself.
using System.Diagnostics;
using Rebound.Engine;
using Rebound.Engine.Hosting;
using Rebound.Engine.Platform;
using TavoGames.Config;
using tavo;

namespace Rebound.Server.Tests;

/// <summary>
/// Runs the cash-reward manager in a headless host against a live server and checks what reaches
/// its public state. NewHost resets the static store and protocol state and adds a manager; Init
/// then starts the login, and RunUntil turns frames until a reply has been taken in. A test must
/// wait for the connection before asking for an offer, and for the offer before opening it. Each
/// ends by destroying the manager, running a frame and resetting NetworkManager, because that state
/// outlives the test.
/// </summary>
public class ManagerEndToEndTests
{
    private sealed class QuietListener : RedPacketListener
    {
        /// <summary>
        /// Stays null until the login reply has been handled, so a test reads it after the manager
        /// reports its connection.
        /// </summary>
        public GCLogin? Login;
        public int Opens;
        public void onOpen() => Opens++;
        public void onInitSuccess(GCLogin gcLogin) => Login = gcLogin;
        public void onRedPacketOpenCount() { }
        public void onRedPacketCloseCount() { }
        public void onShowWaitOpen() { }
        public void onCloseWaitOpen() { }
    }

    /// <summary>
    /// Replies are handled during frames, so waiting without running them would get nowhere. The
    /// limit is in real seconds, not the server's clock; false means that the time ran out. The
    /// short sleep leaves the network time to answer between frames.
    /// </summary>
    private static bool RunUntil(HeadlessHost host, Func<bool> done, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            host.RunFrame();
            if (done()) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    /// <summary>A fresh store, protocol state and headless loop with a cash-reward manager in it.</summary>
    private static HeadlessHost NewHost(out RedEnvelopeManager manager)
    {
        // The old state is cleared before the host exists, so neither the host nor the manager
        // starts with another test's device or session.
        PreferenceStore.Current = PreferenceStore.InMemory();
        NetworkManager.Reset();
        CGBase.SessionOverride = null;
        var host = new HeadlessHost();
        host.RunFrame();
        manager = new SceneObject("RedEnvelopeManager", null, null, host.World).AddComponent<RedEnvelopeManager>();
        // A frame with the manager in the scene, so that callers receive one the loop has already
        // processed.
        host.RunFrame();
        return host;
    }

    [Fact]
    public async Task TheManagerLogsInIsOfferedAPacketAndCreditsIt()
    {
        await using var server = ServerFixture.Start(o => o.PacketAmountsCents = [88]);
        using var host = NewHost(out var manager);
        var listener = new QuietListener();
        // Messages may be logged off the test's thread, hence a concurrent queue.
        var logged = new System.Collections.Concurrent.ConcurrentQueue<string>();
        void Keep(LogEntry e) => logged.Enqueue(e.Message);
        // Subscribed before Init so that the login reply is caught. Log.Message is static, so the
        // finally block removes the handler again.
        Log.Message += Keep;
        try
        {
            manager.Init(new RedPacketConfig { isOpenRedEnvelope = true, redPacketServerUrl = [server.BaseUrl], debugOn = true }, listener);

            Assert.True(RunUntil(host, () => manager.isConnectServer()));
            Assert.Equal(30, listener.Login?.cashLimit);
            // The debug log shows the login reply, but not the device's secret.
            var secret = Convert.ToBase64String(DeviceCredentials.Secret()!);
            // Proves that the reply was really logged; without it the next check would pass on an
            // empty log.
            Assert.Contains(logged, l => l.Contains("deviceSecret"));
            Assert.DoesNotContain(logged, l => l.Contains(secret));

            manager.CheckRedPacket();
            Assert.True(RunUntil(host, () => manager.IsHaveRedCash));

            manager.OpenRedPacket();
            Assert.True(RunUntil(host, () => manager.GetPlayerMoney() > 0));
            // The packet of 88 cents shows as 0.88, and opening it uses up the offer, as the next
            // line checks.
            Assert.Equal(0.88f, manager.GetPlayerMoney());
            Assert.False(manager.IsHaveRedCash);
        }
        finally
        {
            Log.Message -= Keep;
            // Destruction is followed by a frame so that the loop can carry it out before the
            // protocol state is reset.
            manager.SceneObject.Destroy();
            host.RunFrame();
            NetworkManager.Reset();
        }
    }

    [Fact]
    public async Task APacketAfterAVideoCarriesTheVideosTicketWhereTheServerAsksForOne()
    {
        await using var server = ServerFixture.Start(o =>
        {
            o.PacketAmountsCents = [88]; o.PacketCooldownSeconds = 0; o.RequireVideoTicket = true; o.VideoSeconds = 15;
        });
        using var host = NewHost(out var manager);
        Action? videoClosed = null;
        // Instead of showing a video, the listener keeps the continuation. The test can then
        // decide when the video ends, and a null tells that none was asked for.
        var listener = new BrickRedPacketListener { ShowRewardVideo = (_, then) => videoClosed = then };
        try
        {
            manager.Init(new RedPacketConfig { isOpenRedEnvelope = true, redPacketServerUrl = [server.BaseUrl] }, listener);
            Assert.True(RunUntil(host, () => manager.isConnectServer()));
            // The balances expected after each packet: 88 cents, then 2 × 88 = 176.
            foreach (var expected in new[] { 0.88f, 1.76f })
            {
                server.Clock.Advance(TimeSpan.FromMinutes(1));   // past the manager's interval between offers
                manager.CheckRedPacket();
                Assert.True(RunUntil(host, () => manager.IsHaveRedCash));
                listener.onOpen();               // the first packet opens at once; the second after a video
                // Null in the first round, where the packet opens without a video, and set by
                // onOpen in the second.
                if (videoClosed != null)
                {
                    // A condition that is never met simply runs frames for half a second. The
                    // request must reach the server before its clock moves on, or the fifteen
                    // seconds would be counted from the later time and the ticket refused.
                    RunUntil(host, () => false, 0.5);   // the ticket's reply
                    server.Clock.Advance(TimeSpan.FromSeconds(15));
                    videoClosed();
                }
                Assert.True(RunUntil(host, () => manager.GetPlayerMoney() >= expected), $"balance {manager.GetPlayerMoney()}, expected {expected}");
            }
            // Without this the test would also pass if both packets had opened with no video.
            Assert.NotNull(videoClosed);
        }
        finally
        {
            manager.SceneObject.Destroy();
            host.RunFrame();
            NetworkManager.Reset();
        }
    }

    [Fact]
    public async Task The_wheel_spins_through_the_server_once_the_feature_is_connected()
    {
        await using var server = ServerFixture.Start();
        using var host = NewHost(out var manager);
        try
        {
            manager.Init(new RedPacketConfig { isOpenRedEnvelope = true, redPacketServerUrl = [server.BaseUrl] }, new QuietListener());
            Assert.True(RunUntil(host, () => manager.isConnectServer()));
            // Done after the connection stands, since spins are now sent through this manager. The
            // service is static, hence the Reset in the finally block.
            ServerWheelSpinService.Use(manager);

            WheelSpinReply? reply = null;
            WheelServices.SpinService.RequestSpin([], r => reply = r);
            Assert.True(RunUntil(host, () => reply != null));
            Assert.InRange(reply!.areaID, 1, 8);
            Assert.Equal(4, reply.surplusTurntableNum);
            // The spins left must reach the stored player data too, not just the caller of the
            // spin.
            Assert.Equal(4, PlayerDataManager.Instance.surplusTurntableNum);
        }
        finally
        {
            WheelServices.Reset();
            manager.SceneObject.Destroy();
            host.RunFrame();
            NetworkManager.Reset();
        }
    }
}
