using System.Reflection;
using TidalCatch.Engine;
using TidalCatch.Game;
using TidalCatch.Game.Art;
using TidalCatch.Tools.ShippedCaches;

namespace TidalCatch.Desktop.Tests.Platform;

public sealed class ShippedCachesTests : IDisposable
{
    private readonly string _package = Directory.CreateTempSubdirectory("tc-package-").FullName;

    public void Dispose() => Directory.Delete(_package, recursive: true);

    [Fact]
    public void The_caches_made_for_a_laid_out_build_carry_the_key_the_running_drawing_code_computes_and_hold_every_picture_and_sound()
    {
        // A build laid out as the player builds are: the program at the top, its libraries in lib/.
        // These are the very files this test runs with, so the running game's key is theirs.
        string lib = Directory.CreateDirectory(Path.Combine(_package, "lib")).FullName;
        File.Copy(typeof(DesktopHost).Assembly.Location, Path.Combine(_package, "TidalCatch.dll"));
        File.Copy(typeof(GameArt).Assembly.Location, Path.Combine(lib, "TidalCatch.Game.dll"));
        File.Copy(typeof(SpriteLibrary).Assembly.Location, Path.Combine(lib, "TidalCatch.Engine.dll"));

        Assert.Equal(0, Tools.ShippedCaches.Program.Main([_package]));

        string version = typeof(DesktopHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion.Split('+')[0];
        Assert.Equal(version, Tools.ShippedCaches.Program.VersionOf(Path.Combine(_package, "TidalCatch.dll")));
        string shipped = Path.Combine(lib, GameCaches.ShippedFolderName);
        string key = GameCaches.Key(version);

        var sprites = new SpriteLibrary();
        var sounds = new SoundLibrary();
        var notes = new List<string>();
        string playerCache = Directory.CreateDirectory(Path.Combine(_package, "player-cache")).FullName;
        Assert.Equal(GameCaches.Source.Shipped, GameCaches.LoadOrDrawArt(sprites, shipped, playerCache, key, notes.Add, out _));
        Assert.Equal(GameCaches.Source.Shipped, GameCaches.LoadOrMakeSounds(sounds, shipped, playerCache, key, notes.Add, out _));
        Assert.Empty(notes);
        Assert.Empty(Directory.GetFiles(playerCache)); // nothing written for the player

        var drawn = new SpriteLibrary();
        GameArt.RegisterAll(drawn);
        Assert.Equal(drawn.All.Select(s => s.Path).Order(), sprites.All.Select(s => s.Path).Order());
        var made = new SoundLibrary();
        GameSounds.RegisterAll(made);
        Assert.Equal(made.All.Select(c => c.Path).Order(), sounds.All.Select(c => c.Path).Order());

        // Another version's build does not take them.
        Assert.False(AtlasCache.TryLoad(new SpriteLibrary(), Path.Combine(shipped, GameCaches.AtlasFile), GameCaches.Key(version + ".1"), out _));
    }
}
