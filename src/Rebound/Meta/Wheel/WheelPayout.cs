// Pays one wheel reward into the player's record and words the tip that announces it.
using System.Globalization;
using Rebound.Engine;
using TavoGames.Config;

public static class WheelPayout
{
    public const string TipKey = "wheel_won";

    // Indexed by prop type; the tip names the prop that is actually credited.
    private static readonly string[] propKeys = ["prize_undo", "prize_rocket", "prize_hundred", "prize_ship", "prize_row", "prize_aim"];

    /// <summary>A number in its shortest decimal form: 50, 0.3.</summary>
    public static string Number(float n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whole units paid for <paramref name="n"/>: nearest integer, halves to even.</summary>
    public static int Units(float n) => Saturating.Round(n);

    /// <summary>Credits <paramref name="reward"/> and returns the text naming it, or null when there is nothing to announce.</summary>
    public static string? Pay(WheelReward reward) => Credit(reward, announce: true);

    /// <summary>
    /// Credits <paramref name="reward"/>; without <paramref name="announce"/> the diamond count's change is not
    /// broadcast yet (the wheel credits when the spin is decided and shows it when the turn ends).
    /// </summary>
    public static string? Credit(WheelReward reward, bool announce)
    {
        float n = reward.rewardNum;
        int units = Units(n);
        var player = PlayerDataManager.Instance;
        switch (reward.rewardType)
        {
            case WheelTable.DiamondType:
                player.AddDiamond(units, announce);
                return Loc.F("prize_diamonds", Number(n));
            case WheelTable.CashType:
                // The cash-reward server credits cash itself; the wheel only shows the amount.
                return Loc.F("prize_cash", Number(n));
            default:
                int t = reward.rewardType;
                if (!Enum.IsDefined(typeof(PropsType), t))
                {
                    Log.Warning($"Wheel reward type {t} is no prop; nothing paid.");
                    return null;
                }
                player.AddProps((PropsType)t, units);
                return Loc.F(propKeys[t], Number(n));
        }
    }

    public static string TipFor(string text) => Loc.F(TipKey, text);
}
