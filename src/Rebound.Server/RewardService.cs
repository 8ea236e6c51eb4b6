// The reward policy: registers devices at login, grants packets no more often than the cool-down and the
// daily cap allow, credits opened packets from a fixed schedule, takes withdrawals that pass every check,
// and decides wheel spins from a hash of the device, the day and the spin number, so the same history always
// gives the same results.
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;

namespace Rebound.Server;

public sealed class RewardService
{
    private const long DayMs = 86_400_000;

    private readonly RewardStore store;
    private readonly RewardOptions options;
    private readonly TimeProvider clock;
    private readonly ILogger<RewardService> log;

    public RewardService(RewardStore store, IOptions<RewardOptions> options, TimeProvider clock, ILogger<RewardService> log)
    {
        this.store = store;
        this.options = options.Value;
        this.clock = clock;
        this.log = log;
    }

    private long NowMs => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private long DayOf(long ms) => (long)Math.Floor((ms + options.DayOffsetHours * 3_600_000.0) / DayMs);

    private static float Yuan(long cents) => (float)(cents / 100m);

    public RewardResult Login(string udid, string gamePackage, LoginRequest body)
    {
        if (body.deviceudid != udid || body.gamePackage != gamePackage)
            return RewardResult.Refuse(400, "The body's device and package must match the request headers.");
        return store.Atomically(() =>
        {
            var now = NowMs;
            var player = store.FindPlayer(udid);
            if (player == null)
            {
                player = store.AddPlayer(udid, gamePackage, now);
                log.LogInformation("Registered player {Id} ({Package}, app {Version})", player.Id, gamePackage, body.appversion);
            }
            else if (player.GamePackage != gamePackage)
            {
                return RewardResult.Refuse(403, "This device is registered with another package.");
            }
            RollDays(player, now);
            return RewardResult.Json(new LoginReply((int)player.Id, player.HasPacket, Yuan(player.BalanceCents),
                SpinsLeft(player), options.CashLimit));
        });
    }

    public RewardResult LookAd(string udid, string gamePackage) => WithPlayer(udid, gamePackage, (player, now) =>
    {
        if (!player.HasPacket && player.GrantsToday < options.MaxPacketsPerDay &&
            (player.LastGrantMs == null || now - player.LastGrantMs.Value >= options.PacketCooldownSeconds * 1000L))
        {
            player.HasPacket = true;
            player.LastGrantMs = now;
            player.GrantsToday++;
            store.SavePlayer(player);
        }
        return RewardResult.Json(new LookAdReply(player.HasPacket));
    });

    public RewardResult OpenPacket(string udid, string gamePackage) => WithPlayer(udid, gamePackage, (player, _) =>
    {
        if (!player.HasPacket) return RewardResult.Tip("当前没有可领取的红包");
        var amounts = options.PacketAmountsCents;
        long amount = amounts[Math.Min(player.OpenedCount, amounts.Length - 1)];
        player.BalanceCents += amount;
        player.OpenedCount++;
        player.HasPacket = false;
        store.SavePlayer(player);
        return RewardResult.Json(new CashReply(Yuan(amount), Yuan(player.BalanceCents), false, false));
    });

    public RewardResult Withdraw(string udid, string gamePackage, CashTriggerRequest body) => WithPlayer(udid, gamePackage, (player, now) =>
    {
        var refusal = CheckWithdrawal(body, player, out long amount);
        if (refusal != null)
            return RewardResult.Json(new CashTriggerReply(false, Yuan(player.BalanceCents), "", refusal));
        player.BalanceCents -= amount;
        store.SavePlayer(player);
        var order = new WithdrawalRow
        {
            OrderId = Guid.NewGuid().ToString("N"), PlayerId = player.Id, AmountCents = amount, RealName = body.realName!,
            Account = body.aliPayAccount!, Phone = body.phoneNumber!, CreatedMs = now, Status = "pending",
        };
        store.AddWithdrawal(order);
        log.LogInformation("Withdrawal {Order} of {Amount} cents for player {Id} to account {Account} ({Name}, phone {Phone})",
            order.OrderId, amount, player.Id, Masking.Account(order.Account), Masking.Name(order.RealName), Masking.Account(order.Phone));
        return RewardResult.Json(new CashTriggerReply(true, Yuan(player.BalanceCents), order.OrderId, ""));
    });

    // The player-facing reason for a refusal, or null when the withdrawal may go ahead.
    private string? CheckWithdrawal(CashTriggerRequest body, PlayerRow player, out long amountCents)
    {
        amountCents = 0;
        double yuan = body.cashNum;
        if (!double.IsFinite(yuan) || yuan <= 0 || yuan > 1_000_000) return "提现金额不正确";
        double cents = Math.Round(yuan * 100, MidpointRounding.AwayFromZero);
        if (Math.Abs(cents - yuan * 100) > 1e-6 * Math.Max(1, cents)) return "提现金额不正确";
        amountCents = (long)cents;
        long limitCents = options.CashLimit * 100L;
        if (amountCents < limitCents) return string.Create(CultureInfo.InvariantCulture, $"提现金额不能低于{options.CashLimit}元");
        if (!InputRules.IsRealName(body.realName)) return "请输入正确的姓名";
        if (!InputRules.IsPaymentAccount(body.aliPayAccount)) return "请输入正确的支付宝账号";
        if (!InputRules.IsPhoneNumber(body.phoneNumber)) return "请输入正确的手机号";
        if (player.BalanceCents < amountCents)
            return string.Create(CultureInfo.InvariantCulture, $"红包金额达到{options.CashLimit}.00元方可提现");
        return null;
    }

    /// <summary>The last withdrawal; an empty reply (which the game drops) when the device has made none.</summary>
    public RewardResult LastRecord(string udid, string gamePackage) => WithPlayer(udid, gamePackage, (player, _) =>
    {
        var w = store.LastWithdrawal(player.Id);
        return w == null
            ? RewardResult.Empty()
            : RewardResult.Json(new CashRecordReply(w.OrderId, (int)(w.AmountCents / 100), w.CreatedMs.ToString(CultureInfo.InvariantCulture)));
    });

    public RewardResult Spin(string udid, string gamePackage) => WithPlayer(udid, gamePackage, (player, now) =>
    {
        if (SpinsLeft(player) <= 0) return RewardResult.Tip("今日转盘次数已用尽");
        int areaId = ChooseSector(player.Udid, player.SpinDay, player.SpinsToday);
        player.SpinsToday++;
        player.BalanceCents += options.WheelCashCents[areaId - 1];
        store.SavePlayer(player);
        return RewardResult.Json(new TurnTableReply(areaId, 0, SpinsLeft(player), Yuan(player.BalanceCents)));
    });

    /// <summary>The sector (1..8) of spin <paramref name="spinIndex"/> of a device on a day; the same inputs give the same sector.</summary>
    public int ChooseSector(string udid, long day, int spinIndex)
    {
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(
            string.Create(CultureInfo.InvariantCulture, $"{udid}\n{day}\n{spinIndex}")));
        uint roll = BitConverter.ToUInt32(bytes, 0) % (uint)options.WheelWeights.Sum();
        for (int i = 0; i < options.WheelWeights.Length; i++)
        {
            if (roll < options.WheelWeights[i]) return i + 1;
            roll -= (uint)options.WheelWeights[i];
        }
        return options.WheelWeights.Length;
    }

    private int SpinsLeft(PlayerRow p) => Math.Max(0, options.DailySpins - p.SpinsToday);

    // Day-bound counters start over on a new day; the row is saved by the caller's next save, or here.
    private bool RollDays(PlayerRow p, long now)
    {
        long today = DayOf(now);
        bool changed = false;
        if (p.SpinDay != today) { p.SpinDay = today; p.SpinsToday = 0; changed = true; }
        if (p.GrantDay != today) { p.GrantDay = today; p.GrantsToday = 0; changed = true; }
        if (changed) store.SavePlayer(p);
        return changed;
    }

    private RewardResult WithPlayer(string udid, string gamePackage, Func<PlayerRow, long, RewardResult> work) =>
        store.Atomically(() =>
        {
            var player = store.FindPlayer(udid);
            if (player == null) return RewardResult.Refuse(401, "Unknown device: log in first.");
            if (player.GamePackage != gamePackage) return RewardResult.Refuse(403, "This device is registered with another package.");
            var now = NowMs;
            RollDays(player, now);
            return work(player, now);
        });
}
