// Renders a contact sheet of every painted picture on the play-field colour, so the art can be
// judged together: balls at two sizes, block kinds tinted with sample life colours (with their
// overlays and a stand-in life number), every icon, and the chest and cash-reward pictures.
//   dotnet run --project tools/ArtSheet -- --out /tmp/sheet.png
using Rebound.Engine;
using Rebound.Engine.Rendering.Procedural;

// Paints every catalogue picture at two sizes as a check, then lays the art out top to bottom on
// one tall buffer that is cropped and saved. The sections share the cursor x and y: each starts
// from the y the last one left, so their order sets the layout. Checks add their findings to
// problems instead of stopping, so a sheet is still written when some art fails. The exit code is
// 1 if that list holds anything at the end, otherwise 0.
string outPath = "artsheet.png";
// Stopping one short keeps args[i + 1] in range: a trailing --out with no value is ignored and the
// default path stays.
for (int i = 0; i < args.Length - 1; i++)
    if (args[i] == "--out") outPath = args[i + 1];

const int Margin = 24, Gap = 12;
int[] blockKinds = BlockArt.Kinds;
const int BlockPx = 72;
// Each kind takes 72 + 12 = 84 px, so the sheet widens with the number of block kinds.
int width = Margin * 2 + blockKinds.Length * (BlockPx + Gap);

(string Name, Color Tint)[] lifeColours =
[
    ("1..20", Color.FromBytes(232, 200, 23)),
    ("21..40", Color.FromBytes(91, 220, 20)),
    ("41..50", Color.FromBytes(15, 186, 229)),
    ("61..70", Color.FromBytes(194, 19, 218)),
    ("over 70", Color.FromBytes(223, 23, 23)),
];

// Every picture must paint something at small and large sizes, and no two skins may look alike.
var clock = System.Diagnostics.Stopwatch.StartNew();
var problems = new List<string>();
foreach (var entry in ArtCatalog.All)
{
    foreach (int size in new[] { 24, 128 })
    {
        var img = entry.Paint(size);
        if (img.Width != size || img.Height != size) problems.Add($"{entry.Id} at {size}: {img.Width}×{img.Height}");
        // Every fourth value is a pixel's alpha. One value above 100 is enough, so only a picture
        // that is empty or faint all over is reported.
        if (!img.Rgba.Where((_, i) => i % 4 == 3).Any(a => a > 100)) problems.Add($"{entry.Id} at {size}: nothing visible");
    }
}
// Skin numbers start at 1 but the array starts at 0, hence the + 1 in the message below.
var skins = Enumerable.Range(1, BallSkinArt.Count).Select(k => BallSkinArt.Draw(k, 32).Rgba).ToArray();
for (int a = 0; a < skins.Length; a++)
for (int b = a + 1; b < skins.Length; b++)
{
    double diff = 0;
    for (int i = 0; i < skins[a].Length; i++) diff += Math.Abs(skins[a][i] - skins[b][i]);
    // This is the mean difference per channel value, alpha included. A 32 px skin has 32 × 32 × 4
    // = 4096 values, so a summed difference under 24576 counts as alike.
    if (diff / skins[a].Length < 6) problems.Add($"skins {a + 1} and {b + 1} look alike");
}
// The clock is still running here, so the time also covers drawing and comparing the skins.
Console.WriteLine($"Painted {ArtCatalog.All.Count} pictures at 24 and 128 px in {clock.ElapsedMilliseconds} ms.");
foreach (var problem in problems) Console.Error.WriteLine(problem);
// Marks how many problems are already printed, so the end of the run prints just those found while
// drawing the last row.
int reported = problems.Count;

// The height is working room, cut down to the used part at the end. Anything drawn below 1500 is
// lost, so raise it when adding sections.
var sheet = new PixelBuffer(width, 1500);
sheet.Clear(ArtKit.Playfield);
// This painter draws straight onto the sheet, so text must come after the picture it lies on.
var label = new Painter(sheet);
int y = Margin;

// The font call wants a centre, so half the height is added to top. The stroke is 22 % of the
// height, 2.64 px at the default 12.
void Label(string text, float cx, float top, float h = 12) =>
    label.Fill(StrokeFont.Centered(text, cx, top + h / 2, h, h * 0.22f), Color.FromBytes(150, 160, 200));

// Balls: large, then game size.
int x = Margin;
for (int k = 1; k <= BallSkinArt.Count; k++)
{
    sheet.DrawImage(ArtCatalog.Render(ArtCatalog.BallId(k), 96), x, y);
    Label(k.ToString(), x + 48, y + 100);
    x += 96 + Gap * 2;
}
y += 124;
x = Margin;
for (int k = 1; k <= BallSkinArt.Count; k++)
{
    sheet.DrawImage(ArtCatalog.Render(ArtCatalog.BallId(k), 32), x, y);
    // The 4 px drop centres the 24 px ball on the 32 px one beside it.
    sheet.DrawImage(ArtCatalog.Render(ArtCatalog.BallId(k), 24), x + 40, y + 4);
    // The same 120 px step as the row above keeps each small pair under its large ball.
    x += 96 + Gap * 2;
}
// Leaves 16 px under the 32 px balls, which the kind labels of the first block row use by drawing
// at y - 16.
y += 48;

// Blocks: one row per sample life colour, with the colour rules of the board applied per kind.
var withNumber = new HashSet<int> { 1, 2, 3, 4, 5, 6, 9, 10, 11, 12, 13, 16, 17, 20, 25 };
var shielded = new HashSet<int> { 12, 13, 16, 17 };
for (int row = 0; row < lifeColours.Length; row++)
{
    x = Margin;
    foreach (int kind in blockKinds)
    {
        // Kinds 9, 20 and 21 to 23 take a fixed tint, so the row's life colour does not reach
        // them.
        Color tint = kind switch
        {
            9 => Color.Clear,
            20 => new Color(0.5f, 0.5f, 0.5f),
            21 or 22 or 23 => Color.White,
            _ => lifeColours[row].Tint,
        };
        sheet.DrawImage(BlockArt.Draw(kind, BlockPx), x, y, tint);
        // Overlays go on after the block and without its tint, so they keep their own colours.
        if (kind == 9) sheet.DrawImage(ArtCatalog.Render(ArtCatalog.BombOverlay, BlockPx), x, y);
        if (kind == 25) sheet.DrawImage(ArtCatalog.Render(ArtCatalog.DiamondBadgeOverlay, BlockPx), x, y);
        // Just the second row closes the shields, and the closed halves replace the number. The
        // other rows show the same kinds open.
        bool shieldClosed = shielded.Contains(kind) && row == 1;
        if (shieldClosed)
        {
            sheet.DrawImage(ArtCatalog.Render(ArtCatalog.ShieldLeft, BlockPx), x, y);
            sheet.DrawImage(ArtCatalog.Render(ArtCatalog.ShieldRight, BlockPx), x, y);
        }
        if (row == 2 && kind == 1) sheet.DrawImage(ArtCatalog.Render(ArtCatalog.GiftGlow, BlockPx), x, y);
        if (withNumber.Contains(kind) && !shieldClosed)
        {
            // The sum gives varied numbers of one and two digits: row 2 with kind 12 gives 34 + 5
            // + 3 = 42, and the range is 4 to 77.
            var number = StrokeFont.Centered((row * 17 + kind % 7 + 3).ToString(), x + BlockPx / 2f, y + BlockPx / 2f + 1, 22, 4.5f);
            // The dark copy must be filled first, so that the white digits end up on top of it.
            label.Fill(number.Offset(2f), Color.FromBytes(40, 30, 20, 200));
            label.Fill(number, Color.White);
        }
        if (row == 0) Label(kind.ToString(), x + BlockPx / 2f, y - 16, 10);
        x += BlockPx + Gap;
    }
    y += BlockPx + Gap;
}
y += 4;

// Blocks as painted (untinted) at a small size, and the open shield halves side by side.
x = Margin;
foreach (int kind in blockKinds)
{
    sheet.DrawImage(BlockArt.Draw(kind, 48), x, y);
    x += 48 + Gap;
}
foreach (var id in new[] { ArtCatalog.BombOverlay, ArtCatalog.DiamondBadgeOverlay, ArtCatalog.GiftGlow, ArtCatalog.ShieldLeft, ArtCatalog.ShieldRight })
{
    sheet.DrawImage(ArtCatalog.Render(id, 48), x, y);
    x += 48 + Gap;
}
y += 48 + Gap * 2;

// Icons at two sizes, with the settings switches.
var icons = ArtCatalog.All.Where(e => !e.Id.StartsWith("ball/") && !e.Id.StartsWith("block/")).ToList();
Func<int, PixelBuffer>[] switchBadges =
[
    SwitchArt.Gear, size => SwitchArt.Music(true, size), size => SwitchArt.Music(false, size),
    size => SwitchArt.Sound(true, size), size => SwitchArt.Sound(false, size),
];
foreach (int size in new[] { 96, 40 })
{
    x = Margin;
    foreach (var e in icons)
    {
        // Wraps before drawing, so a picture that would cross the right margin starts the next
        // row.
        if (x + size > width - Margin) { x = Margin; y += size + Gap; }
        sheet.DrawImage(e.Paint(size), x, y);
        x += size + Gap;
    }
    // Carries on from the x and y the icons left, so the switches share their last row if there is
    // room.
    foreach (var paint in switchBadges)
    {
        if (x + size > width - Margin) { x = Margin; y += size + Gap; }
        sheet.DrawImage(paint(size), x, y);
        x += size + Gap;
    }
    y += size + Gap * 2;
}

// A strip of the board at play size: blocks in a row with balls and the aim dots.
x = Margin;
int cell = 56;
int[] stripKinds = [1, 3, 7, 9, 2, 21, 10, 24, 25, 20, 16];
for (int i = 0; i < stripKinds.Length; i++)
{
    int kind = stripKinds[i];
    var tint = kind switch { 9 => Color.Clear, 20 => new Color(0.5f, 0.5f, 0.5f), 21 => Color.White, _ => lifeColours[i % lifeColours.Length].Tint };
    sheet.DrawImage(BlockArt.Draw(kind, cell), x + i * (cell + 3), y, tint);
    if (kind == 9) sheet.DrawImage(BlockOverlayArt.Bomb(cell), x + i * (cell + 3), y);
    if (kind == 25) sheet.DrawImage(BlockOverlayArt.DiamondBadge(cell), x + i * (cell + 3), y);
}
// The 11 is the length of stripKinds and must change with it, or the balls and dots will overlap
// the blocks or drift away.
int bx = x + 11 * (cell + 3) + 40;
for (int i = 0; i < 6; i++) sheet.DrawImage(IconArt.AimDot(12), bx + i * 22, y + 40 - i * 6);
// Drawn before the ball so the ball covers it. Both are centred on bx - 12, with the shadow's
// centre 10 px lower.
sheet.DrawImage(IconArt.BallShadow(36), bx - 30, y + 34);
sheet.DrawImage(BallSkinArt.Draw(1, 24), bx - 24, y + 30);
y += cell + Gap * 2;

// The reward chest and the cash-reward pictures, each scaled to fit a 120 px row (drawn on the play field).
x = Margin;
(string Name, float W, float H, Action<Painter> Paint)[] others =
[
    ("chest", RewardArt.ChestSize, RewardArt.ChestSize, p => RewardArt.Chest(p, open: false)),
    ("chest open", RewardArt.ChestSize, RewardArt.ChestSize, p => RewardArt.Chest(p, open: true)),
    ("packet", RedPacketArt.PacketSize.X, RedPacketArt.PacketSize.Y, RedPacketArt.PaintPacket),
    ("big packet", RedPacketArt.BigPacketSize.X, RedPacketArt.BigPacketSize.Y, RedPacketArt.PaintBigPacket),
    ("gold button", 300, 100, p => RedPacketArt.PaintGoldButton(p, new System.Numerics.Vector2(300, 100))),
    ("coin", RedPacketArt.CoinSize, RedPacketArt.CoinSize, RedPacketArt.PaintCoin),
    ("rays", RedPacketArt.RaysSize, RedPacketArt.RaysSize, RedPacketArt.PaintRays),
];
const int OtherPx = 120;
foreach (var (name, w, h, paint) in others)
{
    // The longer side becomes 120 px: the 300 × 100 gold button gets scale 0.4 and a 120 × 40
    // image. The painter applies the scale, so the paint methods keep their own units.
    float scale = OtherPx / MathF.Max(w, h);
    var img = new PixelBuffer(Math.Max(1, (int)MathF.Ceiling(w * scale)), Math.Max(1, (int)MathF.Ceiling(h * scale)));
    paint(new Painter(img, scale));
    if (!img.Rgba.Where((_, i) => i % 4 == 3).Any(a => a > 100)) problems.Add($"{name}: nothing visible");
    // Centres lower pictures in the row; the 40 px high button moves down by 40.
    sheet.DrawImage(img, x, y + (OtherPx - img.Height) / 2);
    x += Math.Max(img.Width, 80) + Gap * 2;
}
y += OtherPx + Margin;

// y now includes the bottom margin. The minimum keeps the crop inside the sheet if the sections
// ran past its height.
var cropped = new PixelBuffer(width, Math.Min(y, sheet.Height));
cropped.DrawImage(sheet, 0, 0);
PngWriter.WriteFile(cropped, outPath);
foreach (var problem in problems.Skip(reported)) Console.Error.WriteLine(problem);
Console.WriteLine($"Wrote {outPath} ({cropped.Width}×{cropped.Height}, {ArtCatalog.All.Count + others.Length} pictures).");
return problems.Count == 0 ? 0 : 1;
