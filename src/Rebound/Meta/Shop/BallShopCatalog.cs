// Names and prices of the ball skins as the shop lists them.
using System.Globalization;

public static class BallShopCatalog
{
    /// <summary>Diamonds per skin number: skin k costs k times this.</summary>
    public const int PricePerSkin = 100;

    private static readonly string[] names =
    [
        "初始球", "篮球", "精灵球", "足球", "斑斓球", "熊猫球",
        "红晶球", "橙子球", "小黄球", "队长球", "大白球", "小鸡球",
    ];

    public static int Price(int skin) => PricePerSkin * skin;

    /// <summary>
    /// The name of skin <paramref name="skin"/> (1-based). Skins past the named ones get a numbered name: list
    /// items are recycled, so keeping an item's old text would show another skin's name.
    /// </summary>
    public static string Name(int skin) =>
        skin >= 1 && skin <= names.Length ? names[skin - 1] : skin.ToString(CultureInfo.InvariantCulture) + "号球";
}
