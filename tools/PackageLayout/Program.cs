using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TidalCatch.PackageLayout;

/// <summary>
/// Tidies a self-contained publish folder of the game for players: leaves out the assemblies the
/// game never loads (neither it nor anything it uses refers to them), the stand-alone server's own
/// program files, the PostgreSQL driver (the server inside the game keeps its store in SQLite) and
/// the debugger's and tracer's native parts; then moves every library beneath lib/, so the
/// program and the runtime's host sit alone at the top. The dependency manifest is rewritten to
/// match, and the runtime finds each library there by its path.
/// </summary>
public static class Program
{
    private const string Usage = "usage: PackageLayout FOLDER PROGRAM   (PROGRAM: the main assembly's name, e.g. TidalCatch)";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || !Directory.Exists(args[0]))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            var report = Layout.Apply(args[0], args[1]);
            Console.WriteLine(report);
            return 0;
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("PackageLayout: " + e.Message);
            return 1;
        }
    }
}

public static class Layout
{
    public const string LibFolder = "lib";

    /// <summary>
    /// Assemblies loaded by name at run time rather than referred to: SQLite's native binding is
    /// found by Microsoft.Data.Sqlite through reflection; the stack-trace reader gives exceptions their
    /// line numbers.
    /// </summary>
    private static readonly string[] LoadedByName = ["SQLitePCLRaw.", "System.Diagnostics.StackTrace"];

    /// <summary>Referred to only on paths the game never takes: the PostgreSQL store of a stand-alone server.</summary>
    private static readonly string[] NeverLoaded = ["Npgsql"];

    /// <summary>Native files only a debugger, a crash dump or a tracer uses, on each platform.</summary>
    private static readonly string[] Diagnostics =
    [
        "createdump", "createdump.exe", "libclrgc", "libclrgcexp", "clrgc", "clrgcexp", "libmscordaccore", "libmscordbi",
        "mscordaccore", "mscordbi", "libcoreclrtraceptprovider", "Microsoft.DiaSymReader.Native", "mscordaccore_",
    ];

    /// <summary>What the runtime's host needs beside the program (each platform's spelling).</summary>
    private static bool StaysOnTop(string file, string program)
    {
        string name = Path.GetFileName(file);
        if (name == program || new[] { ".dll", ".exe", ".deps.json", ".runtimeconfig.json" }.Any(end => name == program + end)) return true;
        string stem = name.Split('.')[0];
        return stem is "libhostfxr" or "hostfxr" or "libhostpolicy" or "hostpolicy" or "libcoreclr" or "coreclr" or "libclrjit" or "clrjit"
            or "mscorrc" or "clretwrc" or "ucrtbase" || name.StartsWith("api-ms-win-", StringComparison.Ordinal);
    }

    public static string Apply(string folder, string program)
    {
        folder = Path.GetFullPath(folder);
        var (filesBefore, bytesBefore) = Measure(folder);
        string depsPath = Path.Combine(folder, program + ".deps.json");
        var deps = JsonNode.Parse(File.ReadAllText(depsPath))!.AsObject();

        // The stand-alone server's program files: the game runs the server inside itself.
        foreach (var stray in Directory.EnumerateFiles(folder, "*.Server*").Where(f => !f.EndsWith(".dll", StringComparison.Ordinal)).ToList())
            File.Delete(stray);

        var unused = Unreached(folder, program);
        var removed = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (string file in Directory.EnumerateFiles(folder))
        {
            string name = Path.GetFileName(file);
            bool drop = unused.Contains(Path.GetFileNameWithoutExtension(name)) && name.EndsWith(".dll", StringComparison.Ordinal)
                || Diagnostics.Any(d => name == d || name.StartsWith(d + ".", StringComparison.Ordinal) || d.EndsWith('_') && name.StartsWith(d, StringComparison.Ordinal));
            if (!drop) continue;
            File.Delete(file);
            removed.Add(name);
        }

        string lib = Path.Combine(folder, LibFolder);
        Directory.CreateDirectory(lib);
        foreach (string file in Directory.EnumerateFiles(folder).ToList())
            if (!StaysOnTop(file, program)) File.Move(file, Path.Combine(lib, Path.GetFileName(file)));

        Rewrite(deps, program, removed, name => File.Exists(Path.Combine(lib, name)));
        File.WriteAllText(depsPath, deps.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));

        var (filesAfter, bytesAfter) = Measure(folder);
        return $"package layout: {filesBefore} files, {bytesBefore / 1048576.0:F1} MiB before; {filesAfter} files, {bytesAfter / 1048576.0:F1} MiB after " +
            $"({removed.Count} left out, {Directory.EnumerateFiles(lib).Count()} under {LibFolder}/)";
    }

    /// <summary>
    /// Managed assemblies of the folder that nothing reaches from the program (following assembly
    /// references), besides the runtime's own core and those loaded by name.
    /// </summary>
    internal static HashSet<string> Unreached(string folder, string program)
    {
        var byName = new Dictionary<string, MetadataReaderHolder>(StringComparer.OrdinalIgnoreCase);
        foreach (string file in Directory.EnumerateFiles(folder, "*.dll"))
        {
            var holder = MetadataReaderHolder.TryOpen(file);
            if (holder != null) byName[holder.Name] = holder;
        }
        try
        {
            var reached = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            var todo = new Stack<string>([program, "System.Private.CoreLib", .. byName.Keys.Where(n => LoadedByName.Any(p => n.StartsWith(p, StringComparison.Ordinal)))]);
            while (todo.Count > 0)
            {
                string name = todo.Pop();
                if (NeverLoaded.Contains(name) || !byName.TryGetValue(name, out var holder) || !reached.Add(name)) continue;
                foreach (string r in holder.References()) todo.Push(r);
            }
            return byName.Keys.Where(n => !reached.Contains(n)).ToHashSet(StringComparer.OrdinalIgnoreCase);
        }
        finally
        {
            foreach (var h in byName.Values) h.Dispose();
        }
    }

    /// <summary>
    /// Drops the entries of removed files and points the others at lib/. The libraries become of
    /// the runtime pack's kind, whose files the host looks for at the path the manifest gives
    /// (for a package or a project it would look beside the program by file name only).
    /// </summary>
    private static void Rewrite(JsonObject deps, string program, HashSet<string> removed, Func<string, bool> inLib)
    {
        string self = "";
        foreach (var (_, target) in deps["targets"]!.AsObject())
        {
            foreach (var (libName, entry) in target!.AsObject())
            {
                if (libName.StartsWith(program + "/", StringComparison.Ordinal)) self = libName;
                foreach (string kind in new[] { "runtime", "native", "resources" })
                {
                    if (entry?[kind] is not JsonObject assets) continue;
                    var moved = new JsonObject();
                    foreach (var (path, meta) in assets.ToList())
                    {
                        string name = Path.GetFileName(path);
                        assets.Remove(path);
                        if (removed.Contains(name)) continue;
                        moved[inLib(name) ? LibFolder + "/" + name : path] = meta;
                    }
                    entry[kind] = moved;
                }
            }
        }
        foreach (var (libName, library) in deps["libraries"]!.AsObject())
            if (libName != self && library is JsonObject l) l["type"] = "runtimepack";
    }

    private static (int Files, long Bytes) Measure(string folder)
    {
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Select(f => new FileInfo(f)).ToList();
        return (files.Count, files.Sum(f => f.Length));
    }

    /// <summary>A managed file's metadata, open while the references are followed.</summary>
    internal sealed class MetadataReaderHolder : IDisposable
    {
        private readonly PEReader _pe;
        private readonly MetadataReader _md;

        private MetadataReaderHolder(PEReader pe, MetadataReader md, string name)
        {
            _pe = pe;
            _md = md;
            Name = name;
        }

        public string Name { get; }

        public static MetadataReaderHolder? TryOpen(string file)
        {
            var pe = new PEReader(File.OpenRead(file));
            try
            {
                if (!pe.HasMetadata) { pe.Dispose(); return null; }
                var md = pe.GetMetadataReader();
                if (!md.IsAssembly) { pe.Dispose(); return null; }
                return new MetadataReaderHolder(pe, md, md.GetString(md.GetAssemblyDefinition().Name));
            }
            catch (BadImageFormatException)
            {
                pe.Dispose();
                return null;
            }
        }

        public IEnumerable<string> References() =>
            _md.AssemblyReferences.Select(h => _md.GetString(_md.GetAssemblyReference(h).Name)).ToList();

        public void Dispose() => _pe.Dispose();
    }
}
