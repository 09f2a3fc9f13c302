/*
 * Checks where the player's files live: moving a file out of the data folder into the cache or
 * config folder, and choosing those folders from the XDG variables. The move tests write small
 * files under a temporary root, call MoveFromData once, then look at both places and at what was
 * passed to the two message callbacks.
 */
using TidalCatch.Desktop.Options;
using TidalCatch.Desktop.Storage;
using Xunit;

namespace TidalCatch.Desktop.Tests.Storage;

public sealed class PlayerFoldersTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tc-folders-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// When both places hold a file the new one wins. An old cache copy is then dropped silently,
    /// while an old config copy is kept and reported as a problem.
    /// </summary>
    [Theory]
    // what the data folder has, what the new folder has, cache or config -> what each holds after, and whether a problem was told
    [InlineData("old", null, true, null, "old", false)]
    [InlineData("old", null, false, null, "old", false)]
    [InlineData("old", "new", true, null, "new", false)]
    [InlineData("old", "new", false, "old", "new", true)]
    [InlineData(null, "new", false, null, "new", false)]
    [InlineData(null, null, true, null, null, false)]
    public void A_file_left_in_the_data_folder_moves_to_its_new_folder_once(
        string? inData, string? inNew, bool isCache, string? dataAfter, string? newAfter, bool told)
    {
        var folders = new PlayerFolders(Path.Combine(_root, "data"), Path.Combine(_root, "cache"), Path.Combine(_root, "config"));
        string target = isCache ? folders.Cache : folders.Config;
        Directory.CreateDirectory(folders.Data);
        if (inData != null) File.WriteAllText(Path.Combine(folders.Data, "f"), inData);
        // The target folder is created only when it should already hold a file, so in the other
        // cases the move has to cope with a missing folder.
        if (inNew != null)
        {
            Directory.CreateDirectory(target);
            File.WriteAllText(Path.Combine(target, "f"), inNew);
        }
        var notes = new List<string>();
        var problems = new List<string>();

        folders.MoveFromData(target, "f", isCache, notes.Add, problems.Add);

        string? Read(string folder) => File.Exists(Path.Combine(folder, "f")) ? File.ReadAllText(Path.Combine(folder, "f")) : null;
        Assert.Equal(dataAfter, Read(folders.Data));
        Assert.Equal(newAfter, Read(target));
        Assert.Equal(told, problems.Count == 1);
        // A note is expected just when a file really moved: one was in the data folder and none
        // was in the new one.
        Assert.Equal(inData != null && inNew == null, notes.Count == 1);
    }

    [Fact]
    public void With_one_folder_for_all_nothing_moves()
    {
        var folders = PlayerFolders.AllIn(_root);
        File.WriteAllText(Path.Combine(_root, "config.json"), "{}");
        var said = new List<string>();
        // Source and target are the same folder here. Both callbacks feed one list, so a note or a
        // problem alike would fail the test.
        folders.MoveFromData(folders.Config, "config.json", isCache: false, said.Add, said.Add);
        Assert.True(File.Exists(Path.Combine(_root, "config.json")));
        Assert.Empty(said);
        Assert.False(folders.Apart);
    }

    /// <summary>
    /// A relative value such as "rel" is ignored like an unset one, and the folder under the home
    /// directory is used.
    /// </summary>
    [Theory]
    [InlineData("/x/cache", "XDG_CACHE_HOME", ".cache", "/x/cache/tidalcatch")]
    [InlineData(null, "XDG_CACHE_HOME", ".cache", "/home/p/.cache/tidalcatch")]
    [InlineData("rel", "XDG_CONFIG_HOME", ".config", "/home/p/.config/tidalcatch")]
    public void Cache_and_config_follow_their_xdg_variables(string? value, string variable, string fallback, string expected)
    {
        if (!OperatingSystem.IsLinux()) return; // the expected paths are written with '/'
        Assert.Equal(expected, DataFolders.ForXdg(value, "/home/p", variable, fallback));
    }
}
