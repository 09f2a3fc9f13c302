/*
 * Builds the odds page in memory from the embedded game tables, then either writes it to the
 * target or, with --check, compares it with the existing file and reports the outcome through the
 * exit code.
 */
using TidalCatch.Game;

namespace TidalCatch.OddsSheet;

/// <summary>
/// Writes docs/odds.md, the odds of every prize the game draws itself, from the shipped tables.
/// With --check it only compares and fails when the page is stale.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--help"))
        {
            Console.WriteLine("usage: OddsSheet [--check] [--out FILE]");
            return 0;
        }
        bool check = args.Contains("--check");
        int o = Array.IndexOf(args, "--out");
        string? root = FindRepoRoot(AppContext.BaseDirectory) ?? FindRepoRoot(Directory.GetCurrentDirectory());
        string target = o >= 0 && o + 1 < args.Length ? args[o + 1] : Path.Combine(root ?? ".", "docs", "odds.md");

        // The loader must be set before the page is built from the tables.
        ConfigMgr.ResourceLoader = ConfigMgr.LoadEmbedded;
        string page = OddsPage.Markdown();
        if (check)
        {
            // A missing page counts as stale, and the comparison is exact, so a difference in line
            // endings alone also gives exit code 1.
            bool same = File.Exists(target) && File.ReadAllText(target) == page;
            if (!same) Console.Error.WriteLine(target + " is out of date: run tools/OddsSheet");
            return same ? 0 : 1;
        }
        // The full path is taken first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);
        File.WriteAllText(target, page);
        Console.WriteLine(target + ": " + page.Length + " characters");
        return 0;
    }

    private static string? FindRepoRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TidalCatch.slnx"))) return dir.FullName;
        return null;
    }
}
