// What the server accepts from the game. Identifiers are checked for length and printable characters only and
// are stored exactly as sent (never pasted into SQL); the withdrawal form is checked as strictly as the
// game's own form, because the game is not trusted to have checked it.
using System.Globalization;
using System.Text.RegularExpressions;

namespace Rebound.Server;

public static partial class InputRules
{
    public const int MaxIdLength = 128;
    public const int MaxFieldLength = 256;
    public const int MaxNameLength = 32;
    public const int MaxAccountLength = 100;

    /// <summary>A device id or another identifier: 1..max characters, none of them a control or format character.</summary>
    public static bool IsIdentifier(string? s, int maxLength = MaxIdLength) =>
        !string.IsNullOrEmpty(s) && s.Length <= maxLength && s.All(IsPrintable) && s.Trim().Length == s.Length;

    /// <summary>An optional text field: absent, or at most max printable characters.</summary>
    public static bool IsOptionalText(string? s, int maxLength = MaxFieldLength) =>
        s == null || (s.Length <= maxLength && s.All(IsPrintable));

    /// <summary>A package name: letters, digits, '.', '_' and '-'.</summary>
    public static bool IsPackageName(string? s) => s != null && s.Length <= MaxIdLength && PackagePattern().IsMatch(s);

    /// <summary>A person's name: letters (any script) and the marks, spaces, dots, apostrophes and hyphens names carry.</summary>
    public static bool IsRealName(string? s)
    {
        if (string.IsNullOrWhiteSpace(s) || s.Length > MaxNameLength || s.Trim().Length != s.Length) return false;
        bool hasLetter = false;
        foreach (var c in s)
        {
            var cat = char.GetUnicodeCategory(c);
            if (char.IsLetter(c)) { hasLetter = true; continue; }
            if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark) continue;
            if (c is ' ' or '.' or '\'' or '-' or '·' or '•') continue;
            return false;
        }
        return hasLetter;
    }

    /// <summary>A payment account: an e-mail address or a mobile number.</summary>
    public static bool IsPaymentAccount(string? s) =>
        s != null && s.Length <= MaxAccountLength && s.All(IsPrintable) && (EmailPattern().IsMatch(s) || MobilePattern().IsMatch(s));

    /// <summary>Exactly 11 ASCII digits, as the game's form requires.</summary>
    public static bool IsPhoneNumber(string? s) => s != null && PhonePattern().IsMatch(s);

    private static bool IsPrintable(char c) =>
        !char.IsControl(c) && char.GetUnicodeCategory(c) is not (UnicodeCategory.Format or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned);

    [GeneratedRegex(@"^[A-Za-z0-9._-]{1,128}$", RegexOptions.CultureInvariant, 100)]
    private static partial Regex PackagePattern();

    [GeneratedRegex(@"^[^@\s]{1,64}@[A-Za-z0-9](?:[A-Za-z0-9-]{0,62}[A-Za-z0-9])?(?:\.[A-Za-z0-9](?:[A-Za-z0-9-]{0,62}[A-Za-z0-9])?)+$", RegexOptions.CultureInvariant, 100)]
    private static partial Regex EmailPattern();

    [GeneratedRegex(@"^\+?[0-9]{6,15}$", RegexOptions.CultureInvariant, 100)]
    private static partial Regex MobilePattern();

    [GeneratedRegex(@"^[0-9]{11}$", RegexOptions.CultureInvariant, 100)]
    private static partial Regex PhonePattern();
}
