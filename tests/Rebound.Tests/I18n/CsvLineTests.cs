// Splitting one line of the localization table into fields.
using tavo;

namespace Rebound.Tests.I18n;

public sealed class CsvLineTests
{
    public static TheoryData<string, string[]> Lines => new()
    {
        { "k,\"a, b \"\"c\"\"\",c", ["k", "a, b \"\"c\"\"", "c"] },
        { "k,,x", ["k", "", "x"] },
        { ",x", ["", "x"] },
        { "k,x,", ["k", "x"] },
        { "key,中文,English text", ["key", "中文", "English text"] },
        { "k,\"{0}, {1}\"", ["k", "{0}, {1}"] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Fields_follow_the_table_rules(string line, string[] expected) =>
        Assert.Equal(expected, LanguageLocalizationManager.SplitCsvLine(line));
}
