/*
 * Checks how DataFolders picks the save folder from XDG_DATA_HOME and the home folder, and what
 * the platform default looks like. ForXdg receives both values as arguments, so the tests leave
 * the real environment alone.
 */
using TidalCatch.Desktop.Options;
using Xunit;

namespace TidalCatch.Desktop.Tests.Options;

public sealed class DataFoldersTests
{
    [Theory]
    [InlineData("/data/xdg", "/home/p", "/data/xdg/tidalcatch")]
    [InlineData(null, "/home/p", "/home/p/.local/share/tidalcatch")]
    [InlineData("", "/home/p", "/home/p/.local/share/tidalcatch")]
    [InlineData("relative/dir", "/home/p", "/home/p/.local/share/tidalcatch")]
    [InlineData("/data/xdg", "", "/data/xdg/tidalcatch")]
    public void Xdg_data_home_is_used_when_absolute(string? xdg, string home, string expected)
    {
        // On other systems the cases return early and count as passed.
        if (!OperatingSystem.IsLinux()) return; // the expected paths are written with '/'
        Assert.Equal(expected, DataFolders.ForXdg(xdg, home));
    }

    [Fact]
    public void Without_home_or_xdg_the_player_is_told_to_pass_a_folder()
    {
        // With neither value there is nothing to build a path from, so the message has to name the
        // option that helps.
        var e = Assert.Throws<InvalidOperationException>(() => DataFolders.ForXdg(null, ""));
        Assert.Contains("--data-dir", e.Message);
    }

    [Fact]
    public void The_default_folder_is_absolute_and_named_for_the_game()
    {
        string folder = DataFolders.Default();
        Assert.True(Path.IsPathRooted(folder));
        // Which of the two names applies depends on the platform, so either one passes.
        Assert.Contains(Path.GetFileName(folder), new[] { DataFolders.XdgFolderName, DataFolders.AppDataFolderName });
    }
}
