// The wheel's sectors: the reward table read from the resource "other_configuration" (the same file the
// cash-reward server pays cash from), the sector angles, the mapping of a winning area to the sector shown
// and paid (shared with the server), and the icon of each reward type.
using Rebound.Engine;
using Rebound.Engine.Assets;
using Rebound.Engine.Platform;
using Rebound.Engine.Rendering;
using Rebound.Protocol;
using TavoGames.Config;

public static class WheelTable
{
    public const string ResourcePath = "other_configuration";
    public const int SectorCount = WheelRules.SectorCount;
    public const int DiamondType = WheelRules.DiamondType, CashType = WheelRules.CashType;

    /// <summary>Rotation of each sector on the wheel, degrees about z (negative turns clockwise).</summary>
    public static readonly float[] rotateEulers = [0, -45, -90, -135, -180, -225, -270, -315];

    /// <summary>Full backward turns the wheel makes before it settles: four turns of 360 degrees.</summary>
    public const float TurnDegrees = -1440f;

    /// <summary>Reads the table afresh; a missing or unreadable resource gives an empty table (logged).</summary>
    public static OtherConfiguration Load()
    {
        var text = Resources.LoadText(ResourcePath);
        if (string.IsNullOrEmpty(text))
        {
            Log.Warning($"Wheel table '{ResourcePath}' is missing; the wheel has no rewards.");
            return new OtherConfiguration();
        }
        if (!JsonRecords.TryFromJson<OtherConfiguration>(text, out var table))
        {
            Log.Warning($"Wheel table '{ResourcePath}' could not be read; the wheel has no rewards.");
            return new OtherConfiguration();
        }
        table.WheelRewards ??= new List<WheelReward>();
        table.WheelRewards.RemoveAll(r => r == null);
        return table;
    }

    /// <summary>
    /// The sector (0-based) shown and paid for a winning area (1-based), by the rule the cash-reward server pays
    /// by: areas past the last sector, and the areas 1 and 3, land on the last sector; below 1 there is none (−1).
    /// </summary>
    public static int SectorOfArea(int areaID) => WheelRules.SectorOfArea(areaID);

    /// <summary>True when a win can settle on sector <paramref name="s"/> itself.</summary>
    public static bool IsReachable(int s) => s is >= 0 and < SectorCount && SectorOfArea(s + 1) == s;

    public static float FinalAngle(int sector) => TurnDegrees - rotateEulers[sector];

    /// <summary>The picture of a reward type. Prop pictures are numbered from 1 for prop type 0.</summary>
    public static Sprite? IconOf(int rewardType)
    {
        var images = ImageManager.Instance;
        if (images == null) return null;
        return rewardType switch
        {
            DiamondType => images.DiamondSprite,
            CashType => images.RedPacketSprite,
            _ => images.GetPropSpriteById(rewardType + 1),
        };
    }
}
