using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using TidalCatch.Engine;
using TidalCatch.Game.Art;


namespace TidalCatch.Game;

/// <summary>
/// The packed pictures and the synthesised sounds kept in files, so a start skips making them.
/// The art and sounds are deterministic, so the player builds ship both, made when the build is
/// (<see cref="MakeShipped"/>), in <c>caches/</c> beside the drawing code. A start takes the
/// shipped cache when its key is the drawing code's, else the player's own cache, else makes
/// everything and writes the player's cache; a shipped cache of another key, or damaged, is only
/// passed over (the install folder is left alone).
/// </summary>
public static class GameCaches
{
    public const string AtlasFile = "atlas.cache";
    public const string SoundFile = "sounds.cache";
    public const string ShippedFolderName = "caches";

    /// <summary>Where a cache came from at this start.</summary>
    public enum Source { Shipped, PlayerCache, Made }

    /// <summary>The key of the caches this drawing code makes: the version and the assemblies that draw and pack.</summary>
    public static string Key(string version) => KeyFor(version, ModuleId(typeof(GameArt).Assembly), ModuleId(typeof(SpriteLibrary).Assembly));

    /// <summary>The same key read from a built program's files (for making the caches a package ships).</summary>
    public static string KeyFor(string version, string gameAssemblyFile, string engineAssemblyFile) =>
        KeyFor(version, ModuleId(gameAssemblyFile), ModuleId(engineAssemblyFile));

    private static string KeyFor(string version, Guid game, Guid engine) => CacheFile.KeyFor(version, game, engine);

    private static Guid ModuleId(System.Reflection.Assembly assembly) => assembly.ManifestModule.ModuleVersionId;

    private static Guid ModuleId(string file)
    {
        using var pe = new PEReader(File.OpenRead(file));
        var md = pe.GetMetadataReader();
        return md.GetGuid(md.GetModuleDefinition().Mvid);
    }

    /// <summary>The folder the running build's shipped caches lie in (beside the drawing code), whether or not it holds any.</summary>
    public static string ShippedFolder =>
        Path.Combine(Path.GetDirectoryName(typeof(GameArt).Assembly.Location) is { Length: > 0 } d ? d : AppContext.BaseDirectory, ShippedFolderName);

    /// <summary>
    /// Fills an empty library: from the shipped cache, else the player's, else drawn and packed
    /// (and the player's cache written on a worker; <paramref name="saving"/> is that write).
    /// </summary>
    public static Source LoadOrDrawArt(SpriteLibrary sprites, string? shippedFolder, string cacheFolder, string key, Action<string> note, out Task saving)
    {
        saving = Task.CompletedTask;
        string mine = Path.Combine(cacheFolder, AtlasFile);
        if (shippedFolder != null)
        {
            string shipped = Path.Combine(shippedFolder, AtlasFile);
            if (AtlasCache.TryLoad(sprites, shipped, key, out string? why)) return Source.Shipped;
            if (File.Exists(shipped)) note($"pictures: the shipped {shipped} not used ({why})");
        }
        if (AtlasCache.TryLoad(sprites, mine, key, out string? problem)) return Source.PlayerCache;
        if (File.Exists(mine)) note($"pictures: {mine} not used ({problem}); drawing them again");
        DrawAndPack(sprites);
        saving = AtlasCache.SaveInBackground(sprites, mine, key);
        return Source.Made;
    }

    /// <summary>
    /// Draws every picture and packs the pages a few at a time, each picture deflated as soon as it
    /// is drawn and each group's page as soon as it is made, so the pixels are never all in memory
    /// at full size; the drawing's working canvases are collected before the pages are made.
    /// </summary>
    private static void DrawAndPack(SpriteLibrary sprites)
    {
        GameArt.RegisterAll(sprites, deflate: true);
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
        sprites.Pack(keepPixels: false);
    }

    /// <summary>The sounds as <see cref="LoadOrDrawArt"/> finds the pictures: shipped, the player's cache, or synthesised.</summary>
    public static Source LoadOrMakeSounds(SoundLibrary sounds, string? shippedFolder, string cacheFolder, string key, Action<string> note, out Task saving)
    {
        saving = Task.CompletedTask;
        string mine = Path.Combine(cacheFolder, SoundFile);
        if (shippedFolder != null)
        {
            string shipped = Path.Combine(shippedFolder, SoundFile);
            if (SoundCache.TryLoad(sounds, shipped, key, out string? why)) return Source.Shipped;
            if (File.Exists(shipped)) note($"sounds: the shipped {shipped} not used ({why})");
        }
        if (SoundCache.TryLoad(sounds, mine, key, out string? problem)) return Source.PlayerCache;
        if (File.Exists(mine)) note($"sounds: {mine} not used ({problem}); making them again");
        GameSounds.RegisterAll(sounds);
        saving = SoundCache.SaveInBackground(sounds, mine, key);
        return Source.Made;
    }

    /// <summary>
    /// Draws every picture and sound and writes both caches into <paramref name="folder"/> under
    /// <paramref name="key"/> (a package's, from <see cref="KeyFor(string, string, string)"/>).
    /// </summary>
    public static void MakeShipped(string folder, string key)
    {
        Directory.CreateDirectory(folder);
        var sprites = new SpriteLibrary();
        DrawAndPack(sprites);
        var sounds = new SoundLibrary();
        GameSounds.RegisterAll(sounds);
        Task.WaitAll(
            AtlasCache.SaveInBackground(sprites, Path.Combine(folder, AtlasFile), key),
            SoundCache.SaveInBackground(sounds, Path.Combine(folder, SoundFile), key));
    }
}
