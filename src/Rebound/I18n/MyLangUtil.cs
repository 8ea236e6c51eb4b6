// Keeps the text that stands in for "*" in the localization table out of the plain strings of the build:
// it is stored XOR-scrambled and unscrambled at each use.
public static class MyLangUtil
{
    /// <summary>The replacement for "*", scrambled with <see cref="LanguageLocalizationManager.StarKey"/>.</summary>
    public static string paipai = "\u0002\u0003\u004E\u0021\u0033\u000E";

    /// <summary>
    /// XOR of the UTF-16 code units of <paramref name="data"/> with those of <paramref name="secretKey"/>, the key
    /// repeating (unit i with key unit i mod key length). Applying it twice with the same key gives the input back.
    /// An empty key leaves the text as it is.
    /// </summary>
    public static string Decrypt(string data, string secretKey)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(secretKey);
        if (secretKey.Length == 0) return new string(data);
        return string.Create(data.Length, (data, secretKey), static (span, s) =>
        {
            for (int i = 0; i < span.Length; i++)
                span[i] = (char)(s.data[i] ^ s.secretKey[i % s.secretKey.Length]);
        });
    }
}
