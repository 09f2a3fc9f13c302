using System.Diagnostics;
using TidalCatch.Game;

namespace TidalCatch.Tools.ShippedCaches;

/// <summary>
/// Makes the picture and sound caches a player build ships, so its very first start reads them
/// instead of drawing everything. The caches are drawn by this tool's own copy of the drawing code
/// (built from the same sources) and keyed with the build's: its version and the module ids of its
/// drawing and engine assemblies, read from the files. They go into <c>caches/</c> beside the
/// build's drawing code, where the game looks for them.
/// </summary>
public static class Program
{
    private const string Usage = "usage: ShippedCaches BUILD_FOLDER [PROGRAM]   (a published game's folder; PROGRAM: its main assembly's name, TidalCatch by default)";

    public static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2 || !Directory.Exists(args[0]))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            var (folder, key) = Prepare(args[0], args.Length > 1 ? args[1] : "TidalCatch");
            GameCaches.MakeShipped(folder, key);
            Console.WriteLine($"ShippedCaches: {folder} ({string.Join(", ", Directory.GetFiles(folder).Select(f => $"{Path.GetFileName(f)} {new FileInfo(f).Length / 1024} KiB"))})");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException)
        {
            Console.Error.WriteLine("ShippedCaches: " + e.Message);
            return 1;
        }
    }

    /// <summary>Where a build keeps its shipped caches and the key they must carry.</summary>
    public static (string Folder, string Key) Prepare(string build, string program)
    {
        string game = Find(build, "TidalCatch.Game.dll"), engine = Find(build, "TidalCatch.Engine.dll");
        string version = VersionOf(Path.Combine(build, program + ".dll"));
        return (Path.Combine(Path.GetDirectoryName(game)!, GameCaches.ShippedFolderName), GameCaches.KeyFor(version, game, engine));
    }

    /// <summary>The version the game reads of itself: its informational version without the source revision.</summary>
    public static string VersionOf(string programAssembly)
    {
        if (!File.Exists(programAssembly)) throw new InvalidOperationException($"no {programAssembly}");
        string? v = FileVersionInfo.GetVersionInfo(programAssembly).ProductVersion;
        if (string.IsNullOrEmpty(v)) throw new InvalidOperationException($"{programAssembly} says no version");
        int plus = v.IndexOf('+');
        return plus > 0 ? v[..plus] : v;
    }

    private static string Find(string build, string name)
    {
        foreach (string place in new[] { build, Path.Combine(build, "lib") })
            if (File.Exists(Path.Combine(place, name))) return Path.Combine(place, name);
        throw new InvalidOperationException($"no {name} in {build} or its lib/");
    }
}
