/*
 * Builds each table in ConfigTables.All in memory from its CSV, then writes the bytes or, with
 * --check, compares them with the file on disk. A source that can't be read or parsed is reported
 * and counted, and the loop moves on to the next table. Any counted failure makes the exit code 1.
 * Default folders hang off the repository root, found by climbing parent folders.
 */
using TidalCatch.Game;

namespace TidalCatch.ConfigBuilder;

/// <summary>
/// Turns the table sources data/tables/&lt;RecordType&gt;.csv into the shipped bytes
/// src/Game/resources/Configs/&lt;RecordType&gt;.bytes with the game's own writers.
/// With --check it only compares and fails when a shipped file is stale.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool check = args.Contains("--check");
        // Folders are counted after the options are taken out, so --check may stand before or
        // after them.
        var paths = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        if (args.Contains("--help"))
        {
            Console.WriteLine("usage: ConfigBuilder [--check] [tablesDir outDir]");
            return 0;
        }
        string? root = FindRepoRoot(AppContext.BaseDirectory) ?? FindRepoRoot(Directory.GetCurrentDirectory());
        string tables = paths.Length > 0 ? paths[0] : Path.Combine(root ?? ".", "data", "tables");
        string outDir = paths.Length > 1 ? paths[1] : Path.Combine(root ?? ".", "src", "Game", "resources", "Configs");

        int failures = 0;
        foreach (var make in ConfigTables.All)
        {
            var prototype = make();
            // The type's name picks both files, so renaming the type means renaming its .csv and
            // .bytes too.
            string name = prototype.GetType().Name;
            string source = Path.Combine(tables, name + ".csv");
            string target = Path.Combine(outDir, name + ".bytes");
            byte[] bytes;
            try
            {
                bytes = ConfigTableBuilder.Build(prototype, CsvTable.Parse(File.ReadAllText(source)));
            }
            catch (Exception ex) when (ex is FormatException or IOException)
            {
                // A missing CSV lands here as well, since FileNotFoundException is an IOException.
                Console.Error.WriteLine(source + ": " + ex.Message);
                failures++;
                continue;
            }
            if (check)
            {
                // A missing target counts as stale; testing for it first keeps ReadAllBytes from
                // throwing.
                bool same = File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes);
                if (!same)
                {
                    Console.Error.WriteLine(target + " is out of date");
                    failures++;
                }
                continue;
            }
            Directory.CreateDirectory(outDir);
            File.WriteAllBytes(target, bytes);
            Console.WriteLine(name + ": " + bytes.Length + " bytes");
        }
        return failures == 0 ? 0 : 1;
    }

    private static string? FindRepoRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TidalCatch.slnx"))) return dir.FullName;
        return null;
    }
}
