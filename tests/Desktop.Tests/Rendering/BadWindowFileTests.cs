using System.Diagnostics;
using TidalCatch.Desktop.Window;
using Xunit;

namespace TidalCatch.Desktop.Tests.Rendering;

/// <summary>window.json as a player's disk may hold it: what placement the next start uses, and what becomes of the file.</summary>
public sealed class BadWindowFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tc-badwindow-" + Guid.NewGuid().ToString("N"));

    public BadWindowFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PathOf => WindowPlacementFile.PathIn(_dir);

    public static TheoryData<string, string, int[]?> Files => new()
    {
        // content, then what happens to the file, then the placement used (x, y, w, h) or none
        { """{"x":10,"y":20,"width":40000,"height":40000,"fullscreen":false}""", "rewritten", [10, 20, 8192, 8192] },
        { """{"x":10,"y":20,"width":300,"height":2147483647,"fullscreen":true}""", "rewritten", [10, 20, 300, 8192] },
        { """{"x":100000,"y":-100000,"width":540,"height":960,"fullscreen":false}""", "rewritten", [16384, -16384, 540, 960] },
        { """{"x":5,"y":5,"width":10,"height":20,"fullscreen":false}""", "rewritten", [5, 5, 270, 480] },
        { """{"x":0,"y":0,"width":-540,"height":960,"fullscreen":false}""", "removed", null },
        { """{"x":0,"y":0,"width":540,"height":0,"fullscreen":false}""", "removed", null },
        { """{"x":0,"y":0,"width":NaN,"height":960,"fullscreen":false}""", "removed", null },
        { """{"x":0,"y":0,"width":"NaN","height":960,"fullscreen":false}""", "removed", null },
        { """{"x":0,"y":0,"width":540.5,"height":960,"fullscreen":false}""", "removed", null },
        { """{"x":0,"y":0,"width":1e40,"height":960,"fullscreen":false}""", "removed", null },
        { """{"x":0,"y":0,"width":540,"height":960,"fullscreen":"yes"}""", "removed", null },
        { "{}", "removed", null },
        { "null", "removed", null },
        { "[540,960]", "removed", null },
        { "\u0000\u0001garbage\uFFFD", "removed", null },
        { """{"x":0,"y":0,"wid""", "removed", null },
        { "", "removed", null },
        { """{"x":0,"y":0,"width":540,"height":960,"fullscreen":null}""", "removed", null },
        { """{"x":0,"y":0,"width":540,"height":960,"fullscreen":false} {}""", "removed", null },
        { """{"x":0,"y":0,"width":540,"height":960,"fullscreen":false,}""", "removed", null },
        { """{"x":0,"y":0,"width":540,/* wide */"height":960,"fullscreen":false}""", "removed", null },
        { """{"x":0,"y":0,"width":540,"height":960,"fullscreen":false""", "removed", null },
        { """{"x":7,"y":8,"width":700,"height":1200,"fullscreen":true}""", "kept", [7, 8, 700, 1200] },
        // Other properties are passed over, whatever they hold; the names are matched as written.
        { """{"x":7,"y":8,"Width":1,"width":700,"height":1200,"fullscreen":false,"monitor":{"name":"a","ids":[1,[2]]}}""", "kept", [7, 8, 700, 1200] },
        { "\uFEFF" + """{"x":7,"y":8,"width":700,"height":1200,"fullscreen":false}""", "kept", [7, 8, 700, 1200] },
        { """  {"height":1200, "width":700}  """, "kept", [0, 0, 700, 1200] },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_bad_file_never_reaches_the_window_and_is_mended(string content, string fate, int[]? used)
    {
        File.WriteAllText(PathOf, content);
        var log = new List<string>();

        var placement = WindowPlacementFile.Load(PathOf, log.Add);

        if (used == null)
        {
            Assert.Null(placement);
        }
        else
        {
            Assert.NotNull(placement);
            Assert.Equal(used, new[] { placement.X, placement.Y, placement.Width, placement.Height });
            Assert.InRange(placement.Width, WindowPlacement.MinWidth, WindowPlacement.MaxSide);
            Assert.InRange(placement.Height, WindowPlacement.MinHeight, WindowPlacement.MaxSide);
        }
        switch (fate)
        {
            case "rewritten":
                Assert.Equal(placement, WindowPlacementFile.Load(PathOf));
                Assert.Single(log);
                break;
            case "removed":
                Assert.False(File.Exists(PathOf));
                Assert.Contains(log, l => l.StartsWith(WindowPlacementFile.FileName));
                break;
            default:
                Assert.Equal(System.Text.Encoding.UTF8.GetBytes(content), File.ReadAllBytes(PathOf));
                Assert.Empty(log);
                break;
        }
    }

    [Fact]
    public void A_folder_in_place_of_the_file_gives_the_default_window()
    {
        // A folder at that path cannot be read as a file. Loading gives null without throwing and
        // leaves the folder where it is.
        Directory.CreateDirectory(PathOf);
        Assert.Null(WindowPlacementFile.Load(PathOf));
        Assert.True(Directory.Exists(PathOf));
    }
}

/// <summary>Starting the game where no window can be opened.</summary>
public sealed class NoDisplayTests
{
    /// <summary>
    /// The third value is the probe's answer: true when the display opens, false when it does not,
    /// and null for the case reported as a problem with the X11 library. An expected null means
    /// that the game may start.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, "no display: neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("", "", true, "no display: neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(null, "wayland-0", true, "no display: DISPLAY is not set")]
    [InlineData(":97", null, false, "no display: the X display \":97\" does not answer")]
    [InlineData(":0", null, null, "no display: the X11 library")]
    [InlineData(":0", "wayland-0", true, null)]
    public void The_reason_is_one_readable_line(string? display, string? wayland, bool? opens, string? expected)
    {
        var asked = new List<string>();
        // The lambda takes the place of the real probe: it notes which display it was asked about
        // and returns the row's answer.
        string? problem = DisplayCheck.X11Problem(display, wayland, d => { asked.Add(d); return opens; });
        if (expected == null) Assert.Null(problem);
        else Assert.StartsWith(expected, problem);
        // An empty or missing DISPLAY must be reported without probing. Otherwise the probe is
        // asked once, with that very name.
        Assert.Equal(string.IsNullOrEmpty(display) ? [] : new[] { display }, asked);
    }

    [Theory]
    [InlineData(null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(":5417", "does not answer")]   // a display number no X server here takes
    public async Task The_program_exits_1_with_a_line_instead_of_crashing(string? display, string reason)
    {
        // The test just picks the name; the program creates the folder itself.
        string dataDir = Path.Combine(Path.GetTempPath(), "tc-nodisplay-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TidalCatch.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("1");
        // The child inherits this process's environment, so a real display on the test machine has
        // to be taken out, or the program would open a window.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        try
        {
            using var process = Process.Start(start)!;
            // Declared after the process, so it is disposed first and can still use the Process
            // object to end the child.
            using var stop = new ProcessKiller(process);
            // Both streams are read while the child runs. If one were left unread, its pipe could
            // fill up and block the child, which would then not exit.
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEndAsync();
            // After 60 seconds the wait is cancelled and throws, and ProcessKiller ends the child
            // on the way out.
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await process.WaitForExitAsync(limit.Token);
            Assert.Equal(1, process.ExitCode);
            string errors = await stderr;
            // Empty entries are dropped, so the closing line break does not count and a stack
            // trace would show up as extra lines.
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("TidalCatch: no display: ", line);
            Assert.Contains(reason, line);
            // Output from the window library would mean that the program went on to open a window
            // despite the missing display.
            Assert.DoesNotContain("GLFW", errors + await stdout);
            // Asked before anything is drawn or opened: no settings file, server database or cache is made.
            Assert.Equal(["instance.lock"], Directory.GetFiles(dataDir).Select(Path.GetFileName));
        }
        finally
        {
            // The child may have failed before it made the folder, and deleting a missing folder
            // would throw and hide the real failure.
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }

    private sealed class ProcessKiller(Process process) : IDisposable
    {
        public void Dispose()
        {
            // Does nothing after a normal exit. After a timeout or a failed assertion it also ends
            // the processes the child has started.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }
}
