/*
 * Feeds ConfigMgr with tables held in memory: the constructor starts a new session, then points
 * the error callback and the resource loader at the fixture's own collections. A test puts bytes
 * into Blobs under a resource path before the table is asked for, and afterwards reads Loaded and
 * Errors. RepoPaths climbs from the test binaries to the checkout, for tests that need the table
 * sources on disk.
 */
using TidalCatch.Game;

namespace TidalCatch.Game.Tests.Config;

/// <summary>In-memory table resources and a capture of error lines for the config tests.</summary>
internal sealed class ConfigFixture : IDisposable
{
    public Dictionary<string, byte[]> Blobs { get; } = new();
    public List<string> Loaded { get; } = new();
    public List<string> Errors { get; } = new();

    public ConfigFixture()
    {
        GameBoot.NewSession(TestServices.ForTests());
        Log.EnabledError = true;
        Log.LogCallback = true;
        Log.RegisterLogCallback((line, _, type) => { if (type == LogType.Error) Errors.Add(line); });
        ConfigMgr.ResourceLoader = path =>
        {
            // Noted before the lookup, so a path without a blob also appears in Loaded.
            Loaded.Add(path);
            return Blobs.TryGetValue(path, out var b) ? new ConfigData(b) : null;
        };
    }

    public static byte[] Table(params BaseConfig[] records) => ConfigBlobs.Table(records);

    /// <summary>Nothing to release: the test's session ends with it.</summary>
    public void Dispose() { }
}

internal static class RepoPaths
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "TidalCatch.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
        }
    }

    public static string Tables => Path.Combine(Root, "data", "tables");
}
