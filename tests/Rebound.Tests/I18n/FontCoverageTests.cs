// Every character of every language's texts has a glyph in one of the fonts the window loads, so nothing the
// table holds is drawn as an empty box.
using System.Buffers.Binary;
using System.Text;

namespace Rebound.Tests.I18n;

public class FontCoverageTests
{
    /// <summary>The code points a TrueType font maps (its Unicode cmap subtables of format 4 and 12).</summary>
    internal static HashSet<int> CodePoints(byte[] font)
    {
        // TrueType numbers are big-endian on every machine, hence the explicit readers.
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));
        // The table count is at byte 4 and the directory starts at byte 12 with 16 bytes per
        // table: a four-letter tag, then the table's offset 8 bytes in.
        int tables = U16(4), cmap = -1;
        for (int i = 0; i < tables; i++)
            if (Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == "cmap") cmap = (int)U32(12 + 16 * i + 8);
        Assert.True(cmap >= 0, "no cmap table");
        var points = new HashSet<int>();
        for (int s = 0, n = U16(cmap + 2); s < n; s++)
        {
            // Each cmap record takes 8 bytes, and its subtable offset counts from the start of the
            // cmap table, not of the font. Only platforms 0 (Unicode) and 3 (Windows) are read.
            int platform = U16(cmap + 4 + 8 * s), sub = cmap + (int)U32(cmap + 4 + 8 * s + 4);
            if (platform is not (0 or 3)) continue;
            int format = U16(sub);
            if (format == 4)
            {
                // Format 4 stores parallel arrays of 16-bit values, and its header gives twice the
                // segment count. The extra 2 skips a padding word after the end codes. With 3
                // segments, the ends start at sub + 14, starts at sub + 22, deltas at sub + 28 and
                // offsets at sub + 34.
                int segs = U16(sub + 6) / 2, ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
                for (int k = 0; k < segs; k++)
                {
                    int end = U16(ends + 2 * k), start = U16(starts + 2 * k), delta = U16(deltas + 2 * k), rangeAt = offsets + 2 * k, range = U16(rangeAt);
                    // 0xFFFF is left out because it only marks the closing segment.
                    for (int c = start; c <= end && c != 0xFFFF; c++)
                    {
                        // Without a range offset the glyph is the code plus delta, modulo 65536:
                        // code 65 with delta 65500 gives 29. Otherwise the offset counts in bytes
                        // from its own position in the array. Glyph 0 means that the font lacks
                        // the character.
                        int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(rangeAt + range + 2 * (c - start));
                        if (glyph != 0 && (range == 0 || ((glyph + delta) & 0xFFFF) != 0)) points.Add(c);
                    }
                }
            }
            else if (format == 12)
            {
                // Format 12 lists groups of 12 bytes with inclusive first and last codes in 32
                // bits, which reaches characters beyond 0xFFFF.
                for (uint g = 0, groups = U32(sub + 12); g < groups; g++)
                {
                    int at = sub + 16 + 12 * (int)g;
                    for (uint c = U32(at); c <= U32(at + 4); c++) points.Add((int)c);
                }
            }
        }
        return points;
    }

    [Fact]
    public void Every_character_of_every_language_has_a_glyph()
    {
        var fonts = DesktopLauncher.FontNames
            .Select(name => CodePoints(File.ReadAllBytes(Path.Combine(Rebound.Engine.Assets.Resources.Root, "fonts", name)))).ToList();
        string[] languages = ["key", "English", "Chinese", "Japanese", "Portuguese", "Korean"];
        var missing = new SortedSet<string>();
        // The language names are drawn too but are not in the table, so they join as two extra
        // rows, each with a made-up key to line up their columns.
        var lines = File.ReadAllLines(Path.Combine(Rebound.Engine.Assets.Resources.Root, "Localization.csv"))
            .Concat([string.Join(",", ["names", .. tavo.LanguageLocalizationManager.NativeNames]), string.Join(",", ["short", .. tavo.LanguageLocalizationManager.ShortNames])]);
        foreach (var line in lines.Where(l => l.Length > 0))
        {
            var fields = tavo.LanguageLocalizationManager.SplitCsvLine(line);
            // Column 0 is the key and serves only to name the text in the report. Runes join
            // surrogate pairs into one code point, and spaces and control characters need no
            // glyph.
            for (int col = 1; col < fields.Length; col++)
                foreach (var r in fields[col].EnumerateRunes())
                    if (r.Value > ' ' && !fonts.Any(f => f.Contains(r.Value)))
                        missing.Add($"{languages[Math.Min(col, 5)]} '{r}' U+{r.Value:X4} in {fields[0]}");
        }
        Assert.True(missing.Count == 0, string.Join("\n", missing));
        // The check itself sees the fonts: Latin, kana and Hangul each come from the chain.
        Assert.Contains(fonts, f => f.Contains('ç') && f.Contains('A'));
        Assert.Contains(fonts, f => f.Contains('の'));
        Assert.Contains(fonts, f => f.Contains('한'));
    }
}
