/*
 * Checks the Log class from its switches to the files it leaves behind. Lines come from direct
 * calls such as Log.Error or from the host through EngineLogNotice, and go to registered
 * listeners, to a log file, or to both. The constructor fixes the clock and points the app
 * services at a temporary folder, so time stamps and file names can be compared literally. Tests
 * that read a log file first switch WriteLog off or call Destroy, and Dispose removes the folder.
 */
using TidalCatch.Engine;
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Core;

public class LogTests : IDisposable
{
    private readonly List<(string Line, string? Stack, LogType Type)> _lines = new();
    /// <summary>
    /// Named with a new Guid for each test case, so cases cannot see each other's files. The folder
    /// is not created here, which lets a test check that logging made none.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidalcatch-log-" + Guid.NewGuid().ToString("N"));

    public LogTests()
    {
        // The source of the 14:03:09 stamp in the expected lines.
        GameBoot.NewSession(TestServices.ForTests(new DateTime(2026, 5, 4, 14, 3, 9)));
        GameServices.App = new HeadlessAppServices(_folder);
    }

    public void Dispose()
    {
        // Tests that write no file leave no folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Registering is only half of it: the tests that expect lines here also set Log.LogCallback.
    /// </summary>
    private void Listen() => Log.RegisterLogCallback((line, stack, type) => _lines.Add((line, stack, type)));

    [Fact]
    public void With_the_defaults_nothing_is_emitted_anywhere()
    {
        Listen();
        Log.Initialize();
        Log.Error("x");
        Log.Waring("x");
        Log.Info("x");
        Assert.Empty(_lines);
        Assert.False(Directory.Exists(_folder));
    }

    /// <summary>
    /// The method is called Waring but its printed tag is Warring, so the expected text must keep
    /// both spellings as they are.
    /// </summary>
    [Theory]
    [InlineData("Info", "[14:03:09] [Info] low", LogType.Log)]
    [InlineData("Waring", "[14:03:09] [Warring] low", LogType.Warning)]
    [InlineData("Error", "[14:03:09] [Error] low", LogType.Error)]
    public void Each_level_prints_only_when_its_switch_is_on(string level, string expected, LogType type)
    {
        Listen();
        Log.LogCallback = true;
        Action<object> emit = level switch { "Info" => m => Log.Info(m), "Waring" => m => Log.Waring(m), _ => m => Log.Error(m) };

        emit("low");
        Assert.Empty(_lines);

        // Exactly one switch goes on, the one for the level under test. The Debug call below must
        // stay silent even then, or Assert.Single would find two lines.
        Log.EnabledInfo = level == "Info";
        Log.EnabledWaring = level == "Waring";
        Log.EnabledError = level == "Error";
        emit("low");
        Log.Debug("never");
        Assert.Equal((expected, (string?)null, type), Assert.Single(_lines));
    }

    [Fact]
    public void Host_messages_are_taken_only_for_errors_asserts_and_exceptions()
    {
        Listen();
        Log.LogCallback = true;
        Log.Initialize();

        // No level switch is set in this test, so the lines expected below show that host messages
        // do not depend on them. An exception keeps its tag but arrives with type Error, while an
        // assert keeps its own type.
        EngineLogNotice.Raise("just info", null, LogType.Log);
        EngineLogNotice.Raise("careful", null, LogType.Warning);
        EngineLogNotice.Raise("boom", "at Foo()", LogType.Exception);
        EngineLogNotice.Raise("bad", null, LogType.Assert);

        Assert.Equal(
            new[] { ("[14:03:09] [Exception] boom", (string?)"at Foo()", LogType.Error), ("[14:03:09] [Assert] bad", null, LogType.Assert) },
            _lines);

        // Destroy ends the listening to the host, so the next message must leave the count at 2.
        Log.Destroy();
        EngineLogNotice.Raise("after", null, LogType.Error);
        Assert.Equal(2, _lines.Count);
    }

    [Fact]
    public void The_log_file_is_named_after_the_product_and_the_time_and_gets_every_line()
    {
        // Set before the file is opened, because the name is taken from the clock at that moment:
        // two-digit year, month and day without padding, then hour and minute, giving
        // 21_3_7_15_04.
        GameServices.Clock = new ManualClock(new DateTime(2021, 3, 7, 15, 4, 0));
        Log.Initialize();
        Log.EnabledError = true;

        Log.WriteLog = true;
        string expected = Path.Combine(_folder, "Tidal Catch_game_log_21_3_7_15_04.txt");
        Assert.Equal(expected, Log.LogFilePath);
        Log.Error("first");
        Log.Error("second");
        Log.WriteLog = false;
        Assert.Equal("[15:04:00] [Error] first\n[15:04:00] [Error] second\n", File.ReadAllText(expected));

        // Off and on again later in the run: the same name, and the old file is replaced.
        GameServices.Clock = new ManualClock(new DateTime(2021, 3, 7, 16, 30, 0));
        Log.WriteLog = true;
        Assert.Equal(expected, Log.LogFilePath);
        Log.Error("third");
        Log.WriteLog = false;
        Assert.Equal("[16:30:00] [Error] third\n", File.ReadAllText(expected));
        Assert.Single(Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_morning_log_survives_an_afternoon_run_at_the_same_clock_reading()
    {
        // 03:04 and 15:04 read the same on a twelve-hour clock. The hour in the name counts to 24,
        // which keeps the two files apart.
        GameServices.Clock = new ManualClock(new DateTime(2021, 3, 7, 3, 4, 0));
        Log.Initialize();
        Log.EnabledError = true;
        Log.WriteLog = true;
        Log.Error("morning");
        string morning = Log.LogFilePath!;
        Log.Destroy();
        // Plays the end of the process. Without it the second opening would keep the name of the
        // first, as it does within a single run.
        Log.ResetForTests();

        // The next run, twelve hours later.
        GameServices.Clock = new ManualClock(new DateTime(2021, 3, 7, 15, 4, 0));
        Log.Initialize();
        Log.EnabledError = true;
        Log.WriteLog = true;
        Log.Error("afternoon");
        Log.WriteLog = false;

        Assert.EndsWith("_21_3_7_03_04.txt", morning);
        Assert.NotEqual(morning, Log.LogFilePath);
        Assert.Equal("[03:04:00] [Error] morning\n", File.ReadAllText(morning));
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public void Opening_a_log_file_keeps_only_the_newest_files_of_earlier_runs()
    {
        Directory.CreateDirectory(_folder);
        var start = new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc);
        var earlier = new List<string>();
        for (int i = 0; i < 14; i++)
        {
            string f = Path.Combine(_folder, $"Tidal Catch_game_log_26_1_{i + 1}_09_00.txt");
            File.WriteAllText(f, "old run " + i);
            // The files are written within moments of each other, so their age is set by hand, one
            // day apart. Their names would not sort by age: 26_1_10 comes before 26_1_2.
            File.SetLastWriteTimeUtc(f, start.AddDays(i));
            earlier.Add(f);
        }
        // Not a log file, so the clean-up has to leave it alone.
        string other = Path.Combine(_folder, "settings.db");
        File.WriteAllText(other, "not a log");

        Log.Initialize();
        Log.WriteLog = true;
        string current = Log.LogFilePath!;
        Log.WriteLog = false;

        var left = Directory.GetFiles(_folder).Order().ToList();
        // The oldest go first. Were KeptOlderFiles 10, the first 4 of the 14 would be deleted, and
        // the other 10 would stay beside the current log and settings.db.
        Assert.Equal(earlier.Skip(14 - LogFiles.KeptOlderFiles).Append(current).Append(other).Order(), left);
    }

    [Fact]
    public void A_log_file_stops_at_its_size_limit_with_a_note_and_the_listeners_go_on()
    {
        // Lowered for this test only; the finally block puts the normal limit back.
        LogFiles.FileLimit = 4000;
        try
        {
            Listen();
            Log.Initialize();
            Log.EnabledError = true;
            Log.LogCallback = true;
            Log.WriteLog = true;
            string path = Log.LogFilePath!;
            // A line takes 106 to 108 bytes with its stamp, tag and line break, so 200 of them
            // make about 21,500 bytes, well over the limit of 4000.
            for (int i = 0; i < 200; i++) Log.Error("line " + i + new string('x', 80));

            Assert.False(Log.WriteLog);
            // Exactly 200: the listeners get the lines that no longer fit the file, but not the
            // closing note.
            Assert.Equal(200, _lines.Count);
            Assert.InRange(new FileInfo(path).Length, 3000, 4000 + 200);
            var fileLines = File.ReadAllLines(path);
            Assert.StartsWith("[14:03:09] [Error] line 0x", fileLines[0]);
            Assert.Equal("[14:03:09] [Warring] " + LogFiles.FullNotice, fileLines[^1]);
        }
        finally
        {
            LogFiles.FileLimit = LogFiles.MaxFileBytes;
        }
    }

    [Fact]
    public void A_disk_that_fills_under_the_log_file_closes_the_file_and_the_game_goes_on()
    {
        // A real full disk: a 16 KiB tmpfs as the data folder (needs root, as CI has; skipped otherwise).
        if (!MountSmallDisk(_folder)) return;
        try
        {
            Listen();
            Log.Initialize();
            Log.EnabledError = true;
            Log.LogCallback = true;
            Log.WriteLog = true;
            Assert.True(Log.WriteLog);
            // About 64,000 bytes in all against a disk of 16,384, so writing must fail part of the
            // way through.
            for (int i = 0; i < 500; i++) Log.Error("line " + i + new string('x', 100));

            Assert.False(Log.WriteLog);
            Assert.Equal(500, _lines.Count);
            // Switching off a log that has already closed itself must not throw.
            Log.WriteLog = false;
        }
        finally
        {
            // Lets go of the log file before unmounting, since umount refuses a file system that
            // is still in use. Dispose can then delete the plain folder.
            Log.ResetForTests();
            RunQuietly("umount", _folder);
        }
    }

    /// <summary>
    /// False means the test returns early and counts as passed. The folder is created first because
    /// mount needs an existing directory to mount on.
    /// </summary>
    private static bool MountSmallDisk(string folder)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        Directory.CreateDirectory(folder);
        return RunQuietly("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", folder);
    }

    /// <summary>
    /// True only if the program ends within ten seconds with exit code 0. A program that cannot be
    /// started raises Win32Exception, which also becomes false.
    /// </summary>
    private static bool RunQuietly(string program, params string[] args)
    {
        try
        {
            var info = new System.Diagnostics.ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(info)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Fact]
    public void Configure_switches_every_level_and_the_file_on_for_the_log_option()
    {
        // Configure does the initialising as well: the host message below is logged without a call
        // to Initialize.
        Log.Configure(console: false, file: true);
        Log.Info("started");
        EngineLogNotice.Raise("host failed", null, LogType.Error);
        string path = Log.LogFilePath!;
        Log.Destroy();

        Assert.False(Log.WriteLog);
        Assert.Equal("[14:03:09] [Info] started\n[14:03:09] [Error] host failed\n\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_listener_can_be_removed_again()
    {
        // Kept in a variable so that the same delegate can be handed to UnregisterLogCallback.
        LogListener listener = (line, _, _) => _lines.Add((line, null, LogType.Log));
        Log.RegisterLogCallback(listener);
        Log.LogCallback = true;
        Log.EnabledError = true;
        Log.Error("one");
        Log.UnregisterLogCallback(listener);
        Log.Error("two");
        Assert.Single(_lines);
    }
}
