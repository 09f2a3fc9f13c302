/*
 * Command-line options are read first, and the icon and help options finish the run there.
 * Otherwise the game's art is registered in a library, filtered by path and given positions in
 * rows. Only then is the sheet's height known, so the image is created after the layout, painted
 * with a background, filled with pictures and labels, cropped if asked and saved. An unknown
 * option ends with exit code 2.
 */
using System.Diagnostics;
using TidalCatch.Engine;
using TidalCatch.Engine.Raster;
using TidalCatch.Game.Art;
using TidalCatch.Tools.ContactSheet;

// Renders every generated sprite on one sheet with its path under it, to look the art over.
string output = "contact-sheet.png";
string? filter = null;
int sheetWidth = 2400;
int[]? crop = null;
var skipSuffixes = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    // Each guard needs a following argument, so a value option that comes last falls through to
    // the default case and is reported as unknown.
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: output = args[++i]; break;
        case "--filter" when i + 1 < args.Length: filter = args[++i]; break;
        case "--width" when i + 1 < args.Length: sheetWidth = int.Parse(args[++i]); break;
        case "--skip-suffix" when i + 1 < args.Length: skipSuffixes.Add(args[++i]); break;
        case "--crop" when i + 1 < args.Length: crop = args[++i].Split(',').Select(int.Parse).ToArray(); break;
        case "--icon" when i + 1 < args.Length:
            // The program's icon alone, for a desktop entry.
            PngCodec.Save(GameIcon.Draw(256), args[++i]);
            return 0;
        case "--icons" when i + 1 < args.Length:
            // Every icon file the packages need, into one folder.
            IconFiles.WriteAll(args[++i]);
            return 0;
        case "--help":
        case "-h":
            Console.WriteLine("ContactSheet [--out FILE.png] [--filter PATH_PREFIX] [--width PIXELS] [--crop X,Y,W,H] [--skip-suffix SUFFIX]... | --icon FILE.png | --icons DIR");
            return 0;
        default:
            Console.Error.WriteLine("unknown option " + args[i]);
            return 2;
    }
}

var lib = new SpriteLibrary();
var sw = Stopwatch.StartNew();
int count = GameArt.RegisterAll(lib);
Console.WriteLine($"{count} pictures drawn in {sw.ElapsedMilliseconds} ms");

var sprites = lib.All.Where(s => s.Path != SpriteLibrary.WhitePath && (filter == null || s.Path.StartsWith(filter, StringComparison.Ordinal))
    && !skipSuffixes.Any(x => s.Path.EndsWith(x, StringComparison.Ordinal))).ToList();
const int pad = 8, labelH = 10;
// Shelf layout in registration order so related pictures sit together.
var places = new List<(Sprite S, int X, int Y)>();
int x = pad, y = pad, shelf = 0;
foreach (var s in sprites)
{
    int w = Math.Max(s.PixelWidth, TinyFont.Measure(s.Path)), h = s.PixelHeight + labelH;
    // The second test keeps a picture wider than the sheet from wrapping off a row that is still
    // empty.
    if (x + w + pad > sheetWidth && x > pad) { x = pad; y += shelf + pad; shelf = 0; }
    places.Add((s, x, y));
    x += w + pad;
    shelf = Math.Max(shelf, h);
}
// y moves only on a wrap, so the last row's height is added here. With no sprites this gives 8 + 0
// + 8 = 16.
int height = y + shelf + pad;
var sheet = new PixelImage(sheetWidth, Math.Max(height, 16));
// Checkerboard shows transparency.
for (int yy = 0; yy < sheet.Height; yy++)
    for (int xx = 0; xx < sheet.Width; xx++)
    {
        byte v = ((xx >> 4) + (yy >> 4)) % 2 == 0 ? (byte)200 : (byte)225;
        sheet.SetPixel(xx, yy, new Color(v, v, (byte)(v + 10)));
    }
foreach (var (s, px, py) in places)
{
    ImageEffects.DrawImage(sheet, s.Source, px, py);
    TinyFont.Draw(sheet, s.Path, px, py + s.PixelHeight + 2, new Color(20, 20, 40));
}
// A crop without exactly four numbers is ignored and the whole sheet is saved.
if (crop is { Length: 4 })
{
    int cx = Math.Clamp(crop[0], 0, sheet.Width - 1), cy = Math.Clamp(crop[1], 0, sheet.Height - 1);
    // The size is limited to what remains past the corner: on a 2400-wide sheet, X 2390 with W 100
    // gives 10 columns.
    int cw = Math.Clamp(crop[2], 1, sheet.Width - cx), ch = Math.Clamp(crop[3], 1, sheet.Height - cy);
    var part = new PixelImage(cw, ch);
    for (int row = 0; row < ch; row++)
        Buffer.BlockCopy(sheet.Rgba, ((cy + row) * sheet.Width + cx) * 4, part.Rgba, row * cw * 4, cw * 4);
    sheet = part;
}
PngCodec.Save(sheet, output);
Console.WriteLine($"{sprites.Count} sprites, sheet {sheet.Width}x{sheet.Height} written to {output}");
return 0;
