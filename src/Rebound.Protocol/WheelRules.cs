// The lucky wheel's rules that the game and the cash-reward server must read the same way: which sector of
// the wheel table a winning area lands on (and so is shown and paid), and what cash, if any, that sector's
// entry credits. The table itself is one file of the game's content, read by both.
using System.Globalization;

namespace Rebound.Protocol
{
    public static class WheelRules
    {
        public const int SectorCount = 8;
        /// <summary>Reward types of the table: diamonds, and cash credited by the server. Any other type is a prop.</summary>
        public const int DiamondType = 6, CashType = 7;
        /// <summary>File name of the wheel table in the game's content (the resource "other_configuration").</summary>
        public const string TableFileName = "other_configuration.json";

        /// <summary>
        /// The sector (0-based) shown and paid for a winning area (1-based). Areas past the last sector, and the
        /// areas 1 and 3, land on the last sector; an area below 1 has none (−1).
        /// </summary>
        public static int SectorOfArea(int areaId)
        {
            if (areaId < 1) return -1;
            int s = areaId - 1;
            if (s > SectorCount - 1) s = SectorCount - 1;
            if (s == 0 || s == 2) s = SectorCount - 1;
            return s;
        }

        /// <summary>Cash in cents that an entry credits: its amount for a cash entry, nothing for any other.</summary>
        public static long CashCentsOf(int rewardType, float rewardNum)
        {
            if (rewardType != CashType || !float.IsFinite(rewardNum) || rewardNum <= 0) return 0;
            // The amount is authored in yuan with at most two decimals; read it as written, not as a binary float.
            return (long)Math.Round(decimal.Parse(rewardNum.ToString("R", CultureInfo.InvariantCulture), NumberStyles.Float,
                CultureInfo.InvariantCulture) * 100m, MidpointRounding.AwayFromZero);
        }
    }
}
