using System.Globalization;

namespace Rebound.Engine.Rendering.Text;

/// <summary>A piece of text with one style. Null size or colour means "the block's own".</summary>
public readonly record struct TextRun(string Text, float? Size, Color? Color, bool Bold, bool Italic);

/// <summary>
/// Parses markup of the form &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; and &lt;color=#RRGGBB | #RRGGBBAA | name&gt;
/// (values may be quoted), nested in any order. A tag counts only when it is well formed and closed
/// later by its matching close tag in reverse order; anything else (unknown tags, bad values,
/// unclosed or stray tags) stays in the output as literal text.
/// </summary>
public static class RichText
{
    private enum TagKind { Bold, Italic, Size, Color }

    private struct Tag
    {
        public int Start, End; // [Start, End) in the source
        public TagKind Kind;
        public bool Closing;
        public float Size;
        public Color Color;
        public int Partner; // index of the matching tag, -1 when it is literal text
    }

    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>Fills <paramref name="runs"/> (cleared first) with the styled runs of <paramref name="text"/>.</summary>
    public static void Parse(string text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var tags = Scan(text);
        Match(tags);

        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        int bold = 0, italic = 0;
        var sb = new System.Text.StringBuilder();
        int pos = 0;

        void Flush()
        {
            if (sb.Length == 0) return;
            var run = new TextRun(sb.ToString(), sizes.Count > 0 ? sizes.Peek() : null, colors.Count > 0 ? colors.Peek() : null, bold > 0, italic > 0);
            sb.Clear();
            if (runs.Count > 0 && SameStyle(runs[^1], run)) runs[^1] = runs[^1] with { Text = runs[^1].Text + run.Text };
            else runs.Add(run);
        }

        foreach (var t in tags)
        {
            sb.Append(text, pos, t.Start - pos);
            pos = t.Start;
            if (t.Partner < 0) continue; // literal: copied with the following text
            Flush();
            switch (t.Kind)
            {
                case TagKind.Bold: bold += t.Closing ? -1 : 1; break;
                case TagKind.Italic: italic += t.Closing ? -1 : 1; break;
                case TagKind.Size: if (t.Closing) sizes.Pop(); else sizes.Push(t.Size); break;
                case TagKind.Color: if (t.Closing) colors.Pop(); else colors.Push(t.Color); break;
            }
            pos = t.End;
        }
        sb.Append(text, pos, text.Length - pos);
        Flush();
    }

    /// <summary>The text without its markup (what is shown).</summary>
    public static string StripTags(string text)
    {
        var runs = Parse(text);
        return runs.Count == 1 ? runs[0].Text : string.Concat(runs.Select(r => r.Text));
    }

    private static bool SameStyle(TextRun a, TextRun b) =>
        a.Size == b.Size && a.Color == b.Color && a.Bold == b.Bold && a.Italic == b.Italic;

    private static List<Tag> Scan(string text)
    {
        var tags = new List<Tag>();
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '<') continue;
            int close = text.IndexOf('>', i + 1);
            if (close < 0) break;
            int nextOpen = text.IndexOf('<', i + 1);
            if (nextOpen >= 0 && nextOpen < close) continue; // "<<b>": the inner one may be a tag
            if (TryReadTag(text.AsSpan(i + 1, close - i - 1), out var tag))
            {
                tag.Start = i; tag.End = close + 1; tag.Partner = -1;
                tags.Add(tag);
                i = close;
            }
        }
        return tags;
    }

    private static bool TryReadTag(ReadOnlySpan<char> body, out Tag tag)
    {
        tag = default;
        bool closing = body.Length > 0 && body[0] == '/';
        if (closing) body = body[1..];
        int eq = body.IndexOf('=');
        var name = (eq < 0 ? body : body[..eq]).Trim();
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : Unquote(body[(eq + 1)..].Trim());
        tag.Closing = closing;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) tag.Kind = TagKind.Bold;
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) tag.Kind = TagKind.Italic;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) tag.Kind = TagKind.Size;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) tag.Kind = TagKind.Color;
        else return false;

        if (closing) return eq < 0;
        switch (tag.Kind)
        {
            case TagKind.Bold or TagKind.Italic:
                return eq < 0;
            case TagKind.Size:
                return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out tag.Size) && tag.Size > 0 && float.IsFinite(tag.Size);
            default:
                return TryParseColor(value, out tag.Color);
        }
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    /// <summary>Pairs each open tag with the next matching close; a close that skips open tags leaves them literal.</summary>
    private static void Match(List<Tag> tags)
    {
        var open = new List<int>();
        for (int i = 0; i < tags.Count; i++)
        {
            var t = tags[i];
            if (!t.Closing) { open.Add(i); continue; }
            int at = open.FindLastIndex(j => tags[j].Kind == t.Kind);
            if (at < 0) continue; // stray close: literal
            int o = open[at];
            open.RemoveRange(at, open.Count - at); // tags opened inside and never closed stay literal
            var opened = tags[o]; opened.Partner = i; tags[o] = opened;
            t.Partner = o; tags[i] = t;
        }
        // A literal open tag inside a matched pair must not have been counted: those were never paired, so nothing to undo.
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA" or one of the common colour names.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.White;
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value.ToString(), out color);
        var hex = value.ToString().ToLowerInvariant() switch
        {
            "aqua" or "cyan" => "#00ffffff",
            "black" => "#000000ff",
            "blue" => "#0000ffff",
            "brown" => "#a52a2aff",
            "darkblue" => "#0000a0ff",
            "fuchsia" or "magenta" => "#ff00ffff",
            "green" => "#008000ff",
            "grey" or "gray" => "#808080ff",
            "lightblue" => "#add8e6ff",
            "lime" => "#00ff00ff",
            "maroon" => "#800000ff",
            "navy" => "#000080ff",
            "olive" => "#808000ff",
            "orange" => "#ffa500ff",
            "purple" => "#800080ff",
            "red" => "#ff0000ff",
            "silver" => "#c0c0c0ff",
            "teal" => "#008080ff",
            "white" => "#ffffffff",
            "yellow" => "#ffff00ff",
            _ => null,
        };
        return hex != null && Color.TryParseHex(hex, out color);
    }
}
