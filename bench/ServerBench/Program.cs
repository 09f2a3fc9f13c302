using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Npgsql;

namespace TidalCatch.ServerBench;

/// <summary>
/// Requests per second and latency of "prize/loadOrBet" on loopback, against real server processes:
/// SQLite with one node, PostgreSQL with one node and with two nodes on one database. Every case
/// sends the same requests (the same accounts, the same kind, the same number of workers), and the
/// cases take turns in short rounds so that the machine's load falls on all of them alike.
/// Usage: ServerBench [--postgres CONNECTION] [--workers 16] [--seconds 2] [--rounds 3] [--type 1]
/// (without --postgres, TIDALCATCH_TEST_PG is used; without either, the PostgreSQL cases are left out).
/// </summary>
public static class Program
{
    private const int Accounts = 200;

    public static async Task<int> Main(string[] args)
    {
        string? Arg(string name) => Array.IndexOf(args, name) is int i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        int workers = int.Parse(Arg("--workers") ?? "16", CultureInfo.InvariantCulture);
        double seconds = double.Parse(Arg("--seconds") ?? "2", CultureInfo.InvariantCulture);
        int rounds = int.Parse(Arg("--rounds") ?? "3", CultureInfo.InvariantCulture);
        int type = int.Parse(Arg("--type") ?? "1", CultureInfo.InvariantCulture);
        string? pg = Arg("--postgres") ?? Environment.GetEnvironmentVariable("TIDALCATCH_TEST_PG");
        string serverDll = Path.Combine(AppContext.BaseDirectory, "TidalCatch.Server.dll");
        if (args.Contains("--store")) return await StoreOnly(pg);
        if (args.Contains("--memory")) return await MemoryPerAccount();
        string folder = Directory.CreateTempSubdirectory("tidalcatch-serverbench-").FullName;
        var nodes = new List<Process>();
        string? database = null;
        try
        {
            var cases = new List<Case>();
            var sqlite = await StartNode(serverDll, ["--db", Path.Combine(folder, "server.db")], nodes);
            // The same exchange with no database behind it: what HTTP and this client cost on their own.
            cases.Add(new Case("no database (flag)", [sqlite], "global/exchangeFlag"));
            cases.Add(new Case("SQLite, 1 node", [sqlite]));
            if (pg is not null)
            {
                database = "bench_" + Guid.NewGuid().ToString("N");
                await Admin(pg, $"CREATE DATABASE {database}");
                string cs = new NpgsqlConnectionStringBuilder(pg) { Database = database, MaxPoolSize = 64 }.ConnectionString;
                var a = await StartNode(serverDll, ["--postgres", cs], nodes);
                var b = await StartNode(serverDll, ["--postgres", cs], nodes);
                cases.Add(new Case("PostgreSQL, 1 node", [a]));
                cases.Add(new Case("PostgreSQL, 2 nodes", [a, b]));
            }
            else
            {
                Console.WriteLine("PostgreSQL cases left out: give --postgres or set TIDALCATCH_TEST_PG (tests/pg-cluster.sh start)");
            }

            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = workers, UseProxy = false }) { Timeout = TimeSpan.FromSeconds(30) };
            foreach (var c in cases) c.AccountIds = await Login(http, c.Nodes[0], Accounts);
            foreach (var c in cases) await Run(http, c, workers, type, TimeSpan.FromSeconds(0.5), record: false);
            for (int r = 0; r < rounds; r++)
                foreach (var c in cases) await Run(http, c, workers, type, TimeSpan.FromSeconds(seconds), record: true);

            Console.WriteLine($"prize/loadOrBet type {type}, {workers} workers, {Accounts} accounts, {rounds} rounds of {seconds} s per case, {Environment.ProcessorCount} cores");
            Console.WriteLine($"{"case",-22} {"requests",9} {"failed",6} {"req/s",9} {"p50 ms",7} {"p99 ms",7} {"max ms",7}");
            foreach (var c in cases)
            {
                var l = c.Latencies.Order().ToArray();
                double P(double q) => l.Length == 0 ? double.NaN : l[Math.Min(l.Length - 1, (int)(q * l.Length))];
                Console.WriteLine($"{c.Name,-22} {l.Length,9} {c.Failed,6} {l.Length / c.Elapsed.TotalSeconds,9:0} {P(0.5),7:0.00} {P(0.99),7:0.00} {(l.Length > 0 ? l[^1] : 0),7:0.00}");
            }
            return 0;
        }
        finally
        {
            foreach (var p in nodes)
            {
                try { p.Kill(); p.WaitForExit(5000); } catch (InvalidOperationException) { }
                p.Dispose();
            }
            if (database is not null && pg is not null)
            {
                NpgsqlConnection.ClearAllPools();
                await Admin(pg, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
            }
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The store's read of one book, called straight, one caller: what the database part of a load costs.</summary>
    private static async Task<int> StoreOnly(string? pg)
    {
        string folder = Directory.CreateTempSubdirectory("tidalcatch-storebench-").FullName;
        using var store = new TidalCatch.Server.Store.SqliteGameStore(Path.Combine(folder, "server.db"));
        await store.MigrateAsync();
        var book = new TidalCatch.Server.PrizeBook();
        await store.CreateAccountAsync("a1", book, DateTimeOffset.UtcNow);
        for (int round = 0; round < 3; round++)
        {
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < 20_000; i++) await store.ReadBookAsync("a1");
            Console.WriteLine($"SQLite book read: {watch.Elapsed.TotalMicroseconds / 20_000:0.0} us");
        }
        Directory.Delete(folder, recursive: true);
        return 0;
    }

    /// <summary>The managed heap of an in-process server after 2,000, 22,000 and 42,000 anonymous logins.</summary>
    private static async Task<int> MemoryPerAccount()
    {
        string folder = Directory.CreateTempSubdirectory("tidalcatch-membench-").FullName;
        await using (var server = TidalCatch.Server.GameServer.Create(["--port", "0", "--db", Path.Combine(folder, "server.db"), "--log-level", "Warning"]))
        {
            await server.StartAsync();
            using var http = new HttpClient();
            await Login(http, server.BaseUrl, 2_000);
            long before = GC.GetTotalMemory(forceFullCollection: true);
            await Login(http, server.BaseUrl, 20_000);
            long middle = GC.GetTotalMemory(forceFullCollection: true);
            await Login(http, server.BaseUrl, 20_000);
            long after = GC.GetTotalMemory(forceFullCollection: true);
            Console.WriteLine($"managed heap after 2,000 logins {before / 1024} KB, after 22,000 {middle / 1024} KB, after 42,000 {after / 1024} KB: " +
                $"{(middle - before) / 20_000.0:0.0} then {(after - middle) / 20_000.0:0.0} bytes per account");
        }
        Directory.Delete(folder, recursive: true);
        return 0;
    }

    private sealed class Case(string name, string[] nodes, string path = "prize/loadOrBet")
    {
        public string Path { get; } = path;
        public string Name { get; } = name;
        public string[] Nodes { get; } = nodes;
        public string[] AccountIds { get; set; } = [];
        public List<double> Latencies { get; } = new();
        public TimeSpan Elapsed { get; set; }
        public int Failed;
    }

    private static async Task Run(HttpClient http, Case c, int workers, int type, TimeSpan length, bool record)
    {
        var bodies = c.AccountIds.Select(a => Encoding.ASCII.GetBytes(c.Path == "global/exchangeFlag"
            ? $"machineType=1&account={a}&position=0"
            : $"account={a}&type={type}&position={(type == 2 ? 1 : 0)}")).ToArray();
        var watch = Stopwatch.StartNew();
        var perWorker = new List<double>[workers];
        await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            var mine = perWorker[w] = new List<double>(100_000);
            int i = w;
            while (watch.Elapsed < length)
            {
                string url = c.Nodes[i % c.Nodes.Length] + c.Path;
                var content = new ByteArrayContent(bodies[i % bodies.Length]);
                content.Headers.ContentType = new("application/x-www-form-urlencoded");
                long start = Stopwatch.GetTimestamp();
                using var reply = await http.PostAsync(url, content);
                byte[] body = await reply.Content.ReadAsByteArrayAsync();
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (!reply.IsSuccessStatusCode || body.AsSpan().IndexOf("\"code\":\"200\""u8) < 0) Interlocked.Increment(ref c.Failed);
                else mine.Add(ms);
                i += workers;
            }
        })));
        if (!record) return;
        c.Elapsed += watch.Elapsed;
        foreach (var l in perWorker) c.Latencies.AddRange(l);
    }

    private static async Task<string[]> Login(HttpClient http, string node, int count)
    {
        var ids = new string[count];
        for (int i = 0; i < count; i++)
        {
            var reply = await http.PostAsync(node + "role/login", new FormUrlEncodedContent([new("account", ""), new("machineType", "1"), new("loginType", "0")]));
            string text = await reply.Content.ReadAsStringAsync();
            ids[i] = System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("data").GetProperty("account").GetString()!;
        }
        return ids;
    }

    /// <summary>A server process on a free loopback port, once it answers.</summary>
    private static async Task<string> StartNode(string dll, string[] args, List<Process> nodes)
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in (string[])[dll, "--port", port.ToString(CultureInfo.InvariantCulture), "--log-level", "Warning", .. args]) info.ArgumentList.Add(a);
        info.Environment["DOTNET_gcServer"] = "1";
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine("node: " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        nodes.Add(p);
        string url = $"http://127.0.0.1:{port}/";
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        for (int i = 0; i < 200; i++)
        {
            try
            {
                var reply = await http.PostAsync(url + "global/exchangeFlag", new FormUrlEncodedContent([new("machineType", "1")]));
                if (reply.IsSuccessStatusCode) return url;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            if (p.HasExited) throw new InvalidOperationException("a server node exited at start");
            await Task.Delay(100);
        }
        throw new TimeoutException("a server node did not answer");
    }

    private static async Task Admin(string connection, string sql)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }
}
