// Hand-drawn shapes and a 3x5 digit font for the showcase levels. 'X' = block, 'O' = accent block, '.' = empty.
namespace LevelGen;

/// <summary>
/// Pictures stay text until ToTiers turns them into the same tier grid the patterns use, so
/// LevelGenerator can paste either into a level.
/// </summary>
public static class PixelArt
{
    /// <summary>
    /// Showcase picks by position, level / 50 modulo the count, so level 150 takes index 3, the
    /// star. Inserting, removing or reordering shapes therefore changes the pictures of existing
    /// showcase levels. Heights matter too: the Art pattern uses only shapes that fit its band.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, string[] Rows)> Shapes =
    [
        ("heart", [
            "..XX...XX..",
            ".XOOX.XOOX.",
            "XOOOOXOOOOX",
            "XOOOOOOOOOX",
            ".XOOOOOOOX.",
            "..XOOOOOX..",
            "...XOOOX...",
            "....XOX....",
            ".....X.....",
        ]),
        ("smile", [
            "...XXXXX...",
            "..X.....X..",
            ".X..O.O..X.",
            ".X.......X.",
            ".X.O...O.X.",
            ".X..OOO..X.",
            "..X.....X..",
            "...XXXXX...",
        ]),
        ("arrow", [
            ".....O.....",
            "....OXO....",
            "...OXXXO...",
            "..OXXXXXO..",
            ".OXXXXXXXO.",
            "....XXX....",
            "....XXX....",
            "....XXX....",
            "....OOO....",
        ]),
        ("star", [
            ".....O.....",
            ".....X.....",
            "....XXX....",
            "OXXXXOXXXXO",
            "..XXXXXXX..",
            "...XXOXX...",
            "..XXX.XXX..",
            ".XX.....XX.",
            "O.........O",
        ]),
        ("crown", [
            "O....O....O",
            "X...XXX...X",
            "XX.XXOXX.XX",
            "XXXXXXXXXXX",
            "XOXOXOXOXOX",
            "XXXXXXXXXXX",
        ]),
        ("tree", [
            ".....O.....",
            "....XXX....",
            "...XXOXX...",
            "..XXXXXXX..",
            "...XXOXX...",
            "..XXXXXXX..",
            ".XXXXOXXXX.",
            "....OOO....",
            "....OOO....",
        ]),
        ("cup", [
            "XXXXXXXXXXX",
            "XOXXXXXXXOX",
            ".XXXXOXXXX.",
            "..XXXXXXX..",
            "...XXXXX...",
            "....XOX....",
            ".....X.....",
            "...XXXXX...",
            "..OOOOOOO..",
        ]),
        ("invader", [
            "..X.....X..",
            "...X...X...",
            "..XXXXXXX..",
            ".XXOXXXOXX.",
            "XXXXXXXXXXX",
            "X.XXXXXXX.X",
            "X.X.....X.X",
            "...XX.XX...",
        ]),
    ];

    /// <summary>
    /// The position in the table is the digit itself, and each glyph needs exactly five rows of
    /// equal width, because Line reads rows 0 to 4 and joins them side by side.
    /// </summary>
    private static readonly string[][] Digits =
    [
        ["XXX", "X.X", "X.X", "X.X", "XXX"],
        [".X.", "XX.", ".X.", ".X.", "XXX"],
        ["XXX", "..X", "XXX", "X..", "XXX"],
        ["XXX", "..X", ".XX", "..X", "XXX"],
        ["X.X", "X.X", "XXX", "..X", "..X"],
        ["XXX", "X..", "XXX", "..X", "XXX"],
        ["XXX", "X..", "XXX", "X.X", "XXX"],
        ["XXX", "..X", ".X.", ".X.", ".X."],
        ["XXX", "X.X", "XXX", "X.X", "XXX"],
        ["XXX", "X.X", "XXX", "..X", "XXX"],
    ];

    /// <summary>Tiers (0 empty, 1 block, 2 accent) of an art grid, padded to the board width and centred.</summary>
    public static int[,] ToTiers(string[] rows)
    {
        var t = new int[rows.Length, LevelCurve.Width];
        for (int r = 0; r < rows.Length; r++)
        {
            string line = rows[r];
            // On 11 columns a two-digit number, 7 wide, starts at column 2, and a blank line
            // simply leaves its row empty. An odd spare column goes to the right. Art should not
            // be wider than the board: one extra character is cut off, while two or more make the
            // pad negative and the index fail.
            int pad = (LevelCurve.Width - line.Length) / 2;
            for (int i = 0; i < line.Length && i + pad < LevelCurve.Width; i++)
                t[r, i + pad] = line[i] switch { 'X' => 1, 'O' => 2, _ => 0 };
        }
        return t;
    }

    /// <summary>The picture of a showcase level: its own number on every hundredth level, a shape otherwise.</summary>
    public static string[] Showcase(int level) =>
        level % 100 == 0 ? Number(level) : Shapes[(level / 50) % Shapes.Count].Rows;

    /// <summary>A number drawn in 3x5 digits: up to three digits on one line, four as two lines of two.</summary>
    public static string[] Number(int value)
    {
        // The value must not be negative, since a minus sign has no entry in Digits.
        string s = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (s.Length > 4) throw new ArgumentOutOfRangeException(nameof(value));
        // Three digits with their gaps take 3 * 3 + 2 = 11 columns, while four would take 15,
        // hence the split into two lines.
        if (s.Length <= 3) return Line(s);
        var top = Line(s[..2]);
        var bottom = Line(s[2..]);
        // The empty string separates the two lines, giving 5 + 1 + 5 = 11 rows; 1200 is drawn as
        // 12 above 00.
        return [.. top, "", .. bottom];
    }

    /// <summary>
    /// Joins the glyphs row by row with one empty column between digits: for "42" the first row is
    /// "X.X" and "XXX", giving "X.X.XXX".
    /// </summary>
    private static string[] Line(string digits)
    {
        var rows = new string[5];
        for (int r = 0; r < 5; r++)
            rows[r] = string.Join(".", digits.Select(ch => Digits[ch - '0'][r]));
        return rows;
    }
}
