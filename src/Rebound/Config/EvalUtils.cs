// Decides a boolean condition written as text against named values, with RAND (0..99, one draw per call) for
// percentage rules. The expression language is System.Data's column-expression language; C-style operators
// are rewritten textually first (also inside quoted strings, where a '!' becomes "Not "); "!=" turns into
// "Not =", which that language still reads as inequality, though <> is its own spelling. String comparisons
// follow that language's default and ignore case.
using System.Data;
using System.Globalization;
using Rebound.Engine;

namespace TavoGames.Config
{
    public static class EvalUtils
    {
        private const string RandName = "RAND";
        private const string ResultName = "RESULT";

        /// <summary>Deepest nesting of brackets and unary operators accepted; deeper is refused with a clear error.</summary>
        public const int MaxNesting = 40;

        /// <summary>
        /// The value of <paramref name="expression"/> for the variables in <paramref name="values"/>. A text that
        /// does not parse, an unknown name or a result that is not boolean throws. "RAND" and "RESULT" are reserved.
        /// </summary>
        public static bool EvalExpression(string expression, IEnumerable<KeyValuePair<string, object>>? values)
        {
            ArgumentNullException.ThrowIfNull(expression);
            var text = expression.Replace("&&", "And").Replace("||", "Or").Replace("!", "Not ");
            int depth = Nesting(text);
            if (depth > MaxNesting)
                throw new ArgumentException($"The expression is nested {depth} levels deep; at most {MaxNesting} are allowed.", nameof(expression));

            using var table = new DataTable { Locale = CultureInfo.InvariantCulture };
            var row = new List<object?>();
            foreach (var (name, value) in values ?? [])
            {
                if (name is RandName or ResultName) throw new ArgumentException($"\"{name}\" is a reserved name.", nameof(values));
                Log.Info("key=" + name + ", value=" + Convert.ToString(value, CultureInfo.InvariantCulture));
                var (type, cell) = Column(value);
                table.Columns.Add(name, type);
                row.Add(cell);
            }
            table.Columns.Add(RandName, typeof(int));
            row.Add(Rng.Shared.Range(0, 100));
            try { table.Columns.Add(ResultName, typeof(object), text); }
            catch (IndexOutOfRangeException)
            {
                // The parser's own operator stack ran out: the same refusal as for deep brackets.
                throw new ArgumentException($"The expression is nested too deeply; at most {MaxNesting} levels are allowed.", nameof(expression));
            }

            var r = table.NewRow();
            for (int i = 0; i < row.Count; i++) r[i] = row[i] ?? DBNull.Value;
            table.Rows.Add(r);
            return r[ResultName] is bool b
                ? b
                : throw new InvalidOperationException($"The expression \"{expression}\" does not give a boolean.");
        }

        /// <summary>Deepest count of open brackets plus unary "Not"/"-" operators in a row, outside quoted text.</summary>
        private static int Nesting(string text)
        {
            int open = 0, worst = 0, unary = 0;
            bool quoted = false;
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                if (c == '\'') { quoted = !quoted; continue; }
                if (quoted || char.IsWhiteSpace(c)) continue;
                if (c == '(') { open++; unary = 0; }
                else if (c == ')') { open = Math.Max(0, open - 1); unary = 0; }
                else if (c == '-' || c == '+') unary++;
                else if ((c == 'N' || c == 'n') && string.Compare(text, i, "Not", 0, 3, StringComparison.OrdinalIgnoreCase) == 0
                         && (i + 3 >= text.Length || !char.IsLetterOrDigit(text[i + 3])) && (i == 0 || !char.IsLetterOrDigit(text[i - 1])))
                {
                    unary++;
                    i += 2;
                }
                else unary = 0;
                worst = Math.Max(worst, open + unary);
            }
            return worst;
        }

        private static (Type type, object? cell) Column(object? value) => value switch
        {
            bool b => (typeof(bool), b),
            long l => (typeof(long), l),
            float f => (typeof(double), (double)f),
            double d => (typeof(double), d),
            int i => (typeof(int), i),
            string s => (typeof(string), s),
            _ => Unsupported(value),
        };

        private static (Type, object?) Unsupported(object? value)
        {
            Log.Error("EvalExpression GetType Error!");
            // Kept as a 32-bit integer: convertible values keep their number, others are left unset.
            try { return (typeof(int), Convert.ToInt32(value, CultureInfo.InvariantCulture)); }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { return (typeof(int), null); }
        }
    }
}
