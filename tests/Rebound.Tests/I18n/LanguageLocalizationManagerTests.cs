// Loading the localization table on first use, choosing the column by device language, and the lookups.
using Rebound.Engine.Assets;
using tavo;

namespace Rebound.Tests.I18n;

/// <summary>
/// Every lookup goes through Manager, whose first GetString loads the table and fixes the column.
/// Each test therefore puts its asset and device language in place before that call; only the
/// missing-table and read-once tests change them afterwards, on purpose.
/// </summary>
public sealed class LanguageLocalizationManagerTests : LocalizationFixture
{
    // No header row: the first line is an entry. Columns: key, other, Chinese, Japanese, Portuguese, Korean.
    private const string Table =
        "hello,Hello,你好,こんにちは,Olá,안녕\r\n" +
        "\r\n" +
        "pay,Pay with *,用*支付,*で支払う,Pague com *,*로 결제\n" +
        "money,XXX and YYY *,XXX和YYY*,XXX・YYY*,XXX e YYY *,XXX와 YYY*\n";

    /// <summary>
    /// The number counts the text columns from 0, so number n is field n + 1 of a line: Korean is 4
    /// and reads field 5. French has no column and falls back to 0, the second field.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Korean, 4, "안녕")]
    [InlineData(SystemLanguage.French, 0, "Hello")]
    [InlineData(SystemLanguage.ChineseTraditional, 1, "你好")]
    [InlineData(SystemLanguage.Japanese, 2, "こんにちは")]
    [InlineData(SystemLanguage.Portuguese, 3, "Olá")]
    public void The_device_language_picks_the_column_and_is_stored(SystemLanguage device, int number, string hello)
    {
        WriteAsset("Localization.csv", Table);
        DeviceLanguage.Override = device;

        // This entry ends in CR LF while the later ones end in LF alone, so the Korean case, which
        // reads the last field, also shows that no CR stays on the text.
        Assert.Equal(hello, Manager.GetString("hello"));
        Assert.Equal(number, Manager.GetCurrentLanguage());
        // The default of -1 tells a stored 0 from a preference that was never written, which
        // matters for the French case.
        Assert.Equal(number, Prefs.GetInt("currentLanguage", -1));
        // The table text has four lines, but the blank one makes no entry.
        Assert.Equal(3, Manager.localization!.Count);
    }

    [Fact]
    public void Stars_are_replaced_only_by_the_one_argument_lookup()
    {
        WriteAsset("Localization.csv", Table);

        Assert.Equal("Pay with PayPal", Manager.GetString("pay"));
        // Only XXX is filled here; YYY and the star come through untouched.
        Assert.Equal("5 and YYY *", Manager.GetString("money", "5"));
        Assert.Equal("5 and 6 *", Manager.GetString("money", "5", "6"));
        // The same entry without arguments keeps both markers and has just its star replaced.
        Assert.Equal("XXX and YYY PayPal", Manager.GetString("money"));
    }

    [Fact]
    public void Unknown_keys_give_the_not_found_text_in_every_form()
    {
        WriteAsset("Localization.csv", Table);

        Assert.Equal("String not found!", Manager.GetString("nope"));
        Assert.Equal("String not found!", Manager.GetString("nope", "1"));
        Assert.Equal("String not found!", Manager.GetString("nope", "1", "2"));
    }

    [Fact]
    public void A_missing_table_fails_the_lookup_without_throwing_and_the_next_lookup_tries_again()
    {
        // A failed load leaves localization null and logs an error. That null has to survive the
        // call, because the lookup after the file appears must load again.
        Assert.Equal("String not found!", Manager.GetString("hello"));
        Assert.Null(Manager.localization);
        Assert.NotEmpty(Errors);

        WriteAsset("Localization.csv", Table);
        Assert.Equal("Hello", Manager.GetString("hello"));
    }

    [Fact]
    public void A_broken_line_is_logged_by_its_key_and_skipped_and_the_other_lines_still_load()
    {
        // The second line has two fields of six, and the third repeats a key already loaded.
        // Korean is read from the last field, so the short line has nothing to give it.
        WriteAsset("Localization.csv",
            "first,One,一,一,Um,일\n" +
            "short,Only two\n" +
            "first,Again,又,又,De novo,다시\n" +
            "last,Last,末,末,Último,끝\n");
        DeviceLanguage.Override = SystemLanguage.Korean;

        // The first entry of a duplicated key wins; the later line would have given 다시.
        Assert.Equal("일", Manager.GetString("first"));
        Assert.Equal("끝", Manager.GetString("last"));
        Assert.Equal("String not found!", Manager.GetString("short"));
        // Each message is exactly the key of the rejected line, in file order.
        Assert.Equal(["short", "first"], Errors);
    }

    [Fact]
    public void The_table_and_its_column_are_read_once()
    {
        WriteAsset("Localization.csv", Table);
        Assert.Equal("Hello", Manager.GetString("hello"));

        // Both the file and the device language change after the load. A second read would give 变了
        // from the Chinese column, so the old text and number 0 show that neither was looked at
        // again.
        WriteAsset("Localization.csv", "hello,Changed,变了,x,x,x\n");
        DeviceLanguage.Override = SystemLanguage.ChineseSimplified;

        Assert.Equal("Hello", Manager.GetString("hello"));
        Assert.Equal(0, Manager.GetCurrentLanguage());
    }

    [Fact]
    public void The_manager_is_made_from_its_template_under_the_managers_root_once()
    {
        var first = Manager;
        Assert.Same(first, Manager);
        Assert.Equal("GameManagers", first.SceneObject.Parent?.Name);
    }

    // The shipped assets as the build copies them next to the tests (source paths are not kept in CI builds).
    private static string RepoAssets() => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// Shared by the theory, which runs once per key, and by the row count check, which uses its
    /// length as the lowest number of entries allowed.
    /// </summary>
    public static TheoryData<string> CodeKeys => new()
    {
        "shipinshibai", "多少钱", "cashLimit", "jine", "cashnum", "yue", "dingdanhao", "riqi", "shuruxingming", "shuruzhanghao",
    };

    [Theory]
    [MemberData(nameof(CodeKeys))]
    public void The_shipped_table_has_every_key_the_code_asks_for_in_Chinese_and_English(string key)
    {
        // Replaces the temporary folder set by the fixture, whose Dispose puts the earlier root
        // back.
        Resources.Root = RepoAssets();
        DeviceLanguage.Override = SystemLanguage.ChineseSimplified;
        var chinese = Manager.GetString(key);
        // Read after GetString, since the table is null until a lookup has loaded it.
        var row = Manager.localization!;

        Assert.NotEqual("String not found!", chinese);
        Assert.NotEmpty(chinese);
        Assert.Empty(Errors);
        // The English text comes straight from the file, as the manager is set to Chinese here.
        // The comma after the key stops a longer key with the same beginning from matching, and
        // First throws if no line has the key.
        var english = LanguageLocalizationManager.SplitCsvLine(
            File.ReadLines(Path.Combine(RepoAssets(), "Localization.csv")).First(l => l.StartsWith(key + ",", StringComparison.Ordinal)))[1];
        Assert.NotEmpty(english);
        Assert.True(row.Count >= CodeKeys.Count);
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Japanese)]
    [InlineData(SystemLanguage.Portuguese)]
    [InlineData(SystemLanguage.Korean)]
    public void The_shipped_table_loads_without_errors_for_every_column_and_its_formats_take_a_value(SystemLanguage device)
    {
        Resources.Root = RepoAssets();
        DeviceLanguage.Override = device;

        // The lookup serves to force the load. A failed load would return the same text, so it is
        // the empty error list that shows every line was accepted.
        Assert.Equal("String not found!", Manager.GetString("-"));
        Assert.Empty(Errors);
        // Format returns its text unchanged when there is no placeholder, so finding 42 proves
        // that the translation in this column kept one.
        foreach (var key in new[] { "多少钱", "cashLimit", "jine", "cashnum", "yue", "dingdanhao", "riqi" })
            Assert.Contains("42", string.Format(Manager.GetString(key), 42));
    }
}
