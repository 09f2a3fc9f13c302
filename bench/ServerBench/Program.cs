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
/// Every request carries its account's device credential, and a spin or a bubble (--type 2 or 3)
/// a fresh reward token of its own. --baseline FOLDER adds a SQLite node of another build (the
/// TidalCatch.Server.dll in FOLDER, e.g. the code before device credentials), sent the very same
/// requests, so what the credential check costs is read off against it in the same run.
/// The reference ("no database, same size") is a minimal ASP.NET Core program of its own on the
/// same cores as the SQLite node, sent the very same requests (same path, form and Authorization
/// header), answering every post with a JSON reply of as many bytes as the node's prize load
/// replies, written the same way (in one piece with its length, as the node writes its replies),
/// touching no database.
/// Usage: ServerBench [--postgres CONNECTION] [--workers 16] [--seconds 2] [--rounds 3] [--type 1] [--node-cores 4] [--baseline FOLDER]
/// (--node-cores N runs each node on N cores of its own, as on machines of their own; 0: on any core)
/// (without --postgres, TIDALCATCH_TEST_PG is used; without either, the PostgreSQL cases are left out).
/// </summary>
public static class Program
{
    private const int Accounts = 200;
    /// <summary>The reward key the nodes and this bench (standing in for the ad network) share.</summary>
    private static readonly byte[] RewardKey = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();
    private const string AdUnit = "0d8f5b2a9c4e47a1b3f6e8d2c7a91b54";

    /// <summary>
    /// The settings of every node of this build: the bench's reward key, and budgets large enough
    /// never to refuse the bench's load (the limiters still count every request).
    /// </summary>
    private static readonly string[] NodeSettings =
    [
        "--reward-key", Convert.ToHexString(RewardKey), "--limit-logins", "100000000", "--limit-new-accounts", "100000000",
        "--limit-prize", "100000000", "--limit-raffle", "100000000", "--limit-address", "100000000",
    ];

    public static async Task<int> Main(string[] args)
    {
        string? Arg(string name) => Array.IndexOf(args, name) is int i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        int workers = int.Parse(Arg("--workers") ?? "16", CultureInfo.InvariantCulture);
        double seconds = double.Parse(Arg("--seconds") ?? "2", CultureInfo.InvariantCulture);
        int rounds = int.Parse(Arg("--rounds") ?? "3", CultureInfo.InvariantCulture);
        int type = int.Parse(Arg("--type") ?? "1", CultureInfo.InvariantCulture);
        int nodeCores = int.Parse(Arg("--node-cores") ?? "4", CultureInfo.InvariantCulture);
        string? pg = Arg("--postgres") ?? Environment.GetEnvironmentVariable("TIDALCATCH_TEST_PG");
        string serverDll = Path.Combine(AppContext.BaseDirectory, "TidalCatch.Server.dll");
        if (args.Contains("--store")) return await StoreOnly(pg);
        if (args.Contains("--memory")) return await MemoryPerAccount();
        if (Arg("--reference-node") is { } referencePort) return await ReferenceNode(int.Parse(referencePort, CultureInfo.InvariantCulture), int.Parse(Arg("--reply-bytes")!, CultureInfo.InvariantCulture));
        string folder = Directory.CreateTempSubdirectory("tidalcatch-serverbench-").FullName;
        var nodes = new List<Process>();
        string? database = null;
        string? durability = null, pinned = null;
        int replyBytes;
        try
        {
            if (nodeCores > 0)
            {
                // This client on the cores below the nodes' and the database's, the nodes on theirs.
                int top = Environment.ProcessorCount - 1 - 3 * nodeCores;
                if (top < 0) throw new ArgumentException("--node-cores: not enough cores for two nodes, the database and the client");
                pinned = $"nodes on cores {Cores(0, nodeCores)} and {Cores(1, nodeCores)}, the client on 0-{top} ({Pin(Environment.ProcessId, $"0-{top}")})";
            }
            var cases = new List<Case>();
            var sqlite = await StartNode(serverDll, ["--db", Path.Combine(folder, "server.db"), .. NodeSettings], nodes, Cores(0, nodeCores));
            var sqliteNode = nodes[^1];
            using (var probe = new HttpClient())
            {
                var (ids, keys) = await Login(probe, sqlite, 1);
                replyBytes = await ReplyBytes(probe, sqlite, ids[0], keys[0]);
            }
            // The same requests answered with a reply of the same size by a minimal program with no
            // database, on the same cores: what HTTP, the host and this client cost on their own.
            var reference = await StartNode(Environment.ProcessPath!, ["--reference-node", "PORT", "--reply-bytes", replyBytes.ToString(CultureInfo.InvariantCulture)], nodes, Cores(0, nodeCores));
            cases.Add(new Case("no database, same size", [reference], [nodes[^1]]) { Reference = true });
            var sqliteCase = new Case("SQLite, 1 node", [sqlite], [sqliteNode]);
            cases.Add(sqliteCase);
            // The exchange flag: the node's own smallest reply, with no database (55 bytes).
            cases.Add(new Case("node's flag (no db)", [sqlite], [sqliteNode], "global/exchangeFlag"));
            if (Arg("--baseline") is { } baseline)
            {
                // This build with its budgets switched off: the credential check alone against the baseline.
                string[] unlimited = [.. NodeSettings[..2], "--limit-logins", "0", "--limit-new-accounts", "0", "--limit-prize", "0", "--limit-raffle", "0", "--limit-address", "0"];
                var bare = await StartNode(serverDll, ["--db", Path.Combine(folder, "unlimited.db"), .. unlimited], nodes, Cores(0, nodeCores));
                cases.Add(new Case("SQLite, no budgets", [bare], [nodes[^1]]));
                // Another build of the server (one that knows this build's settings), on the same cores, sent the same requests.
                var before = await StartNode(Path.Combine(baseline, "TidalCatch.Server.dll"), ["--db", Path.Combine(folder, "baseline.db"), .. NodeSettings], nodes, Cores(0, nodeCores));
                cases.Add(new Case("SQLite, baseline", [before], [nodes[^1]]) { Baseline = true });
            }
            if (pg is not null)
            {
                // The database is only compared fairly when it syncs its commits as SQLite does.
                durability = await Durability(pg);
                // The database on cores of its own too, below the nodes' (its later backends inherit the postmaster's).
                if (nodeCores > 0) pinned += $", PostgreSQL on cores {Cores(2, nodeCores)} ({PinPostgres(await PostmasterPid(pg), Cores(2, nodeCores)!)})";
                database = "bench_" + Guid.NewGuid().ToString("N");
                await Admin(pg, $"CREATE DATABASE {database}");
                string cs = new NpgsqlConnectionStringBuilder(pg) { Database = database, MaxPoolSize = 64 }.ConnectionString;
                var a = await StartNode(serverDll, ["--postgres", cs, .. NodeSettings], nodes, Cores(0, nodeCores));
                var b = await StartNode(serverDll, ["--postgres", cs, .. NodeSettings], nodes, Cores(1, nodeCores));
                var (pa, pb) = (nodes[^2], nodes[^1]);
                cases.Add(new Case("PostgreSQL, 1 node", [a], [pa]) { Database = cs });
                cases.Add(new Case("PostgreSQL, 2 nodes", [a, b], [pa, pb]) { Database = cs });
            }
            else
            {
                Console.WriteLine("PostgreSQL cases left out: give --postgres or set TIDALCATCH_TEST_PG (tests/pg-cluster.sh start)");
            }

            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = workers, UseProxy = false }) { Timeout = TimeSpan.FromSeconds(30) };
            foreach (var c in cases.Where(c => !c.Reference)) (c.AccountIds, c.Credentials) = await Login(http, c.Nodes[0], Accounts);
            // The reference is sent the SQLite node's accounts and credentials, byte for byte the same requests.
            foreach (var c in cases.Where(c => c.Reference)) (c.AccountIds, c.Credentials) = (sqliteCase.AccountIds, sqliteCase.Credentials);
            foreach (var c in cases) await Run(http, c, workers, type, TimeSpan.FromSeconds(0.5), record: false);
            for (int r = 0; r < rounds; r++)
                foreach (var c in cases) await Run(http, c, workers, type, TimeSpan.FromSeconds(seconds), record: true);

            Console.WriteLine($"prize/loadOrBet type {type}, {workers} workers, {Accounts} accounts, {rounds} rounds of {seconds} s per case, {Environment.ProcessorCount} cores, " +
                (nodeCores > 0 ? $"each node on {nodeCores} cores of its own" : "nodes on any core"));
            // Processor time per request, in microseconds, of the client (this process), the server
            // nodes and the PostgreSQL backends serving the bench database.
            Console.WriteLine("nodes at the default log level (Information; the access log off, as it is unless the operator turns it on)" +
                (durability is null ? "" : $"; PostgreSQL {durability}") + (pinned is null ? "" : $"; {pinned}") + $"; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
            Console.WriteLine($"reference: a minimal ASP.NET Core program (slim builder, one terminal handler, console log with Microsoft.AspNetCore at Warning as the web template sets it) on the SQLite node's cores, " +
                $"reading each request's body and answering {replyBytes} bytes of JSON, as many as the SQLite node's first prize load reply");
            var referenceCase = cases.First(c => c.Reference);
            double referenceRate = referenceCase.Latencies.Count / referenceCase.Elapsed.TotalSeconds;
            Console.WriteLine($"{"case",-22} {"requests",9} {"failed",6} {"req/s",9} {"p50 ms",7} {"p99 ms",7} {"max ms",7} {"reply B",7}   cpu us/req: {"client",6} {"nodes",6} {"db",6}");
            foreach (var c in cases)
            {
                var l = c.Latencies.Order().ToArray();
                double P(double q) => l.Length == 0 ? double.NaN : l[Math.Min(l.Length - 1, (int)(q * l.Length))];
                double Us(double cpuSeconds) => l.Length == 0 ? double.NaN : cpuSeconds * 1e6 / l.Length;
                Console.WriteLine($"{c.Name,-22} {l.Length,9} {c.Failed,6} {l.Length / c.Elapsed.TotalSeconds,9:0} {P(0.5),7:0.00} {P(0.99),7:0.00} {(l.Length > 0 ? l[^1] : 0),7:0.00} {c.ReplyBytes,7}" +
                    $"               {Us(c.ClientCpu),6:0} {Us(c.NodesCpu),6:0} {(c.Database is null ? "-" : Us(c.DatabaseCpu).ToString("0", CultureInfo.InvariantCulture)),6}" +
                    (c.Reference ? "" : $"   {l.Length / c.Elapsed.TotalSeconds / referenceRate:0.00}x the reference"));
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
        await using (var server = TidalCatch.Server.GameServer.Create(["--port", "0", "--db", Path.Combine(folder, "server.db"), "--log-level", "Warning", .. NodeSettings]))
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

    /// <summary>
    /// The reference: a minimal ASP.NET Core program as one would write it to answer a post with
    /// a fixed reply, no database, its log as the web template configures it.
    /// </summary>
    private static async Task<int> ReferenceNode(int port, int bytes)
    {
        const string head = "{\"code\":\"200\",\"msg\":\"success\",\"data\":{\"pad\":\"", tail = "\"}}";
        if (bytes < head.Length + tail.Length) throw new ArgumentException("--reply-bytes: too small for a reply");
        byte[] reply = Encoding.UTF8.GetBytes(head + new string('x', bytes - head.Length - tail.Length) + tail);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Listen(IPAddress.Loopback, port);
        });
        var app = builder.Build();
        app.Run(async context =>
        {
            await context.Request.Body.CopyToAsync(Stream.Null, context.RequestAborted);
            context.Response.ContentType = "application/json; charset=utf-8";
            context.Response.ContentLength = reply.Length;
            await context.Response.Body.WriteAsync(reply, context.RequestAborted);
        });
        await app.RunAsync();
        return 0;
    }

    /// <summary>The size of one prize load's reply body (the reference answers as many bytes).</summary>
    private static async Task<int> ReplyBytes(HttpClient http, string node, string account, string credential)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, node + "prize/loadOrBet")
        {
            Content = new FormUrlEncodedContent([new("account", account), new("type", "1"), new("position", "0")]),
        };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", credential);
        using var reply = await http.SendAsync(request);
        return (await reply.Content.ReadAsByteArrayAsync()).Length;
    }

    private sealed class Case(string name, string[] nodes, Process[] processes, string path = "prize/loadOrBet")
    {
        public Process[] Processes { get; } = processes;
        /// <summary>The PostgreSQL database the nodes use, whose backends' processor time is counted.</summary>
        public string? Database { get; init; }
        public double ClientCpu, NodesCpu, DatabaseCpu;
        public string Path { get; } = path;
        public string Name { get; } = name;
        public string[] Nodes { get; } = nodes;
        public string[] AccountIds { get; set; } = [];
        /// <summary>Each account's device credential; a baseline build gives none, and is sent a credential of the same length.</summary>
        public string[] Credentials { get; set; } = [];
        public bool Baseline { get; init; }
        /// <summary>The no-database program every other case is read against.</summary>
        public bool Reference { get; init; }
        public List<double> Latencies { get; } = new();
        public TimeSpan Elapsed { get; set; }
        public int Failed;
        /// <summary>Reply bytes (headers and body as the client counts them: the body) of the last reply, to show the cases' replies alike.</summary>
        public long ReplyBytes;
    }

    private static async Task Run(HttpClient http, Case c, int workers, int type, TimeSpan length, bool record)
    {
        var bodies = c.AccountIds.Select(a => Encoding.ASCII.GetBytes(c.Path == "global/exchangeFlag"
            ? $"machineType=1&account={a}&position=0"
            : $"account={a}&type={type}&position={(type == 2 ? 1 : 0)}")).ToArray();
        var bearers = c.Credentials.Select(k => new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", k)).ToArray();
        // A spin or a bubble pays for a watched video: each request brings a token of its own, made beforehand.
        bool video = c.Path == "prize/loadOrBet" && type is 2 or 3;
        var nodesBefore = c.Processes.Sum(CpuSeconds);
        var clientBefore = CpuSeconds(Process.GetCurrentProcess());
        var dbBefore = c.Database is null ? null : await BackendCpu(c.Database);
        var watch = Stopwatch.StartNew();
        var perWorker = new List<double>[workers];
        await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            var mine = perWorker[w] = new List<double>(100_000);
            int i = w;
            while (watch.Elapsed < length)
            {
                string url = c.Nodes[i % c.Nodes.Length] + c.Path;
                byte[] form = bodies[i % bodies.Length];
                if (video) form = [.. form, .. Encoding.ASCII.GetBytes("&rewardToken=" + Token(c.AccountIds[i % bodies.Length]))];
                var content = new ByteArrayContent(form);
                content.Headers.ContentType = new("application/x-www-form-urlencoded");
                using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
                request.Headers.Authorization = bearers[i % bearers.Length];
                long start = Stopwatch.GetTimestamp();
                using var reply = await http.SendAsync(request);
                byte[] body = await reply.Content.ReadAsByteArrayAsync();
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (!reply.IsSuccessStatusCode || body.AsSpan().IndexOf("\"code\":\"200\""u8) < 0) Interlocked.Increment(ref c.Failed);
                else mine.Add(ms);
                c.ReplyBytes = body.Length;
                i += workers;
            }
        })));
        if (!record) return;
        c.Elapsed += watch.Elapsed;
        c.NodesCpu += c.Processes.Sum(CpuSeconds) - nodesBefore;
        c.ClientCpu += CpuSeconds(Process.GetCurrentProcess()) - clientBefore;
        if (dbBefore is not null)
        {
            foreach (var (pid, cpu) in await BackendCpu(c.Database!))
                c.DatabaseCpu += cpu - dbBefore.GetValueOrDefault(pid);
        }
        foreach (var l in perWorker) c.Latencies.AddRange(l);
    }

    private static double CpuSeconds(Process p)
    {
        p.Refresh();
        return p.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>Processor seconds so far of every PostgreSQL backend connected to the database, by process id (Linux /proc).</summary>
    private static async Task<Dictionary<int, double>> BackendCpu(string connection)
    {
        var pids = new List<int>();
        await using (var c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connection) { Pooling = false, Multiplexing = false }.ConnectionString))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand("SELECT pid FROM pg_stat_activity WHERE datname = current_database() AND pid <> pg_backend_pid()", c);
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync()) pids.Add(r.GetInt32(0));
        }
        var cpu = new Dictionary<int, double>();
        foreach (int pid in pids)
        {
            try
            {
                // Fields 14 and 15 after the command name in parentheses: user and system time in clock ticks (100 a second).
                string stat = File.ReadAllText($"/proc/{pid}/stat");
                string[] f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                cpu[pid] = (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
            }
            catch (IOException) { }
        }
        return cpu;
    }

    /// <summary>New devices' logins: their accounts and credentials (a build without credentials gets a stand-in of the same length).</summary>
    private static async Task<(string[] Ids, string[] Credentials)> Login(HttpClient http, string node, int count)
    {
        var ids = new string[count];
        var credentials = new string[count];
        for (int i = 0; i < count; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, node + "role/login")
            {
                Content = new FormUrlEncodedContent([new("account", ""), new("machineType", "1"), new("loginType", "0")]),
            };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", "new");
            using var reply = await http.SendAsync(request);
            var data = System.Text.Json.JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("data");
            ids[i] = data.GetProperty("account").GetString()!;
            credentials[i] = data.TryGetProperty("credential", out var k) ? k.GetString()! : new string('x', 43);
        }
        return (ids, credentials);
    }

    /// <summary>A reward token of a video just watched, as the ad network signs it.</summary>
    private static string Token(string account)
    {
        string signed = $"{account}.{AdUnit}.{Guid.NewGuid():N}.{DateTimeOffset.UtcNow.ToUnixTimeSeconds()}";
        return signed + "." + Convert.ToBase64String(System.Security.Cryptography.HMACSHA256.HashData(RewardKey, Encoding.ASCII.GetBytes(signed)))
            .TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>
    /// The cores node <paramref name="index"/> runs on (a taskset list), <paramref name="count"/> of
    /// them counted from the last core down, apart from the other node's; null: any core. Server
    /// nodes are separate machines in a real deployment; on one machine, nodes that may use every
    /// core only share the same processors with each other, the client and the database.
    /// </summary>
    private static string? Cores(int index, int count)
    {
        if (count <= 0) return null;
        int last = Environment.ProcessorCount - 1 - index * count;
        if (last - count + 1 < 0) throw new ArgumentException("--node-cores: not enough cores for two nodes");
        return $"{last - count + 1}-{last}";
    }

    /// <summary>A server process on a free loopback port, once it answers.</summary>
    private static async Task<string> StartNode(string dll, string[] args, List<Process> nodes, string? cores)
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        bool own = dll == Environment.ProcessPath;
        var info = new ProcessStartInfo(cores is null ? (own ? dll : "dotnet") : "taskset") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (cores is not null) foreach (string a in (string[])["-c", cores, own ? dll : "dotnet"]) info.ArgumentList.Add(a);
        string portText = port.ToString(CultureInfo.InvariantCulture);
        // At the default log level, as an operator runs it.
        string[] all = own ? [.. args.Select(a => a == "PORT" ? portText : a)] : [dll, "--port", portText, .. args];
        foreach (string a in all) info.ArgumentList.Add(a);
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
                using var request = new HttpRequestMessage(HttpMethod.Post, url + "global/exchangeFlag") { Content = new FormUrlEncodedContent([new("machineType", "1")]) };
                request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", "new");
                var reply = await http.SendAsync(request);
                if (reply.IsSuccessStatusCode) return url;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            if (p.HasExited) throw new InvalidOperationException("a server node exited at start");
            await Task.Delay(100);
        }
        throw new TimeoutException("a server node did not answer");
    }

    /// <summary>Whether PostgreSQL syncs its commits: fsync and synchronous_commit as it runs them.</summary>
    private static async Task<string> Durability(string connection)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand("SELECT current_setting('fsync'), current_setting('synchronous_commit')", c);
        await using var r = await cmd.ExecuteReaderAsync();
        await r.ReadAsync();
        string fsync = r.GetString(0), sync = r.GetString(1);
        bool durable = fsync == "on" && sync != "off";
        return $"fsync {fsync}, synchronous_commit {sync}" + (durable ? " (durable)" : " (NOT durable: start it with PG_DURABLE=1 tests/pg-cluster.sh start)");
    }

    private static async Task<int> PostmasterPid(string connection)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand("SELECT pg_backend_pid()", c);
        int backend = Convert.ToInt32(await cmd.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
        // The backend's parent is the postmaster: /proc/PID/stat's fourth field.
        string stat = File.ReadAllText($"/proc/{backend}/stat");
        return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], CultureInfo.InvariantCulture);
    }

    /// <summary>The postmaster and every process it started so far on <paramref name="cores"/>; later backends inherit it.</summary>
    private static string PinPostgres(int postmaster, string cores)
    {
        var children = Directory.GetDirectories("/proc").Select(d => int.TryParse(Path.GetFileName(d), out int pid) ? pid : 0)
            .Where(pid => pid > 0 && ParentOf(pid) == postmaster).ToList();
        foreach (int child in children) Pin(child, cores);
        return Pin(postmaster, cores) + $", {children.Count} processes it started";
    }

    private static int ParentOf(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return -1; }
    }

    /// <summary>Every thread of a process on the given cores (taskset -a), or why not.</summary>
    private static string Pin(int pid, string cores)
    {
        var info = new ProcessStartInfo("taskset", ["-a", "-cp", cores, pid.ToString(CultureInfo.InvariantCulture)]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(info)!;
        string error = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? "pinned" : "not pinned: " + error.Trim();
    }

    private static async Task Admin(string connection, string sql)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }
}
