/*
 * Registers the game's sounds into a fresh SoundLibrary several times, timing each pass, and keeps
 * the last library for the size report, the clip list and the optional WAV export. The first pass
 * is reported apart from the later ones because it also pays for JIT compilation.
 */
using System.Diagnostics;
using TidalCatch.Engine;
using TidalCatch.Game;

// Times the synthesis of every game sound at start-up. Reports only; never fails.
// Usage: SoundBench [runs] [--write DIR]
int runs = 9;
string? writeDir = null;
for (int i = 0; i < args.Length; i++)
{
    // A trailing "--write" without a folder fails this test, does not parse as a number either,
    // and ends in the usage message.
    if (args[i] == "--write" && i + 1 < args.Length) writeDir = args[++i];
    else if (int.TryParse(args[i], out int n) && n > 0) runs = n;
    else { Console.Error.WriteLine("usage: SoundBench [runs] [--write DIR]"); return 2; }
}

var times = new double[runs];
SoundLibrary? last = null;
for (int r = 0; r < runs; r++)
{
    var lib = new SoundLibrary();
    var sw = Stopwatch.StartNew();
    GameSounds.RegisterAll(lib);
    times[r] = sw.Elapsed.TotalMilliseconds;
    last = lib;
}

double first = times[0];
// Nine runs leave eight warm ones, and index 4 is the upper of the middle two. A single run leaves
// none, so the first time stands in.
var warm = times.Skip(1).Order().ToArray();
double median = warm.Length == 0 ? first : warm[warm.Length / 2];
long bytes = last!.All.Sum(c => (long)c.Wav.Length);
Console.WriteLine($"GameSounds.RegisterAll: {GameSounds.Names.Count} clips, {bytes / 1024.0 / 1024.0:F2} MiB of WAV");
Console.WriteLine($"  first run (includes JIT): {first,8:F1} ms");
Console.WriteLine($"  median of {warm.Length} warm runs: {median,8:F1} ms   (min {warm.DefaultIfEmpty(first).Min():F1}, max {warm.DefaultIfEmpty(first).Max():F1})");
Console.WriteLine($"  processors: {Environment.ProcessorCount}");

foreach (var clip in last.All)
    Console.WriteLine($"  {clip.Path,-22} {clip.Seconds,7:F3} s  {clip.Wav.Length / 1024.0,8:F1} KiB{(clip.Streamed ? "  streamed" : "")}");

if (writeDir != null)
{
    Directory.CreateDirectory(writeDir);
    foreach (var clip in last.All)
        File.WriteAllBytes(Path.Combine(writeDir, clip.Path[GameSounds.Folder.Length..] + ".wav"), clip.Wav);
    Console.WriteLine($"  wrote {last.All.Count()} files to {writeDir}");
}
return 0;
