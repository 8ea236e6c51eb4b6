/*
 * Wraps the preference store in typed properties and methods, so little beyond a snapshot of level
 * records is held in memory. Changes to diamonds and skins are written before their event is
 * broadcast, so listeners such as the ball shop read the new value. A skin purchase runs from
 * BuyBall through BuySth and AddDiamond to AddPlayerHaveBall. Level records are stored as JSON
 * under one key per level; GetPlayerHaveLevelData reads the snapshot instead, which exists only
 * after RefreshPlayerHaveData.
 */
using System.Globalization;
using Rebound.Engine;
using Rebound.Engine.Platform;

/// <summary>
/// The persistent record of the player: highest level, stars, diamonds, best endless results, props, owned
/// ball skins and one record per played level. Every value is read from the preference store on each access
/// and written at once, clamped to its limits.
/// </summary>
public class PlayerDataManager
{
    public const string PLAYER_MAX_LEVEL = "PLAYER_MAX_LEVEL";
    /// <summary>
    /// The string, not the constant's name, is the stored key: changing its spelling would make
    /// existing star totals read as 0.
    /// </summary>
    public const string PLAYER_TOTAL_STAR = "PLAYER_TOTAl_STAR";
    public const string PLAYER_STAR_REWARD_PROGRESS = "PLAYER_STAR_REWARD_PROGRESS";
    public const string PLAYER_DIAMOND_KEY = "PLAYER_DIAMOND_KEY";
    public const string PLAYER_INFINITE_MAX_ROUND_KEY = "PLAYER_INFINITE_MAX_ROUND_KEY";
    public const string PLAYER_HUNDRED_MAX_SCORE_KEY = "PLAYER_HUNDRED_MAX_SCORE_KEY";
    public const string PLAYER_CURR_BALL_KEY = "PLAYER_CURR_BALL_KEY";
    public const string PLAYER_BALL_DATA = "PLAYER_BALL_DATA";
    public const string PLAYER_LEVEL_DATA = "PLAYER_LEVEL_DATA";
    public const string PLAYER_PROPS_DATA = "PLAYER_PROPS_DATA";

    private static readonly WorldLocal<PlayerDataManager?> instanceSlot = new();
    private static PlayerDataManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    /// <summary>
    /// Created on first use. After Reset the next access builds a new instance, which loses the
    /// level snapshot but still reads the stored values.
    /// </summary>
    public static PlayerDataManager Instance => instance ??= new PlayerDataManager();

    /// <summary>Lucky-wheel spins left today (set by the cash-reward server's replies).</summary>
    public int surplusTurntableNum;
    /// <summary>
    /// Entry i holds level i + 1. Null until RefreshPlayerHaveData runs, and not updated by later
    /// saves or clears.
    /// </summary>
    private PlayerLevelData[]? levelCache;

    private static PreferenceStore Store => PreferenceStore.Current;

    public int PlayerMaxLevel
    {
        get => Store.GetInt(PLAYER_MAX_LEVEL, 1);
        // A negative value is stored as 1; anything above GameSetting.MaxLevel is cut down to it.
        set => Store.SetInt(PLAYER_MAX_LEVEL, value < 0 ? 1 : Math.Min(value, GameSetting.MaxLevel));
    }

    public int PlayerTotalStar
    {
        get => Store.GetInt(PLAYER_TOTAL_STAR, 0);
        set => Store.SetInt(PLAYER_TOTAL_STAR, Math.Clamp(value, 0, 12000));
    }

    public int PlayerStarRewardProgress
    {
        get => Store.GetInt(PLAYER_STAR_REWARD_PROGRESS, 5);
        set => Store.SetInt(PLAYER_STAR_REWARD_PROGRESS, value);
    }

    /// <summary>
    /// Reads 100 until a balance is first written; changes go through AddDiamond, which keeps the
    /// limits.
    /// </summary>
    public int PlayerDiamond => Store.GetInt(PLAYER_DIAMOND_KEY, 100);

    public int PlayerInfiniteMaxRound
    {
        get => Store.GetInt(PLAYER_INFINITE_MAX_ROUND_KEY, 0);
        set => Store.SetInt(PLAYER_INFINITE_MAX_ROUND_KEY, Math.Max(0, value));
    }

    public int PlayerHundredMaxScore
    {
        get => Store.GetInt(PLAYER_HUNDRED_MAX_SCORE_KEY, 0);
        set => Store.SetInt(PLAYER_HUNDRED_MAX_SCORE_KEY, Math.Max(0, value));
    }

    public int currUseBall
    {
        get => Store.GetInt(PLAYER_CURR_BALL_KEY, 1);
        set
        {
            // Stored before the broadcast, because the shop's cards read this property again when
            // they re-render.
            Store.SetInt(PLAYER_CURR_BALL_KEY, value);
            GameSetting.PlayerBallChangeFEvent.BroadCastEvent();
        }
    }

    public void AddDiamond(int value, bool isBroadEvent)
    {
        // Summed as long so a large gift cannot wrap: 100 plus int.MaxValue would turn negative as
        // int and clamp to 0, whereas here it clamps to 99999.
        long next = (long)PlayerDiamond + value;
        Store.SetInt(PLAYER_DIAMOND_KEY, (int)Math.Clamp(next, 0, 99999));
        if (isBroadEvent) GameSetting.PlayerDiamondChangeFEvent.BroadCastEvent();
    }

    private static readonly WorldLocal<Action?> notEnoughDiamondsHandlers = new();
    /// <summary>Raised when a purchase is refused for want of diamonds (the UI layer shows the toast).</summary>
    public static event Action? NotEnoughDiamonds
    {
        add => notEnoughDiamondsHandlers.Value += value;
        remove => notEnoughDiamondsHandlers.Value -= value;
    }

    /// <summary>
    /// Takes the price only if the balance covers it; a balance equal to the price is enough and
    /// leaves 0. A refusal changes nothing and raises NotEnoughDiamonds.
    /// </summary>
    public bool BuySth(int num)
    {
        if (PlayerDiamond < num)
        {
            notEnoughDiamondsHandlers.Value?.Invoke();
            return false;
        }
        AddDiamond(-num, true);
        return true;
    }

    /// <summary>Pays for a ball skin and adds it to the owned ones, both or neither (one store transaction).</summary>
    public bool BuyBall(int skin, int price) =>
        Store.Atomically(() =>
        {
            // Without an ImageManager the skin count is 0, so every purchase is refused.
            bool isSkin = skin > 0 && skin <= (ImageManager.Instance?.GetBallSkinLength() ?? 0);
            // Payment is tested last, so an unknown or already owned skin costs nothing and raises
            // no shortage event.
            if (!isSkin || isPlayerHaveBall(skin) || !BuySth(price)) return false;
            AddPlayerHaveBall(skin);
            return true;
        });

    /// <summary>
    /// The type's text is part of the key, so changing that text would leave the stored count
    /// behind.
    /// </summary>
    private static string PropsKey(PropsType type) => PLAYER_PROPS_DATA + type;

    public int GetPropsNum(PropsType propsType) => Store.GetInt(PropsKey(propsType), 3);

    /// <summary>
    /// A negative num spends props, stopping at 0. On an untouched store the starting 3 counts:
    /// adding 2 writes 5.
    /// </summary>
    public void AddProps(PropsType propsType, int num) =>
        Store.SetInt(PropsKey(propsType), Math.Max(0, Saturating.Add(GetPropsNum(propsType), num)));

    public List<int> playerHaveBallList
    {
        get
        {
            var list = new List<int>();
            // Skin 1 is owned from the start through the default text.
            var text = Store.GetString(PLAYER_BALL_DATA, "1");
            if (string.IsNullOrEmpty(text)) return list;
            // Pieces that are not numbers, and zeros, are skipped: "1#4#x" gives 1 and 4.
            foreach (var piece in text.Split('#'))
                if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v != 0) list.Add(v);
            return list;
        }
    }

    public bool isPlayerHaveBall(int index)
    {
        if (index <= 0 || index > (ImageManager.Instance?.GetBallSkinLength() ?? 0)) return false;
        return playerHaveBallList.Contains(index);
    }

    public void AddPlayerHaveBall(int index)
    {
        // Refusing owned skins keeps the stored list free of duplicates and avoids a needless
        // broadcast.
        if (index <= 0 || index > (ImageManager.Instance?.GetBallSkinLength() ?? 0) || isPlayerHaveBall(index)) return;
        // Appends to the raw text, default included, so the first purchase of skin 3 writes "1#3"
        // and skin 1 stays owned.
        Store.SetString(PLAYER_BALL_DATA, Store.GetString(PLAYER_BALL_DATA, "1") + "#" + index.ToString(CultureInfo.InvariantCulture));
        GameSetting.PlayerBallChangeFEvent.BroadCastEvent();
    }

    private static string LevelKey(int level) => PLAYER_LEVEL_DATA + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored record of a level, or a fresh one; an unreadable record is treated as fresh (and logged).</summary>
    public PlayerLevelData GetPlayerLevelData(int level)
    {
        var text = Store.GetString(LevelKey(level), "");
        // ClearPlayerLevelData writes an empty text, so a cleared level and one never played both
        // end here.
        if (string.IsNullOrEmpty(text)) return new PlayerLevelData { level = level };
        if (JsonRecords.TryFromJson<PlayerLevelData>(text, out var record)) return record;
        Log.Warning($"Level record {level} could not be read; treating it as unplayed.");
        return new PlayerLevelData { level = level };
    }

    public void SavePlayerLevelData(PlayerLevelData? record)
    {
        if (record == null) return;
        // The record's own level picks the key, so it must be set before saving.
        Store.SetString(LevelKey(record.level), JsonRecords.ToJson(record));
    }

    public void ClearPlayerLevelData(int level) => Store.SetString(LevelKey(level), "");

    /// <summary>
    /// Empties the level records from 1 to PlayerMaxLevel; diamonds, props, skins and the highest
    /// level itself keep their values.
    /// </summary>
    public void ClearAllPlayerData()
    {
        for (int level = 1; level <= PlayerMaxLevel; level++) ClearPlayerLevelData(level);
    }

    /// <summary>
    /// Reads the records of levels 1 to PlayerMaxLevel into a new array; call it again after saving
    /// to see the changes in GetPlayerHaveLevelData.
    /// </summary>
    public void RefreshPlayerHaveData()
    {
        int max = Math.Max(0, PlayerMaxLevel);
        var cache = new PlayerLevelData[max];
        for (int i = 0; i < max; i++) cache[i] = GetPlayerLevelData(i + 1);
        levelCache = cache;
    }

    /// <summary>
    /// Gives null before the first refresh and for levels outside the snapshot; with 5 levels
    /// cached, level 5 reads entry 4 and level 6 gives null.
    /// </summary>
    public PlayerLevelData? GetPlayerHaveLevelData(int level)
    {
        int i = level - 1;
        if (i < 0 || levelCache == null || i >= levelCache.Length) return null;
        return levelCache[i];
    }

    /// <summary>Forgets the instance (tests use a fresh store).</summary>
    internal static void Reset() => instance = null;
}
