// The lucky wheel: spins per device and day, the winning area of each spin from a hash of the device id, the
// day and the spin number (so the same history always gives the same results), and the cash of the sector the
// game shows for that area, read from the game's own wheel table.
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Rebound.Server;

public sealed partial class RewardService
{
    public Task<RewardResult> Spin(RewardCall call) => WithPlayer(call, false, (player, _) =>
    {
        if (SpinsLeft(player) <= 0) return RewardResult.Tip("今日转盘次数已用尽");
        int areaId = ChooseSector(player.Udid, player.SpinDay, player.SpinsToday);
        player.SpinsToday++;
        player.BalanceCents += wheel.CashCentsOfArea(areaId);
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
}
