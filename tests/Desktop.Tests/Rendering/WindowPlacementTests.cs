/*
 * Tests how a window placement is written to a file and read back, and how a stored one is fitted
 * to a monitor. An unreadable or unusable file gives null instead of an exception.
 */
using TidalCatch.Desktop.Window;
using Xunit;

namespace TidalCatch.Desktop.Tests.Rendering;

public class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// Only a unique name: the folder is not created here, so Dispose checks for it, and the first
    /// test can have Save create the missing folders.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tc-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Placement_survives_a_save_and_load()
    {
        string path = WindowPlacementFile.PathIn(Path.Combine(_dir, "new-folder"));
        var p = new WindowPlacement(120, -40, 700, 1244, Fullscreen: true);

        Assert.True(WindowPlacementFile.Save(path, p));
        Assert.Equal(p, WindowPlacementFile.Load(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// The null row writes no file at all. The third row is well-formed JSON with a zero width, and
    /// the fourth has text where x needs a number.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":0,\"height\":900,\"fullscreen\":false}")]
    [InlineData("{\"x\":\"far\",\"y\":2,\"width\":500,\"height\":900}")]
    public void Missing_or_damaged_file_gives_no_placement(string? content)
    {
        Directory.CreateDirectory(_dir);
        string path = WindowPlacementFile.PathIn(_dir);
        if (content != null) File.WriteAllText(path, content);
        var logged = new List<string>();

        Assert.Null(WindowPlacementFile.Load(path, logged.Add));
    }

    [Theory]
    // stored x, y, w, h  ->  expected x, y, w, h on a 1920x1080 monitor at (0,0)
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]       // fits: unchanged
    [InlineData(5000, 3000, 540, 960, 1380, 120, 540, 960)]  // off to the right and below: pulled back
    [InlineData(-800, -200, 540, 960, 0, 0, 540, 960)]       // off to the left and above
    [InlineData(0, 0, 3000, 2400, 0, 0, 1920, 1080)]         // bigger than the monitor
    [InlineData(10, 10, 50, 60, 10, 10, 270, 480)]           // below the minimum size
    public void Placement_is_clamped_onto_the_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        // The position depends on the limited size: x 5000 becomes 1920 - 540 = 1380 and y 3000
        // becomes 1080 - 960 = 120. A size of 50x60 is first raised to 270x480.
        var clamped = new WindowPlacement(x, y, w, h, false).ClampTo(0, 0, 1920, 1080);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false), clamped);
    }

    [Fact]
    public void Clamping_respects_a_monitor_that_does_not_start_at_the_origin()
    {
        // This monitor spans x 1920 to 3200 and y 0 to 1024, so x 100 moves up to 1920 and y 100
        // down to 1024 - 960 = 64. The fullscreen flag is carried over.
        var clamped = new WindowPlacement(100, 100, 540, 960, true).ClampTo(1920, 0, 1280, 1024);
        Assert.Equal(new WindowPlacement(1920, 64, 540, 960, true), clamped);
    }
}
