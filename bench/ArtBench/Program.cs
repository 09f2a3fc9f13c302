using System.Diagnostics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

// Times drawing all art and packing it into atlas pages; reports the median of several runs.
int runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 7;
var draw = new List<double>();
var pack = new List<double>();
int count = 0, pages = 0;
for (int i = 0; i < runs + 1; i++)
{
    var lib = new SpriteLibrary();
    var sw = Stopwatch.StartNew();
    count = GameArt.RegisterAll(lib);
    double d = sw.Elapsed.TotalMilliseconds;
    sw.Restart();
    lib.Pack();
    double p = sw.Elapsed.TotalMilliseconds;
    pages = lib.Pages.Count;
    if (i == 0) continue; // the first run pays for JIT
    draw.Add(d);
    pack.Add(p);
}
static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }
Console.WriteLine($"art: {count} pictures on {Environment.ProcessorCount} cores, {pages} atlas pages");
Console.WriteLine($"draw  median {Median(draw),8:F1} ms");
Console.WriteLine($"pack  median {Median(pack),8:F1} ms");
Console.WriteLine($"total median {Median(draw) + Median(pack),8:F1} ms over {runs} runs");
return 0;
