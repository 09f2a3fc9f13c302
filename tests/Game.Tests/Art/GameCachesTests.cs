/*
 * Exercises how the game finds its pictures and sounds at start: the shipped cache first, then the
 * player's, and making them anew when neither can be used. Each test lays out damaged or missing
 * caches in a temporary folder, loads through GameCaches and checks the reported source, the notes
 * and the files left behind. What is made is saved by a task handed back through an out parameter,
 * which must be awaited before the cache is read again or the folder deleted.
 */
using TidalCatch.Engine;
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Art;

public sealed class GameCachesTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and each theory case, so none of them sees
    /// another's folder.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tc-caches-").FullName;
    private string Shipped => Path.Combine(_root, "caches");
    private string PlayerCache => Path.Combine(_root, "player");
    private const string Key = "key-of-this-build";

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("flipped byte")]
    [InlineData("cut short")]
    [InlineData("another build's")]
    public async Task A_damaged_or_foreign_shipped_cache_is_passed_over_the_pictures_and_sounds_are_made_and_kept_for_the_player(string damage)
    {
        // For the foreign case only the key differs; the loop below then writes the bytes back
        // unchanged.
        GameCaches.MakeShipped(Shipped, damage == "another build's" ? "key-of-another-build" : Key);
        foreach (string file in new[] { GameCaches.AtlasFile, GameCaches.SoundFile })
        {
            string path = Path.Combine(Shipped, file);
            var bytes = File.ReadAllBytes(path);
            // XOR with a nonzero value always changes the byte, while the length stays the same,
            // so only a check of the contents can notice it.
            if (damage == "flipped byte") bytes[bytes.Length * 2 / 3] ^= 0x10;
            if (damage == "cut short") bytes = bytes[..(bytes.Length / 2)];
            File.WriteAllBytes(path, bytes);
        }
        Directory.CreateDirectory(PlayerCache);
        // Taken after the damage is done, so the later comparison shows that loading neither
        // repairs nor removes the shipped files.
        var before = Directory.GetFiles(Shipped).ToDictionary(f => f, File.ReadAllBytes);

        var notes = new List<string>();
        var sprites = new SpriteLibrary();
        var sounds = new SoundLibrary();
        Assert.Equal(GameCaches.Source.Made, GameCaches.LoadOrDrawArt(sprites, Shipped, PlayerCache, Key, notes.Add, out var savingArt));
        Assert.Equal(GameCaches.Source.Made, GameCaches.LoadOrMakeSounds(sounds, Shipped, PlayerCache, Key, notes.Add, out var savingSounds));
        await Task.WhenAll(savingArt, savingSounds);
        Assert.Equal(2, notes.Count(n => n.Contains("shipped") && n.Contains("not used")));
        Assert.True(sprites.PageCount > 0 && sprites.Get("__white") != null && sprites.Count > 100);
        Assert.NotEmpty(sounds.All);
        // The install folder is left as it was; the next start reads the player's own cache.
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
        var again = new SpriteLibrary();
        Assert.Equal(GameCaches.Source.PlayerCache, GameCaches.LoadOrDrawArt(again, Shipped, PlayerCache, Key, _ => { }, out _));
        Assert.Equal(sprites.Count, again.Count);
        Assert.Equal(GameCaches.Source.PlayerCache, GameCaches.LoadOrMakeSounds(new SoundLibrary(), Shipped, PlayerCache, Key, _ => { }, out _));
    }

    [Fact]
    public async Task A_damaged_player_cache_with_no_shipped_one_is_drawn_again()
    {
        Directory.CreateDirectory(PlayerCache);
        File.WriteAllText(Path.Combine(PlayerCache, GameCaches.AtlasFile), "not a cache");
        var notes = new List<string>();
        Assert.Equal(GameCaches.Source.Made, GameCaches.LoadOrDrawArt(new SpriteLibrary(), Path.Combine(_root, "none"), PlayerCache, Key, notes.Add, out var saving));
        await saving;
        Assert.Single(notes, n => n.Contains("drawing them again"));
        // Loading the file directly under the same key proves that the text written above was
        // replaced by a usable cache.
        Assert.True(AtlasCache.TryLoad(new SpriteLibrary(), Path.Combine(PlayerCache, GameCaches.AtlasFile), Key, out string? problem), problem);
    }
}
