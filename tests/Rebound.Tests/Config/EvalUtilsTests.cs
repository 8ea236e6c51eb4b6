// Boolean conditions over named values: the C-style rewriting, typed variables, RAND and the errors.
using Rebound.Engine;
using TavoGames.Config;

namespace Rebound.Tests.Configuration;

/// <summary>
/// Runs condition strings through EvalUtils.EvalExpression with dictionaries of named values, and
/// checks the result, the log lines and the exceptions. The constructor swaps the shared random
/// source and hooks the static log; Dispose undoes both. xUnit builds a new instance for each case,
/// so every case starts with an empty log and the same seed.
/// </summary>
public class EvalUtilsTests : IDisposable
{
    private readonly List<LogEntry> logs = new();
    private readonly Rng oldRng = Rng.Shared;
    private readonly bool oldEcho = Log.EchoToConsole;

    public EvalUtilsTests()
    {
        Log.EchoToConsole = false;
        Log.Message += Capture;
        Rng.Shared = new Rng(11);
    }

    private void Capture(LogEntry e) { lock (logs) logs.Add(e); }

    public void Dispose()
    {
        // Log.Message is static: without this the finished instance would stay subscribed and go
        // on collecting entries.
        Log.Message -= Capture;
        Rng.Shared = oldRng;
        Log.EchoToConsole = oldEcho;
    }

    /// <summary>
    /// Repeated names throw in ToDictionary, and no pairs give an empty dictionary.
    /// </summary>
    private static Dictionary<string, object> Values(params (string name, object value)[] pairs) =>
        pairs.ToDictionary(p => p.name, p => p.value);

    /// <summary>
    /// Some rows depend on their numbers: 3000000000 is above the 32-bit limit of 2147483647, so it
    /// needs 64-bit comparison, while 1.5 and 0.25 are exact in binary, so equality is dependable.
    /// For n = 7, 7 % 3 is 1 and (7 - 1) / 3 is 2. The RAND rows expect draws from 0 up to, but not
    /// including, 100.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object>, bool> Cases => new()
    {
        { "a && !b", Values(("a", true), ("b", false)), true },
        { "!a || b", Values(("a", true), ("b", false)), false },
        { "level >= 10 || vip", Values(("level", 12), ("vip", false)), true },
        { "level >= 10 && vip", Values(("level", 12), ("vip", false)), false },
        { "x = 1.5", Values(("x", 1.5f)), true },
        { "big > 3000000000", Values(("big", 4000000000L)), true },
        { "d * 2 = 0.5", Values(("d", 0.25)), true },
        { "name = 'vip' && name <> 'free'", Values(("name", "vip")), true },
        { "name = 'VIP'", Values(("name", "vip")), true },  // string comparison ignores case
        { "a != 1", Values(("a", 2)), true },   // rewritten to "a Not = 1", which still reads as inequality
        { "a != 1", Values(("a", 1)), false },
        { "(n % 3 = 1) && (n - 1) / 3 = 2", Values(("n", 7)), true },
        { "true || false && false", Values(), true },   // And binds tighter than Or
        { "(true || false) && false", Values(), false },
        { "RAND < 100", Values(), true },
        { "RAND < 0", Values(), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Expressions_evaluate_over_the_typed_values(string expression, Dictionary<string, object> values, bool expected)
    {
        Assert.Equal(expected, EvalUtils.EvalExpression(expression, values));
        // Each value is logged in the invariant culture, so 1.5 reads "1.5" on a machine that
        // writes decimal commas.
        foreach (var (name, value) in values)
            Assert.Contains(logs, e => e.Level == LogLevel.Info && e.Message == $"key={name}, value={Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)}");
    }

    [Fact]
    public void RAND_is_drawn_afresh_on_every_call()
    {
        int hits = 0;
        const int calls = 5000;
        for (int i = 0; i < calls; i++)
            if (EvalUtils.EvalExpression("RAND < 30", null)) hits++;
        // With a 30% chance over 5000 calls the standard deviation is about 0.0065, so the band is
        // more than four deviations wide on either side. A single draw reused for all calls would
        // give 0 or 1 and fail. The null dictionary stands for no variables.
        Assert.InRange(hits / (double)calls, 0.27, 0.33);
    }

    [Fact]
    public void The_rewriting_is_textual_so_an_exclamation_mark_inside_quotes_changes_the_literal()
    {
        // The "!" in the expression's literal is rewritten as in any other place, while the value
        // passed in keeps its own, so the two no longer match.
        Assert.False(EvalUtils.EvalExpression("s = 'hi!'", Values(("s", "hi!"))));
    }

    [Fact]
    public void Bad_text_unknown_names_non_boolean_results_and_reserved_names_throw()
    {
        Assert.ThrowsAny<Exception>(() => EvalUtils.EvalExpression("a >", Values(("a", 1))));
        Assert.ThrowsAny<Exception>(() => EvalUtils.EvalExpression("missing = 1", Values()));
        // Here a + 1 evaluates to 2, a number, which is refused instead of being converted to a
        // boolean.
        Assert.Throws<InvalidOperationException>(() => EvalUtils.EvalExpression("a + 1", Values(("a", 1))));
        Assert.Throws<ArgumentException>(() => EvalUtils.EvalExpression("RAND > 5", Values(("RAND", 1))));
        Assert.DoesNotContain(logs, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(100, "(", ")")]
    [InlineData(300, "(", ")")]
    [InlineData(150, "!", "")]
    [InlineData(150, "-", "")]
    public void Deep_nesting_is_refused_with_a_clear_error(int depth, string open, string close)
    {
        // Depth 3 would give "(((a))) = 1" or "!!!a"; the "!" form needs no comparison because a
        // is then a boolean.
        var deep = string.Concat(Enumerable.Repeat(open, depth)) + "a" + string.Concat(Enumerable.Repeat(close, depth)) + (open == "!" ? "" : " = 1");
        var e = Assert.Throws<ArgumentException>(() => EvalUtils.EvalExpression(deep, Values(("a", open == "!" ? (object)true : 1))));
        Assert.Contains("nested", e.Message);
        // Ordinary nesting still works.
        var fine = string.Concat(Enumerable.Repeat(open, 10)) + "a" + string.Concat(Enumerable.Repeat(close, 10)) + (open == "!" ? "" : " = 1");
        // Ten is even, so ten negations leave true as true and ten minus signs leave 1 as 1; an
        // odd count would turn the expected result false.
        Assert.True(EvalUtils.EvalExpression(fine, Values(("a", open == "!" ? (object)true : 1))));
    }

    [Fact]
    public void An_unsupported_kind_is_logged_and_treated_as_a_32_bit_integer()
    {
        // The error entry does not stop the evaluation: the short 3 is still converted and
        // compared equal to 3.
        Assert.True(EvalUtils.EvalExpression("s = 3", Values(("s", (short)3))));
        Assert.Contains(logs, e => e.Level == LogLevel.Error && e.Message == "EvalExpression GetType Error!");
    }
}
