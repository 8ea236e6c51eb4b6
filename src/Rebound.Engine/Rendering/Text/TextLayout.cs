using System.Numerics;

namespace Rebound.Engine.Rendering.Text;

/// <summary>One styled piece placed on a line; X and Top are relative to the layout rectangle's top-left, y down.</summary>
public readonly record struct PlacedRun(string Text, float X, float Top, float Width, float Size, Color Color, bool Bold, bool Italic);

public readonly record struct LaidLine(float Top, float Height, float Width, int FirstRun, int RunCount);

/// <summary>The result of laying out a text block: the font size used, its lines and their runs.</summary>
public sealed class TextLayoutResult
{
    public float FontSize { get; internal set; }
    public List<LaidLine> Lines { get; } = new();
    public List<PlacedRun> Runs { get; } = new();
    /// <summary>Widest line and total height.</summary>
    public Vector2 Size { get; internal set; }
}

/// <summary>
/// Lays out (rich) text in a rectangle: breaks lines between words and on either side of any CJK
/// character (closing punctuation stays with what precedes it), splits a word longer than a line,
/// aligns lines per <see cref="TextAnchor"/>, spaces them by <see cref="TextStyle.LineSpacing"/> and,
/// with best fit, picks the largest whole size in [min, max] that fits (explicit size tags keep their size).
/// Units are the style's units times <c>scale</c>, so a backend can lay out directly in pixels.
/// </summary>
public static class TextLayout
{
    private struct Piece
    {
        public int Run, Start, Length;
        public bool Space, Newline, Glue; // Glue: may not start a line (CJK closing punctuation)
    }

    public static TextLayoutResult Layout(TextStyle style, Vector2 rectSize, IFontMetrics metrics, float scale = 1f)
    {
        var runs = style.RichText ? RichText.Parse(style.Text) : [new TextRun(style.Text, null, null, false, false)];
        return Layout(runs, style, rectSize, metrics, scale);
    }

    public static TextLayoutResult Layout(List<TextRun> runs, TextStyle style, Vector2 rectSize, IFontMetrics metrics, float scale = 1f)
    {
        var result = new TextLayoutResult();
        float width = rectSize.X * scale, height = rectSize.Y * scale;
        if (!style.BestFit)
        {
            Place(runs, style, style.FontSize * scale, width, height, metrics, result, scale);
            return result;
        }
        int lo = Math.Min(style.BestFitMin, style.BestFitMax), hi = Math.Max(style.BestFitMin, style.BestFitMax);
        for (int size = hi; size >= lo; size--)
        {
            Place(runs, style, size * scale, width, height, metrics, result, scale);
            if (Fits(result, width, height) || size == lo) break;
        }
        return result;
    }

    /// <summary>The size the text takes at a wrap width (∞ for no wrapping), in the style's units.</summary>
    public static Vector2 Measure(TextStyle style, float wrapWidth, IFontMetrics metrics)
    {
        var r = Layout(style, new Vector2(wrapWidth, float.PositiveInfinity), metrics);
        return r.Size;
    }

    private static bool Fits(TextLayoutResult r, float width, float height) =>
        r.Size.Y <= height + 0.01f && r.Size.X <= width + 0.01f;

    public static bool IsCjk(char c) =>
        c is >= '\u2E80' and <= '\u9FFF'      // radicals, kana, CJK symbols, unified ideographs
        or >= '\uAC00' and <= '\uD7AF'        // hangul
        or >= '\uF900' and <= '\uFAFF'        // compatibility ideographs
        or >= '\uFF00' and <= '\uFFEF';       // full-width forms

    private static bool IsClosingPunctuation(char c) => "，。、；：？！）》」』】〕〉…·".Contains(c);

    private static void Place(List<TextRun> runs, TextStyle style, float baseSize, float maxWidth, float maxHeight,
        IFontMetrics metrics, TextLayoutResult result, float scale)
    {
        result.Lines.Clear();
        result.Runs.Clear();
        result.FontSize = baseSize / scale;
        bool wrap = style.Wrap && float.IsFinite(maxWidth) && maxWidth > 0;
        var pieces = Split(runs);

        float SizeOf(int run) => runs[run].Size is float s ? s * scale : baseSize;
        bool BoldOf(int run) => style.Bold || runs[run].Bold;
        float WidthOf(in Piece p) => metrics.MeasureWidth(runs[p.Run].Text.AsSpan(p.Start, p.Length), SizeOf(p.Run), BoldOf(p.Run));

        // Greedy filling: a line is a list of pieces; trailing spaces are dropped before alignment.
        var line = new List<Piece>();
        float x = 0;
        var lines = new List<List<Piece>>();

        void Break() { lines.Add(line); line = new List<Piece>(); x = 0; }

        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.Newline) { Break(); continue; }
            if (p.Space && line.Count == 0 && lines.Count > 0 && wrap) continue; // no leading space on a wrapped line
            // A word and the closing punctuation glued to it move together.
            int j = i + 1;
            float w = WidthOf(p);
            while (!p.Space && j < pieces.Count && pieces[j].Glue) { w += WidthOf(pieces[j]); j++; }
            if (wrap && !p.Space && line.Count > 0 && x + w > maxWidth + 0.01f)
            {
                TrimTrailingSpaces(line);
                Break();
            }
            if (wrap && !p.Space && line.Count == 0 && w > maxWidth + 0.01f && j == i + 1 && p.Length > 1)
            {
                // A single word wider than the line: split it by characters.
                int taken = 1;
                while (taken < p.Length)
                {
                    var part = p with { Length = taken + 1 };
                    if (WidthOf(part) > maxWidth + 0.01f) break;
                    taken++;
                }
                line.Add(p with { Length = taken });
                pieces.Insert(i + 1, p with { Start = p.Start + taken, Length = p.Length - taken });
                Break();
                continue;
            }
            for (int k = i; k < j; k++) line.Add(pieces[k]);
            x += w;
            i = j - 1;
        }
        TrimTrailingSpaces(line);
        lines.Add(line);

        // Vertical metrics per line, then alignment.
        float top = 0, widest = 0;
        var lineWidths = new float[lines.Count];
        var lineHeights = new float[lines.Count];
        var ascents = new float[lines.Count];
        var rawHeights = new float[lines.Count];
        for (int li = 0; li < lines.Count; li++)
        {
            float lh = 0, asc = 0, lw = 0;
            foreach (var p in lines[li])
            {
                float s = SizeOf(p.Run);
                lh = MathF.Max(lh, metrics.LineHeight(s));
                asc = MathF.Max(asc, metrics.Ascent(s));
                lw += WidthOf(p);
            }
            if (lines[li].Count == 0) { lh = metrics.LineHeight(baseSize); asc = metrics.Ascent(baseSize); }
            rawHeights[li] = lh;
            lineHeights[li] = lh * style.LineSpacing;
            ascents[li] = asc;
            lineWidths[li] = lw;
            widest = MathF.Max(widest, lw);
        }
        // The last line needs only its own height, not the spacing after it.
        float total = 0;
        for (int li = 0; li < lines.Count; li++) total += li == lines.Count - 1 ? rawHeights[li] : lineHeights[li];
        result.Size = new Vector2(widest / scale, total / scale);

        int col = (int)style.Alignment % 3, row = (int)style.Alignment / 3;
        float boxH = float.IsFinite(maxHeight) ? maxHeight : total;
        float boxW = float.IsFinite(maxWidth) ? maxWidth : widest;
        top = row switch { 0 => 0, 1 => (boxH - total) / 2, _ => boxH - total };
        for (int li = 0; li < lines.Count; li++)
        {
            float lx = col switch { 0 => 0, 1 => (boxW - lineWidths[li]) / 2, _ => boxW - lineWidths[li] };
            int first = result.Runs.Count;
            foreach (var p in lines[li])
            {
                var run = runs[p.Run];
                float s = SizeOf(p.Run), w = WidthOf(p);
                float runTop = top + ascents[li] - metrics.Ascent(s);
                var color = run.Color ?? style.Color;
                var text = run.Text.Substring(p.Start, p.Length);
                // Merge with the previous placed piece when the style continues.
                if (result.Runs.Count > first && result.Runs[^1] is var prev && prev.Size == s && prev.Color == color && prev.Bold == BoldOf(p.Run) && prev.Italic == run.Italic)
                    result.Runs[^1] = prev with { Text = prev.Text + text, Width = prev.Width + w };
                else
                    result.Runs.Add(new PlacedRun(text, lx, runTop, w, s, color, BoldOf(p.Run), run.Italic));
                lx += w;
            }
            result.Lines.Add(new LaidLine(top, lineHeights[li], lineWidths[li], first, result.Runs.Count - first));
            top += lineHeights[li];
        }
    }

    private static void TrimTrailingSpaces(List<Piece> line)
    {
        while (line.Count > 0 && line[^1].Space) line.RemoveAt(line.Count - 1);
    }

    /// <summary>Cuts the runs into words, single CJK characters, spaces and newlines.</summary>
    private static List<Piece> Split(List<TextRun> runs)
    {
        var pieces = new List<Piece>();
        for (int r = 0; r < runs.Count; r++)
        {
            var t = runs[r].Text;
            int i = 0;
            while (i < t.Length)
            {
                char c = t[i];
                if (c == '\n') { pieces.Add(new Piece { Run = r, Start = i, Length = 1, Newline = true }); i++; continue; }
                if (c == '\r') { i++; continue; }
                if (c == ' ' || c == '\t' || c == '\u3000')
                {
                    int s = i;
                    while (i < t.Length && (t[i] == ' ' || t[i] == '\t' || t[i] == '\u3000')) i++;
                    pieces.Add(new Piece { Run = r, Start = s, Length = i - s, Space = true });
                    continue;
                }
                if (IsCjk(c) || IsClosingPunctuation(c))
                {
                    bool glue = IsClosingPunctuation(c) && pieces.Count > 0 && !pieces[^1].Space && !pieces[^1].Newline;
                    pieces.Add(new Piece { Run = r, Start = i, Length = 1, Glue = glue });
                    i++;
                    continue;
                }
                int start = i;
                while (i < t.Length && t[i] is not (' ' or '\t' or '\n' or '\r' or '\u3000') && !IsCjk(t[i]) && !IsClosingPunctuation(t[i])) i++;
                // A word continuing from the previous run (a style change mid-word) must not break there.
                bool continues = start == 0 && pieces.Count > 0 && !pieces[^1].Space && !pieces[^1].Newline && pieces[^1].Run == r - 1 && !IsCjk(runs[r - 1].Text[^1]);
                pieces.Add(new Piece { Run = r, Start = start, Length = i - start, Glue = continues });
            }
        }
        return pieces;
    }
}
