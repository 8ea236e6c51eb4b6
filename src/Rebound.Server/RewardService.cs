// The reward policy: registers devices at their first request, grants packets no more often than the
// cool-down and the daily cap allow, credits opened packets from a fixed schedule (after a rewarded video's
// ticket where that is required), takes withdrawals that pass every check (once per client key), and
// decides wheel spins (RewardService.Wheel.cs). Each operation is one store transaction that locks the
// device's row first, so the answers are the same whichever server instance gives them.
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Rebound.Protocol;

namespace Rebound.Server;

/// <summary>One request as the policy sees it: who sent it, and what the signature check needs.</summary>
public sealed record RewardCall(string Udid, string Package, string Method, string Path, byte[] Body, string? Signature, string Address = "");

public sealed partial class RewardService
{
    private const long DayMs = 86_400_000;
    /// <summary>Below this balance the game opens a packet without a video, so no ticket is asked for.</summary>
    public const long NoVideoBelowCents = 50;
    public const int MaxClientKeyLength = 64;
    public const string NoPacketTip = "当前没有可领取的红包";
    public const string WatchVideoTip = "请先看完视频再领取红包";

    private readonly IRewardStore store;
    private readonly RewardOptions options;
    private readonly DeviceSecrets secrets;
    private readonly WheelTableFile wheel;
    private readonly RegistrationLimit registrations;
    private readonly TimeProvider clock;
    private readonly ILogger<RewardService> log;

    public RewardService(IRewardStore store, DeviceSecrets secrets, WheelTableFile wheel, IOptions<RewardOptions> options, TimeProvider clock,
        ILogger<RewardService> log)
    {
        registrations = new RegistrationLimit(options.Value.RateLimits.RegistrationsPerAddressPerHour);
        this.store = store;
        this.secrets = secrets;
        this.wheel = wheel;
        this.options = options.Value;
        this.clock = clock;
        this.log = log;
    }

    private long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private long DayOf(long ms) => (long)Math.Floor((ms + options.DayOffsetHours * 3_600_000.0) / DayMs);

    private static float Yuan(long cents) => (float)(cents / 100m);

    public Task<RewardResult> Login(RewardCall call, LoginRequest body)
    {
        if (body.deviceudid != call.Udid || body.gamePackage != call.Package)
            return Task.FromResult(RewardResult.Refuse(400, "The body's device and package must match the request headers."));
        return WithPlayer(call, isLogin: true, (player, _) =>
        {
            if (player.SecretGeneration == 0) player.SecretGeneration = 1;
            // The secret goes out until the device has signed with it, so a lost reply costs nothing.
            string secret = player.SecretConfirmed ? "" : Convert.ToBase64String(secrets.SecretOf(player.Udid, player.SecretGeneration));
            return RewardResult.Json(new LoginReply((int)player.Id, player.HasPacket, Yuan(player.BalanceCents),
                SpinsLeft(player), options.CashLimit, secret, NowMs));
        });
    }

    public Task<RewardResult> LookAd(RewardCall call) => WithPlayer(call, false, (player, now) =>
    {
        if (!player.HasPacket && player.GrantsToday < options.MaxPacketsPerDay &&
            (player.LastGrantMs == null || now - player.LastGrantMs.Value >= options.PacketCooldownSeconds * 1000L))
        {
            player.HasPacket = true;
            player.LastGrantMs = now;
            player.GrantsToday++;
        }
        return RewardResult.Json(new LookAdReply(player.HasPacket));
    });

    /// <summary>A rewarded video starts: a ticket that an opened packet may present once the video has run its length.</summary>
    public Task<RewardResult> StartVideo(RewardCall call) => WithPlayer(call, false, (player, now) =>
    {
        if (!player.HasPacket) return RewardResult.Tip(NoPacketTip);
        player.VideoTicket = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        player.VideoReadyMs = now + options.VideoSeconds * 1000L;
        return RewardResult.Json(new VideoStartReply(player.VideoTicket, options.VideoSeconds));
    });

    public Task<RewardResult> OpenPacket(RewardCall call, CashRequest body) => WithPlayer(call, false, (player, now) =>
    {
        if (!player.HasPacket) return RewardResult.Tip(NoPacketTip);
        bool needsVideo = options.RequireVideoTicket && player.BalanceCents >= NoVideoBelowCents;
        bool ticketGood = player.VideoTicket != null && body.videoTicket == player.VideoTicket && now >= player.VideoReadyMs;
        if (needsVideo && !ticketGood) return RewardResult.Tip(WatchVideoTip);
        if (ticketGood) { player.VideoTicket = null; player.VideoReadyMs = null; }
        var amounts = options.PacketAmountsCents;
        long amount = amounts[Math.Min(player.OpenedCount, amounts.Length - 1)];
        player.BalanceCents += amount;
        player.OpenedCount++;
        player.HasPacket = false;
        return RewardResult.Json(new CashReply(Yuan(amount), Yuan(player.BalanceCents), false, false));
    });

    public Task<RewardResult> Withdraw(RewardCall call, CashTriggerRequest body)
    {
        if (body.cashKey == "") body.cashKey = null;   // the game's "no key"
        if (body.cashKey != null && !InputRules.IsIdentifier(body.cashKey, MaxClientKeyLength))
            return Task.FromResult(RewardResult.Refuse(400, "cashKey must be 1-64 printable characters."));
        return WithPlayer(call, false, async (t, player, now) =>
        {
            if (body.cashKey != null && await t.FindWithdrawalByKey(player.Id, body.cashKey) is { } earlier)
                return RewardResult.Json(new CashTriggerReply(true, Yuan(player.BalanceCents), earlier.OrderId, ""));
            var refusal = CheckWithdrawal(body, player, out long amount);
            if (refusal != null)
                return RewardResult.Json(new CashTriggerReply(false, Yuan(player.BalanceCents), "", refusal));
            player.BalanceCents -= amount;
            var order = new WithdrawalRow
            {
                OrderId = Guid.NewGuid().ToString("N"), PlayerId = player.Id, AmountCents = amount, RealName = body.realName!,
                Account = body.aliPayAccount!, Phone = body.phoneNumber!, CreatedMs = now, Status = "pending", ClientKey = body.cashKey,
            };
            if (!await t.AddWithdrawal(order)) throw new InvalidOperationException("Withdrawal key taken inside a locked transaction.");
            if (log.IsEnabled(LogLevel.Information))
                log.Withdrawal(order.OrderId, amount, player.Id, Masking.Account(order.Account), Masking.Name(order.RealName), Masking.Account(order.Phone));
            return RewardResult.Json(new CashTriggerReply(true, Yuan(player.BalanceCents), order.OrderId, ""));
        });
    }

    // The player-facing reason for a refusal, or null when the withdrawal may go ahead.
    private string? CheckWithdrawal(CashTriggerRequest body, PlayerRow player, out long amountCents)
    {
        amountCents = 0;
        double yuan = body.cashNum;
        if (!double.IsFinite(yuan) || yuan <= 0 || yuan > 1_000_000) return "提现金额不正确";
        double cents = Math.Round(yuan * 100, MidpointRounding.AwayFromZero);
        if (Math.Abs(cents - yuan * 100) > 1e-6 * Math.Max(1, cents)) return "提现金额不正确";
        amountCents = (long)cents;
        if (!InputRules.IsRealName(body.realName)) return "请输入正确的姓名";
        if (!InputRules.IsPaymentAccount(body.aliPayAccount)) return "请输入正确的支付宝账号";
        if (!InputRules.IsPhoneNumber(body.phoneNumber)) return "请输入正确的手机号";
        long limitCents = options.CashLimit * 100L;
        if (!WithdrawalRule.MayWithdraw(player.BalanceCents, limitCents))
            return string.Create(CultureInfo.InvariantCulture, $"红包金额达到{options.CashLimit}.00元方可提现");
        if (!WithdrawalRule.Allows(amountCents, player.BalanceCents, limitCents)) return "提现金额超过余额";
        return null;
    }

    /// <summary>The last withdrawal; an empty reply (which the game drops) when the device has made none.</summary>
    public Task<RewardResult> LastRecord(RewardCall call) => WithPlayer(call, false, async (t, player, _) =>
    {
        var w = await t.LastWithdrawal(player.Id);
        return w == null
            ? RewardResult.Empty()
            : RewardResult.Json(new CashRecordReply(w.OrderId, (int)(w.AmountCents / 100), w.CreatedMs.ToString(CultureInfo.InvariantCulture), w.Status));
    });

    private int SpinsLeft(PlayerRow p) => Math.Max(0, options.DailySpins - p.SpinsToday);

    // Day-bound counters start over on a new day.
    private void RollDays(PlayerRow p, long now)
    {
        long today = DayOf(now);
        if (p.SpinDay != today) { p.SpinDay = today; p.SpinsToday = 0; }
        if (p.GrantDay != today) { p.GrantDay = today; p.GrantsToday = 0; }
    }

    private Task<RewardResult> WithPlayer(RewardCall call, bool isLogin, Func<PlayerRow, long, RewardResult> work) =>
        WithPlayer(call, isLogin, (_, p, now) => Task.FromResult(work(p, now)));

    // Finds (or, for a device's first request, registers) the player, checks that the request is the
    // device's own, and runs the operation; the row is saved with the operation's changes unless refused.
    private Task<RewardResult> WithPlayer(RewardCall call, bool isLogin, Func<IRewardTransaction, PlayerRow, long, Task<RewardResult>> work) =>
        store.Atomically(async t =>
        {
            var now = NowMs;
            var player = await t.LockPlayer(call.Udid);
            if (player == null)
            {
                // Where unsigned devices are refused, only a login may register one (it cannot have a secret yet).
                if (!isLogin && !options.AllowUnsignedDevices) return RewardResult.Refuse(401, "Unknown device: log in first.");
                if (!registrations.TryRegister(call.Address)) return RewardResult.Tip(RateLimits.BusyTip);
                (player, bool created) = await t.LockOrAddPlayer(call.Udid, call.Package, now);
                if (created) log.RegisteredPlayer(player.Id, call.Package);
            }
            if (player.GamePackage != call.Package) return RewardResult.Refuse(403, "This device is registered with another package.");
            var denied = CheckSignature(player, call, now, isLogin);
            if (denied != null) return denied;
            RollDays(player, now);
            var result = await work(t, player, now);
            if (result.Status < 400) await t.SavePlayer(player);
            return result;
        });

    // A device with a confirmed secret must sign every request; a good signature confirms a pending secret.
    private RewardResult? CheckSignature(PlayerRow player, RewardCall call, long now, bool isLogin)
    {
        if (call.Signature != null && player.SecretGeneration > 0)
        {
            if (!RequestSignature.TryParse(call.Signature, out long signedMs, out var mac))
                return RewardResult.Refuse(401, "Malformed request signature.");
            // A login may carry any time: it changes nothing and its reply tells the device the server's time, so a
            // device whose clock is wrong can still set it right. Everything else must be fresh.
            if (!isLogin && Math.Abs(now - signedMs) > options.SignatureWindowSeconds * 1000L)
                return RewardResult.Refuse(401, "The request signature is outside its time window.");
            if (!RequestSignature.Verify(secrets.SecretOf(player.Udid, player.SecretGeneration), call.Method, call.Path, signedMs, call.Body, mac))
                return RewardResult.Refuse(401, "The request signature does not match.");
            player.SecretConfirmed = true;
            return null;
        }
        if (player.SecretConfirmed) return RewardResult.Refuse(401, "This device signs its requests: the signature is missing.");
        if (!options.AllowUnsignedDevices && !isLogin) return RewardResult.Refuse(401, "Unsigned requests are not served.");
        return null;
    }
}
