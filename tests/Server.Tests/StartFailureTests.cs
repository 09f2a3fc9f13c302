/*
 * Starts the server with a bad disk, certificate or database and checks what the operator is
 * shown, then fills the disk under a running server and checks that it recovers. SmallDisk gives a
 * test a tmpfs it can fill without touching the machine's own disk. RunMain calls the server's
 * Main inside the test process and captures the console. The console and SQLite's connection pools
 * belong to the whole process, so both test classes share one xUnit collection and do not run at
 * the same time as each other.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace TidalCatch.Server.Tests;

/// <summary>A small disk of its own: a tmpfs mounted on a temporary folder (needs root), gone on dispose.</summary>
public sealed class SmallDisk : IDisposable
{
    public SmallDisk(string size, bool readOnly = false)
    {
        // Checked before the folder is made, so a skipped test leaves nothing behind.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") throw new SkipException("a small disk of its own needs root to mount a tmpfs");
        Folder = Directory.CreateTempSubdirectory("tidalcatch-disk-").FullName;
        // A read-only disk of 1m is mounted with the options size=1m,ro.
        Run("mount", "-t", "tmpfs", "-o", $"size={size}{(readOnly ? ",ro" : "")}", "tmpfs", Folder);
    }

    public string Folder { get; }

    /// <summary>Fills the disk up to its last bytes with a file of its own, which <see cref="Free"/> deletes.</summary>
    public void Fill()
    {
        using var file = File.OpenWrite(Path.Combine(Folder, "filler"));
        var chunk = new byte[4096];
        // The write that finds no space left is the way out of the loop, so its IOException is the
        // wanted end. A 256k disk is full after at most 64 chunks.
        try { while (true) file.Write(chunk); }
        catch (IOException) { }
    }

    /// <summary>
    /// Gives the space back because Fill has closed the file: on Linux a deleted file keeps its
    /// blocks while it is open.
    /// </summary>
    public void Free() => File.Delete(Path.Combine(Folder, "filler"));

    public void Dispose()
    {
        // Pooled SQLite connections keep their files open after they are closed, so the pools are
        // emptied before the disk goes.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A lazy unmount detaches the folder at once, even if a file on it is still open.
        Run("umount", "-l", Folder);
        // Not recursive: once unmounted the folder is an empty mount point again, and a delete
        // that finds files in it throws.
        Directory.Delete(Folder);
    }

    private static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true };
        foreach (string a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Read to the end before waiting: a child that fills the pipe would otherwise block on it
        // while this waits for its exit.
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException(program + " failed: " + error);
    }
}

/// <summary>Every way a start fails that an operator mends is one line on standard error and exit code 1.</summary>
[Collection(AloneCollection.Name)]
public sealed class StartFailureTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tidalcatch-start-").FullName;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<string> Failures => new()
    {
        "a read-only folder", "a full disk", "a file that is no database", "a folder where the file goes",
        "a missing certificate", "a certificate with another password", "a PostgreSQL nobody answers",
    };

    [SkippableTheory]
    [MemberData(nameof(Failures))]
    public async Task A_start_that_fails_is_one_line_and_exit_code_1(string failure)
    {
        // Two cases need a disk of their own; in the others this is null, the using does nothing
        // and the database path lies in _folder.
        using var disk = failure switch
        {
            "a read-only folder" => new SmallDisk("1m", readOnly: true),
            "a full disk" => new SmallDisk("256k"),
            _ => null,
        };
        if (failure == "a full disk") disk!.Fill();
        string db = Path.Combine(disk?.Folder ?? _folder, "server.db");
        string[] args = ["--port", "0", "--db", db];
        switch (failure)
        {
            // SQLite expects its own header at the start of a file, so 8,192 times x is not taken
            // for a database.
            case "a file that is no database": File.WriteAllText(db, new string('x', 8192)); break;
            case "a folder where the file goes": Directory.CreateDirectory(db); break;
            case "a missing certificate":
                args = [.. args, "--public", $"127.0.0.2:{FreePort()}", "--https-certificate", Path.Combine(_folder, "none.pfx")];
                break;
            case "a certificate with another password":
                args = [.. args, "--public", $"127.0.0.2:{FreePort()}", "--https-certificate", Certificate("right"), "--https-certificate-password", "wrong"];
                break;
            case "a PostgreSQL nobody answers":
                // FreePort has closed its listener, so nothing accepts the connection, and
                // Timeout=3 bounds the attempt to three seconds.
                args = [.. args, "--postgres", $"Host=127.0.0.1;Port={FreePort()};Username=x;Password=y;Database=z;Timeout=3"];
                break;
        }

        var (code, error, output) = await RunMain(args);

        Assert.True(1 == code, $"exit {code}: {error} {output}");
        // RunMain has trimmed the final line break, so one found here means a second line.
        Assert.DoesNotContain('\n', error);
        Assert.StartsWith("TidalCatch.Server: cannot start: ", error);
        // Lines of a .NET stack trace start like this, so none may reach standard output either.
        Assert.DoesNotContain("   at ", output);
    }

    internal static async Task<(int Code, string Error, string Output)> RunMain(string[] args)
    {
        var error = new StringWriter();
        var output = new StringWriter();
        var (wasError, wasOutput) = (Console.Error, Console.Out);
        Console.SetError(error);
        Console.SetOut(output);
        int code;
        try { code = await Program.Main(args); }
        finally
        {
            // Put back in finally, or a Main that throws would leave later tests writing to these
            // buffers.
            Console.SetError(wasError);
            Console.SetOut(wasOutput);
        }
        return (code, error.ToString().TrimEnd(), output.ToString());
    }

    private string Certificate(string password)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.2", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        string pfx = Path.Combine(_folder, "server.pfx");
        File.WriteAllBytes(pfx, cert.Export(X509ContentType.Pfx, password));
        return pfx;
    }

    /// <summary>
    /// Port 0 lets the system choose a port. The listener is closed on return, so the number can be
    /// bound by the server, or used as a port where nothing listens.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}

/// <summary>A server whose small disk fills up keeps answering, and writes again once there is room.</summary>
[Collection(AloneCollection.Name)]
public sealed class FullDiskTests
{
    [SkippableFact]
    public async Task Writes_fail_on_a_full_disk_and_go_on_once_space_is_freed_and_the_log_stays_small()
    {
        using var disk = new SmallDisk("3m");
        await using var server = await RunningServer.StartAsync(new TestClock(), disk.Folder, "--limit-prize", "0", "--limit-address", "0");
        string player = await server.LoginAsync();
        async Task<string> Spin()
        {
            var form = Game.HttpHander.CreatePostReqData(new Dictionary<string, object?>
            {
                ["account"] = player, ["type"] = 3, ["position"] = 0, ["rewardToken"] = server.Token(player),
            });
            form.Bearer = server.Credentials[player];
            var reply = await server.Transport.PostAsync(server.BaseUrl + "prize/loadOrBet", form);
            // Two kinds of answer become one text: the code inside the body when the request
            // succeeded, else the HTTP status.
            return reply.Success ? RunningServer.Code(System.Text.Encoding.UTF8.GetString(reply.Body)) : reply.Status.ToString();
        }

        // Many writes on an emptyish 3 MB disk: the log is checkpointed and cut back as it goes.
        for (int i = 0; i < 1500; i++) Assert.Equal("200", await Spin());
        Assert.True(new FileInfo(Path.Combine(disk.Folder, "server.db-wal")).Length < 2 * 1024 * 1024, "the write-ahead log stays small");

        disk.Fill();
        string failed = "200";
        // The space left may still take some writes, so up to 200 spins are tried and the first
        // answer other than 200 ends the loop.
        for (int i = 0; i < 200 && failed == "200"; i++) failed = await Spin();
        Assert.Equal("500", failed);
        // Reads still answer.
        Assert.Equal("200", RunningServer.Code(await server.PostAsync("prize/loadOrBet", ("account", player), ("type", 1), ("position", 0))));

        disk.Free();
        for (int i = 0; i < 50; i++) Assert.Equal("200", await Spin());
        int paid = (await server.Server.Store.OutcomesAsync(player)).Count;
        // 1,500 + 50 spins must have succeeded, and at most 199 more got through before the
        // failure: 1,550 to 1,749 outcomes.
        Assert.InRange(paid, 1550, 1750);
    }
}
