/*
 * Starts the built game and a small probe program as child processes and checks how they treat a
 * data folder that is unusable, already locked, or left behind by a killed process. Start launches
 * a program from the test output folder; RunGame waits for the game to end and hands back its exit
 * code and error text. The other tests take the folder lock or open the settings store in this
 * process, while a child holds or has just lost the same folder. Each test instance works in its
 * own temporary folder, which Dispose removes.
 */
using System.Diagnostics;
using TidalCatch.Desktop.Storage;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Desktop.Tests.Storage;

/// <summary>The real program and a real writer process against data folders that are unusable, shared or killed.</summary>
public sealed class DataFolderProcessTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps cases from meeting
    /// each other's lock or settings file.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tc-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderProcessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Runs the program through the dotnet host with both outputs redirected. Arguments go through
    /// ArgumentList, so a path with spaces needs no quoting.
    /// </summary>
    private static Process Start(string dll, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) info.ArgumentList.Add(a);
        // No display: anything that got as far as the window would fail in a different way.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        return Process.Start(info)!;
    }

    private static (int Code, string Err) RunGame(string dataDir)
    {
        using var p = Start("TidalCatch.dll", "--data-dir", dataDir, "--frames", "1");
        // Error output is read in the background while standard output is drained below. Reading
        // one to its end before the other could block both processes once the unread pipe fills
        // up.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not exit");
        return (p.ExitCode, err.Result);
    }

    public static TheoryData<string, string> BadFolders => new()
    {
        { "settings-folder", "is a folder, not a settings file" },
        { "below-a-file", "not usable" },
        { "read-only-system", "not usable" },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_data_folder_that_cannot_be_used_ends_in_one_line_and_exit_code_1(string kind, string expected)
    {
        // Only the first two kinds lie inside the temporary folder; the remaining kind falls to
        // the default arm.
        string dataDir = kind switch
        {
            "settings-folder" => _dir,
            "below-a-file" => Path.Combine(_dir, "file", "data"),
            // Refused even to root, unlike a folder without write permission.
            _ => "/proc/tidalcatch-test",
        };
        if (kind == "settings-folder") Directory.CreateDirectory(Path.Combine(_dir, SqliteSettingsStore.FileName));
        // With a plain file named "file" in the way, "file/data" cannot be created as a folder.
        if (kind == "below-a-file") File.WriteAllText(Path.Combine(_dir, "file"), "");

        var (code, err) = RunGame(dataDir);

        Assert.Equal(1, code);
        // Empty entries are dropped, so the final newline does not count as a second line, while a
        // stack trace would fail here.
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("TidalCatch: ", line);
        Assert.Contains(expected, line);
        Assert.Contains(kind == "read-only-system" ? "/proc/tidalcatch-test" : _dir, line);
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_exits_and_a_killed_copy_leaves_no_lock()
    {
        using (var held = DataFolderLock.TryAcquire(_dir, out _))
        {
            Assert.NotNull(held);
            var (code, err) = RunGame(_dir);
            Assert.Equal(1, code);
            Assert.Contains("another copy of the game is already running on " + _dir, err);
            // No settings file exists, so the refused copy stopped before it opened the store.
            Assert.False(File.Exists(Path.Combine(_dir, SqliteSettingsStore.FileName)));
        }

        // A holder that dies without cleaning up leaves the file but not the lock.
        using var probe = Start("TidalCatch.SettingsProbe.dll", _dir, "--lock");
        // Waiting for this line makes sure that the probe holds the lock before this process tries
        // to take it.
        Assert.StartsWith("locked", probe.StandardOutput.ReadLine());
        Assert.Null(DataFolderLock.TryAcquire(_dir, out string? problem));
        Assert.Contains("another copy", problem);
        probe.Kill();
        // Kill only requests the end; the lock is free once the process is really gone.
        probe.WaitForExit();
        using var after = DataFolderLock.TryAcquire(_dir, out problem);
        Assert.NotNull(after);
    }

    [Fact]
    public void A_lock_file_on_a_full_disk_still_locks_and_releases_quietly()
    {
        // On a system without this device the test ends here and counts as passed.
        if (!File.Exists("/dev/full")) return;
        // Every write to /dev/full fails with "no space left on device".
        File.CreateSymbolicLink(Path.Combine(_dir, DataFolderLock.FileName), "/dev/full");

        var held = DataFolderLock.TryAcquire(_dir, out string? problem);
        Assert.NotNull(held);
        Assert.Null(problem);
        Assert.Null(DataFolderLock.TryAcquire(_dir, out problem));
        Assert.Contains("another copy", problem);
        held.Dispose();
        using var again = DataFolderLock.TryAcquire(_dir, out problem);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_writer_killed_hard_keeps_every_change_it_had_seen_stored()
    {
        int lastConfirmed = 0;
        for (int round = 0; round < 3; round++)
        {
            using var p = Start("TidalCatch.SettingsProbe.dll", _dir);
            int confirmed = 0;
            // The target is checked before the read, so no further line is awaited once 3000 new
            // changes are confirmed. A null line means that the probe closed its output, which
            // also ends the loop.
            for (string? line; confirmed < lastConfirmed + 3000 && (line = p.StandardOutput.ReadLine()) != null;)
                if (line.StartsWith("stored ", StringComparison.Ordinal)) confirmed = int.Parse(line[7..]);
            p.Kill(); // SIGKILL: no handler, no flush
            p.WaitForExit();
            Assert.True(confirmed > lastConfirmed, "the probe stored nothing: " + p.StandardError.ReadToEnd());

            // Any log line during reopening fails the test, so a repair or a move aside cannot
            // pass unnoticed.
            using var store = SqliteSettingsStore.Open(_dir, line => Assert.Fail("reopening logged: " + line), new ManualClock(DateTime.UnixEpoch));
            int count = store.GetInt("COUNT");
            Assert.True(count >= confirmed, $"round {round}: {count} stored, {confirmed} had been confirmed");
            // RATE may trail COUNT by one step: with a count of 3000 it must be at least 1499.5.
            Assert.True(store.GetFloat("RATE") >= (count - 1) * 0.5f);
            // The kill can land after a change was stored but before its line was read, so the
            // next round starts from the stored count and not from the confirmed one.
            lastConfirmed = count;
        }
    }
}
