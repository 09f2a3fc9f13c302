/*
 * Starts the real server as a child process with a cap of 2,000 connections, then has two helper
 * processes open 25,000 idle ones against it. A login must work before the flood and again while
 * the sockets are still held, and the server must neither exit nor fill its log. The finally block
 * ends the child processes before it deletes the database folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace TidalCatch.Server.Tests;

/// <summary>A flood of idle connections against a server process of its own.</summary>
[Collection(AloneCollection.Name)]
public sealed class ConnectionFloodTests
{
    private const int Flood = 25_000;

    [Fact]
    public async Task Twenty_five_thousand_idle_connections_are_refused_and_the_server_stays_up_and_answers_a_login()
    {
        string folder = Directory.CreateTempSubdirectory("tidalcatch-flood-").FullName;
        int port = FreePort();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "TidalCatch.Server.dll"), "--port", port.ToString(), "--db", Path.Combine(folder, "server.db"),
                     "--log-level", "Warning", "--max-connections", "2000" })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Output and error lines arrive on different threads, so the queue must be a concurrent
        // one. Both streams have to be read all the time, or a full pipe would block the server.
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) => { if (e.Data is { } line) output.Enqueue(line); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) output.Enqueue(line); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var floods = new List<Process>();
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", "new");
            async Task<string> Login()
            {
                var reply = await http.PostAsync($"http://127.0.0.1:{port}/role/login",
                    new StringContent("account=&machineType=1&loginType=0", System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"));
                return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("code").GetString()!;
            }
            string first = "";
            // The server needs time to start listening, so refused connections are retried up to a
            // hundred times, 100 ms apart.
            for (int i = 0; i < 100 && first.Length == 0; i++)
            {
                try { first = await Login(); }
                catch (HttpRequestException) { await Task.Delay(100); }
            }
            Assert.Equal("200", first);
            // Later logins ask for their connection to be closed, so they do not live on one kept
            // open from before the flood.
            http.DefaultRequestHeaders.ConnectionClose = true;

            // Each flood process holds what its open-file limit allows; two hold the 25,000.
            for (int i = 0; i < 2; i++)
            {
                var flood = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true };
                foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "TidalCatch.ConnectionFlood.dll"), port.ToString(), (Flood / 2).ToString() })
                    flood.ArgumentList.Add(a);
                floods.Add(Process.Start(flood)!);
            }
            // Each helper prints "held " once it has its sockets, so nothing is judged before the
            // flood is in place.
            foreach (var flood in floods)
                Assert.StartsWith("held ", await flood.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(2)));

            Assert.False(process.HasExited, "the server died under the flood: " + string.Join("\n", output));
            // While the flood holds its sockets open, idle ones are let go and a player logs in.
            string afterwards = "";
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(40);
            while (afterwards != "200" && DateTime.UtcNow < until)
            {
                // A login may be refused or run into the 30-second timeout, which surfaces as
                // TaskCanceledException; both count as "not yet" until the deadline.
                try { afterwards = await Login(); }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { await Task.Delay(500); }
            }
            Assert.Equal("200", afterwards);
            process.Refresh();
            Assert.False(process.HasExited);
            // The refused connections are not a log line each.
            Assert.True(output.Count < 50, output.Count + " lines: " + string.Join("\n", output.Take(5)));
        }
        finally
        {
            foreach (var flood in floods)
            {
                // Closing standard input tells the helper to let go and exit; it is killed if that
                // takes over ten seconds.
                flood.StandardInput.Close();
                if (!flood.WaitForExit(10_000)) flood.Kill();
                flood.Dispose();
            }
            if (!process.HasExited) process.Kill();
            // The server must be gone before its folder is deleted, since it holds the database
            // file open.
            await process.WaitForExitAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Port 0 makes the system choose a free port; the listener closes on return so that the server
    /// can bind it.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
