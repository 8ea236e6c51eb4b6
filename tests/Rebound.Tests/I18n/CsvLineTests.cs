// Splitting one line of the localization table into fields.
using System.Text.RegularExpressions;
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
        // Quotes that do not close: the last doubled quote closes, or the quote is plain text.
        { "k,\"ab\"\"", ["k", "ab", "\""] },
        { "k,\"\",x", ["k", "\"\"", "x"] },
        { "k,\"open", ["k", "\"open"] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Fields_follow_the_table_rules(string line, string[] expected) =>
        Assert.Equal(expected, LanguageLocalizationManager.SplitCsvLine(line));

    // The table's rules as a pattern: the reference the one-pass splitter must agree with on every line.
    private static readonly Regex Reference = new(
        "(((?<x>(?=[,\\r\\n]+))|\"(?<x>([^\"]|\"\")+)\"|(?<x>[^,\\r\\n]+)),?)", RegexOptions.ExplicitCapture | RegexOptions.CultureInvariant);

    [Fact]
    public void The_splitter_agrees_with_the_rules_on_thousands_of_random_lines()
    {
        var rng = new Random(14);
        const string alphabet = "a,\"\r b";
        for (int n = 0; n < 20000; n++)
        {
            var line = new string(Enumerable.Range(0, rng.Next(0, 14)).Select(_ => alphabet[rng.Next(alphabet.Length)]).ToArray());
            var expected = Reference.Matches(line).Select(m => m.Groups["x"].Value).ToArray();
            Assert.True(expected.SequenceEqual(LanguageLocalizationManager.SplitCsvLine(line)), $"line {Escape(line)}");
        }
    }

    [Fact]
    public void Long_runs_of_commas_and_quotes_split_in_one_pass()
    {
        // Millions of commas: as many empty fields, found without rescanning the run.
        var commas = "k" + new string(',', 3_000_000) + "x";
        var fields = LanguageLocalizationManager.SplitCsvLine(commas);
        Assert.Equal(3_000_001, fields.Length);
        Assert.Equal(("k", "x"), (fields[0], fields[^1]));
        var quoted = "k,\"" + string.Concat(Enumerable.Repeat("\"\"a", 1_000_000));
        Assert.Equal(3, LanguageLocalizationManager.SplitCsvLine(quoted).Length);
    }

    private static string Escape(string s) => s.Replace("\r", "\\r");
}
