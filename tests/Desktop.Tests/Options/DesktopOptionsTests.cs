using TidalCatch.Desktop.Options;
using Xunit;

namespace TidalCatch.Desktop.Tests.Options;

public sealed class DesktopOptionsTests
{
    private static DesktopOptions Parse(params string[] args)
    {
        // The parser's error is passed as the assertion message, so a failing test shows why the
        // line was refused.
        Assert.True(DesktopOptions.TryParse(args, out var options, out var error), error);
        return options;
    }

    [Fact]
    public void No_arguments_run_the_game_normally()
    {
        var o = Parse();
        Assert.False(o.ShowHelp);
        Assert.False(o.Log);
        Assert.Null(o.DataDir);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.Seed);
        Assert.Null(o.FrameLimit);
    }

    [Fact]
    public void Every_option_is_taken_in_both_spellings()
    {
        // The space in the folder name and the upper-case extension below are deliberate: a path
        // may hold spaces, and .PNG must pass as .png.
        string dir = Path.Combine(Path.GetTempPath(), "tc data");
        string shot = Path.Combine(Path.GetTempPath(), "shot.PNG");

        foreach (var o in new[]
        {
            Parse("--data-dir", dir, "--log", "--screenshot", shot, "--frames", "5", "--seed", "-12"),
            Parse("--data-dir=" + dir, "--log", "--screenshot=" + shot, "--frames=5", "--seed=-12"),
        })
        {
            Assert.Equal(dir, o.DataDir);
            Assert.Equal(dir, o.DataFolder);
            Assert.True(o.Log);
            Assert.Equal(shot, o.ScreenshotPath);
            Assert.Equal(5, o.Frames);
            Assert.Equal(5, o.FrameLimit);
            // A value may begin with a dash: -12 is read as the seed, whereas --seed followed by
            // --log is reported as a missing value.
            Assert.Equal(-12, o.Seed);
            Assert.False(o.ShowHelp);
        }
    }

    [Fact]
    public void Relative_paths_become_full_paths_and_a_screenshot_waits_for_the_home_screen_unless_frames_are_given()
    {
        var o = Parse("--screenshot", "out.png", "--data-dir", "saves");
        Assert.Equal(Path.GetFullPath("out.png"), o.ScreenshotPath);
        Assert.Equal(Path.GetFullPath("saves"), o.DataDir);
        Assert.Null(o.FrameLimit);
        Assert.True(o.ScreenshotWhenReady);

        var counted = Parse("--screenshot", "out.png", "--frames", "3");
        Assert.Equal(3, counted.FrameLimit);
        Assert.False(counted.ScreenshotWhenReady);
        Assert.False(Parse("--frames", "3").ScreenshotWhenReady);
        Assert.Equal(7, Parse("--seed", "1", "--seed", "7").Seed);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--log", "--help")]
    public void Help_is_recognised(params string[] args) => Assert.True(Parse(args).ShowHelp);

    /// <summary>
    /// The first string is the exact error, and the rest are the arguments. An empty folder name
    /// counts as a value that was given, so its message differs from the one for a missing value.
    /// 99999999999 is above the int maximum of 2147483647 and gets the same message as 1.5.
    /// </summary>
    [Theory]
    [InlineData("unknown option: --fullscren", "--fullscren")]
    [InlineData("unknown option: -x", "-x")]
    [InlineData("unexpected argument: stray", "stray")]
    [InlineData("--data-dir needs a value DIR", "--data-dir")]
    [InlineData("--seed needs a value N", "--seed", "--log")]
    [InlineData("--screenshot needs a value FILE", "--screenshot")]
    [InlineData("--open needs a value PANEL", "--open")]
    [InlineData("--data-dir: the folder name is empty", "--data-dir", "")]
    [InlineData("--seed: not a whole number: 1.5", "--seed", "1.5")]
    [InlineData("--seed: not a whole number: 99999999999", "--seed", "99999999999")]
    [InlineData("--frames: must be at least 1: 0", "--frames", "0")]
    [InlineData("--frames: not a whole number: ten", "--frames=ten")]
    [InlineData("--screenshot: the file must end in .png: shot.jpg", "--screenshot", "shot.jpg")]
    [InlineData("--log takes no value", "--log=yes")]
    public void Bad_command_lines_name_the_problem(string expected, params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out var options, out var error));
        // A refused line gives no options at all, not a half-filled object.
        Assert.Null(options);
        Assert.Equal(expected, error);
    }

    [Fact]
    public void Help_prints_every_option_with_a_description_and_exits_zero()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Null(DesktopOptions.ParseOrReport(["--help"], output, errors, out int code));

        Assert.Equal(0, code);
        Assert.Equal("", errors.ToString());
        string[] lines = output.ToString().Split('\n');
        foreach (var name in new[] { "--help", "--version", "--data-dir DIR", "--log", "--screenshot FILE", "--frames N", "--seed N" })
        {
            string line = Assert.Single(lines, l => l.TrimStart().StartsWith(name + " ", StringComparison.Ordinal)
                                                    || l.TrimStart().StartsWith(name + ",", StringComparison.Ordinal));
            Assert.True(line.Trim().Length > name.Length + 10, $"no description on: {line}");
        }
    }

    [Fact]
    public void A_bad_command_line_prints_the_error_and_usage_and_exits_nonzero()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Null(DesktopOptions.ParseOrReport(["--sed", "4"], output, errors, out int code));

        Assert.Equal(2, code);
        Assert.Equal("", output.ToString());
        Assert.Equal("TidalCatch: unknown option: --sed (TidalCatch --help lists the options)" + Environment.NewLine, errors.ToString());
    }

    [Fact]
    public void Version_prints_one_line_and_exits_zero()
    {
        var output = new StringWriter();
        Assert.Null(DesktopOptions.ParseOrReport(["--version"], output, output, out int code, "1.2.3"));
        Assert.Equal(0, code);
        Assert.Equal("Tidal Catch 1.2.3" + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void A_good_command_line_is_handed_back_to_run()
    {
        var output = new StringWriter();
        // One writer serves as both outputs, so the single empty check below covers the two of
        // them.
        var options = DesktopOptions.ParseOrReport(["--seed", "3"], output, output, out int code);
        Assert.Equal(0, code);
        Assert.Equal(3, options!.Seed);
        Assert.Equal("", output.ToString());
    }
}
