// Who decides a spin. The cash-reward server would count the spins and choose the sector; without it the
// wheel grants its daily spins itself and chooses among the sectors it can pay locally.
using System.Globalization;
using Rebound.Engine;
using Rebound.Engine.Platform;
using TavoGames.Config;

/// <summary>The outcome of one spin request: the winning area (1-based), spins left and the cash balance after it.</summary>
public sealed class WheelSpinReply
{
    public int areaID;
    public int surplusTurntableNum;
    public float sumCash;
}

public interface IWheelSpinService
{
    /// <summary>Brings the player's spins-left count up to date when the wheel opens.</summary>
    void RefreshSpins();

    /// <summary>Asks for a spin; <paramref name="onReply"/> runs on the main thread when (if ever) the answer comes.</summary>
    void RequestSpin(IReadOnlyList<WheelReward> table, Action<WheelSpinReply> onReply);
}

/// <summary>
/// Spins decided on the device: <see cref="SpinsPerDay"/> a calendar day (local time), counted in the preference
/// store, each landing with equal chance on a sector that pays diamonds or props and that a win can settle on.
/// </summary>
public sealed class LocalWheelSpinService : IWheelSpinService
{
    public const int SpinsPerDay = 5;
    public const string DayKey = "WHEEL_LOCAL_SPIN_DAY";
    public const string UsedKey = "WHEEL_LOCAL_SPIN_USED";

    private static PreferenceStore Store => PreferenceStore.Current;

    private static string Today => WallClock.Now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public int SpinsLeft
    {
        get
        {
            if (Store.GetString(DayKey, "") != Today) return SpinsPerDay;
            return Math.Clamp(SpinsPerDay - Store.GetInt(UsedKey, 0), 0, SpinsPerDay);
        }
    }

    public void RefreshSpins() => PlayerDataManager.Instance.surplusTurntableNum = SpinsLeft;

    public void RequestSpin(IReadOnlyList<WheelReward> table, Action<WheelSpinReply> onReply)
    {
        var candidates = PayableSectors(table);
        int left = SpinsLeft;
        if (candidates.Count == 0 || left <= 0)
        {
            Log.Warning(left <= 0 ? "No wheel spins left today." : "The wheel table has no sector that can be paid here.");
            // Area 0 is no sector: the window stays idle and shows the count.
            onReply(new WheelSpinReply { areaID = 0, surplusTurntableNum = left });
            return;
        }
        int used = SpinsPerDay - left + 1;
        Store.Atomically(() =>
        {
            Store.SetString(DayKey, Today);
            Store.SetInt(UsedKey, used);
        });
        int sector = candidates[Rng.Shared.Range(0, candidates.Count)];
        onReply(new WheelSpinReply { areaID = sector + 1, surplusTurntableNum = SpinsPerDay - used });
    }

    /// <summary>Sectors with a diamond or prop entry that a win settles on directly.</summary>
    public static List<int> PayableSectors(IReadOnlyList<WheelReward> table)
    {
        var list = new List<int>();
        int n = Math.Min(table.Count, WheelTable.SectorCount);
        for (int s = 0; s < n; s++)
        {
            int type = table[s].rewardType;
            bool payable = type == WheelTable.DiamondType || Enum.IsDefined(typeof(PropsType), type);
            if (payable && WheelTable.IsReachable(s)) list.Add(s);
        }
        return list;
    }
}

/// <summary>The wheel's links to features built elsewhere; each may be replaced when that feature exists.</summary>
public static class WheelServices
{
    private static readonly WorldLocal<IWheelSpinService> spinServiceSlot = new(static () => new LocalWheelSpinService());
    public static IWheelSpinService SpinService { get => spinServiceSlot.Value; set => spinServiceSlot.Value = value; }

    /// <summary>The player's cash balance; no cash-reward feature means none.</summary>
    private static readonly WorldLocal<Func<float>> getPlayerMoneySlot = new(static () => () => 0f);
    public static Func<float> GetPlayerMoney { get => getPlayerMoneySlot.Value; set => getPlayerMoneySlot.Value = value; }

    /// <summary>Stores the cash balance a spin reply reports; without the cash-reward feature there is nowhere to keep it.</summary>
    private static readonly WorldLocal<Action<float>?> setPlayerMoneySlot = new();
    public static Action<float>? SetPlayerMoney { get => setPlayerMoneySlot.Value; set => setPlayerMoneySlot.Value = value; }

    /// <summary>Shows a rewarded video at a placement and runs the action when it closes with the reward earned.</summary>
    private static readonly WorldLocal<Action<string, Action>?> showRewardVideoSlot = new(static () => ShowThroughAdGate);
    public static Action<string, Action>? ShowRewardVideo { get => showRewardVideoSlot.Value; set => showRewardVideoSlot.Value = value; }

    private static void ShowThroughAdGate(string placement, Action then) => BrickADManager.Instance.ShowRewardVideo(placement, then);

    /// <summary>Back to the device-only links (tests, scene rebuilds).</summary>
    public static void Reset()
    {
        SpinService = new LocalWheelSpinService();
        GetPlayerMoney = () => 0f;
        SetPlayerMoney = null;
        ShowRewardVideo = ShowThroughAdGate;
    }
}
