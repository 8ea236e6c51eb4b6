// Names and prices of the ball skins as the shop lists them.
using System.Globalization;

public static class BallShopCatalog
{
    /// <summary>Diamonds per skin number: skin k costs k times this.</summary>
    public const int PricePerSkin = 100;

    /// <summary>How many skins have a name of their own (keys "skin_1" to "skin_12").</summary>
    public const int NamedSkins = 12;

    public static int Price(int skin) => PricePerSkin * skin;

    /// <summary>
    /// The name of skin <paramref name="skin"/> (1-based). Skins past the named ones get a numbered name: list
    /// items are recycled, so keeping an item's old text would show another skin's name.
    /// </summary>
    public static string Name(int skin) =>
        skin >= 1 && skin <= NamedSkins ? Loc.T("skin_" + skin.ToString(CultureInfo.InvariantCulture)) : Loc.F("skin_n", skin);
}
