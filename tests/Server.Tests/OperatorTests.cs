/*
 * Checks the server as its operator meets it: start failures, the order of settings, the addresses
 * it binds, HTTPS, and oversized requests. Most tests build a server from command-line arguments
 * and then probe it with real sockets or HTTP clients on loopback addresses. Databases, settings
 * and certificates go into one temporary folder per test instance, deleted on dispose. Some tests
 * change the console writers or environment variables of the whole process, so they put these back
 * in a finally block.
 */
using Microsoft.Extensions.Configuration;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace TidalCatch.Server.Tests;

/// <summary>How the server listens, and how it fails to start.</summary>
[Collection(AloneCollection.Name)]
public sealed class OperatorTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tidalcatch-operator-").FullName;

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open after a server has stopped,
        // which would make deleting the folder fail on Windows, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private string Db => Path.Combine(_folder, "server.db");

    [Fact]
    public async Task A_taken_port_is_a_one_line_error_and_exit_code_1()
    {
        // Port 0 lets the system pick a free port. The listener stays open until the test ends, so
        // the server finds the port in use when it tries to bind.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;
        var error = new StringWriter();
        var output = new StringWriter();
        // The writers belong to the whole process, so the old ones are kept and restored even if
        // Main throws.
        var (wasError, wasOutput) = (Console.Error, Console.Out);
        Console.SetError(error);
        Console.SetOut(output);
        int code;
        try { code = await Program.Main(["--port", port.ToString(), "--db", Db]); }
        finally
        {
            Console.SetError(wasError);
            Console.SetOut(wasOutput);
        }

        Assert.Equal(1, code);
        // Trimming takes off the final line break, so a line break found afterwards means the
        // message spans several lines.
        string text = error.ToString().TrimEnd();
        Assert.DoesNotContain('\n', text);
        Assert.StartsWith("TidalCatch.Server: cannot start:", text);
        Assert.Contains(port.ToString(), text);
        // The host's own report of the failure, a stack trace, is not printed beside it.
        Assert.DoesNotContain("Exception", output.ToString());
    }

    /// <summary>The sources in the server's order: the settings file, TIDALCATCH_SERVER_* variables (prefix taken off), the command line.</summary>
    [Theory]
    [InlineData("file only", null, null, 0)]
    [InlineData("a variable beats the file", "1", null, 1)]
    [InlineData("the command line beats both", "1", "5", 5)]
    public void A_later_settings_source_wins_however_it_spells_the_name(string what, string? variable, string? commandLine, int flag)
    {
        string file = Path.Combine(_folder, "settings.json");
        File.WriteAllText(file, """{ "exchange-flag": 0, "raffle-seconds": 30, "country": "FR" }""");
        // The in-memory source stands where the variables would be, between file and command line.
        // EXCHANGE_FLAG and exchange-flag are different configuration keys, so both survive in the
        // built configuration and the options must choose by source order, not by key. In the last
        // case 5 beats 1, which beats 0, while raffle-seconds still comes out as 40 from the
        // middle source.
        var config = new ConfigurationBuilder().AddJsonFile(file)
            .AddInMemoryCollection(variable is null ? [] : [new("EXCHANGE_FLAG", variable), new("RAFFLE_SECONDS", "40")])
            .AddCommandLine(commandLine is null ? [] : ["--exchange-flag", commandLine])
            .Build();
        var options = ServerOptions.From(config);
        Assert.True(flag == options.ExchangeFlag, what);
        Assert.Equal(variable is null ? 30 : 40, options.RaffleSeconds);
        Assert.Equal("FR", options.Country);
    }

    [Fact]
    public async Task No_host_setting_opens_the_server_beyond_127_0_0_1()
    {
        // Each way of asking for a wider bind gets its own port: 0 for the URL variables, 1 for
        // the port variables, 2 for the Kestrel endpoint variables, 3 for the command line. A
        // failure message naming a port thus tells which way got through.
        int[] wide = [FreePort(), FreePort(), FreePort(), FreePort()];
        var variables = new Dictionary<string, string>
        {
            ["ASPNETCORE_URLS"] = $"http://0.0.0.0:{wide[0]}",
            ["URLS"] = $"http://0.0.0.0:{wide[0]}",
            ["ASPNETCORE_HTTP_PORTS"] = wide[1].ToString(),
            ["DOTNET_HTTP_PORTS"] = wide[1].ToString(),
            ["Kestrel__Endpoints__Wide__Url"] = $"http://0.0.0.0:{wide[2]}",
            ["ASPNETCORE_Kestrel__Endpoints__Wide__Url"] = $"http://0.0.0.0:{wide[2]}",
            ["ASPNETCORE_PREFERHOSTINGURLS"] = "true",
        };
        foreach (var (k, v) in variables) Environment.SetEnvironmentVariable(k, v);
        GameServer server;
        try
        {
            server = GameServer.Create(["--port", "0", "--db", Db, "--urls", $"http://0.0.0.0:{wide[3]}", "--Kestrel:Endpoints:Cli:Url", $"http://0.0.0.0:{wide[3]}"], logging: _ => { });
        }
        finally
        {
            // Setting a variable to null removes it. This happens as soon as Create ends, even if
            // it throws, so later tests don't inherit the wide addresses.
            foreach (var k in variables.Keys) Environment.SetEnvironmentVariable(k, null);
        }
        await using var _ = server;
        await server.StartAsync();

        int port = new Uri(server.BaseUrl).Port;
        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl);
        Assert.True(await Connects(IPAddress.Loopback, port));
        // 127.0.0.2 reaches anything bound to 0.0.0.0: a refusal there shows the bind is 127.0.0.1 only.
        foreach (int p in wide.Append(port)) Assert.False(await Connects(IPAddress.Parse("127.0.0.2"), p), "port " + p);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Another_address_is_served_over_https_only_and_needs_a_certificate(bool insideTheGame)
    {
        int port = FreePort(IPAddress.Parse("127.0.0.2"));
        // With a public address but no certificate, Create itself must throw, before anything
        // listens.
        Assert.Throws<ArgumentException>(() => GameServer.Create(["--port", "0", "--db", Db, "--public", $"127.0.0.2:{port}"]));

        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.2", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        // The client connects by IP address, so the certificate names that address as a subject
        // alternative name.
        san.AddIpAddress(IPAddress.Parse("127.0.0.2"));
        request.CertificateExtensions.Add(san.Build());
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        string pfx = Path.Combine(_folder, "server.pfx");
        File.WriteAllBytes(pfx, cert.Export(X509ContentType.Pfx, "secret"));
        string pinned = cert.GetCertHashString(HashAlgorithmName.SHA256);

        await using var server = GameServer.Create(["--port", "0", "--db", Db, "--public", $"127.0.0.2:{port}",
            "--https-certificate", pfx, "--https-certificate-password", "secret"], logging: _ => { }, stopOnSignals: !insideTheGame);
        await server.StartAsync();
        // Kestrel alone serves loopback only; public addresses take the full host, inside the game too.
        Assert.False(server.Light);

        // The certificate is self-signed and would fail normal chain validation. The callback
        // accepts it by its SHA-256 hash, so a reply also proves that the server presented the
        // certificate from the pfx file.
        using var handler = new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, c, _, _) => c?.GetCertHashString(HashAlgorithmName.SHA256) == pinned,
        };
        using var https = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(10) };
        https.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", "new");
        var form = new StringContent("machineType=1", Encoding.UTF8, "application/x-www-form-urlencoded");
        string reply = await (await https.PostAsync($"https://127.0.0.2:{port}/global/exchangeFlag", form)).Content.ReadAsStringAsync();
        Assert.Equal("200", RunningServer.Code(reply));

        using var plain = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        // The same port speaks TLS only, so a plain HTTP request must break at the connection
        // level rather than bring back a reply.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => plain.PostAsync($"http://127.0.0.2:{port}/global/exchangeFlag",
            new StringContent("machineType=1", Encoding.UTF8, "application/x-www-form-urlencoded")));
    }

    [Fact]
    public async Task An_oversized_body_gets_a_json_failure_and_the_odds_are_served()
    {
        await using var server = await RunningServer.StartAsync();
        using var http = new HttpClient();
        // The account field alone is 200,000 characters long. The reply must still be JSON with a
        // code starting with 4, and must hold no stack trace lines, which begin with "   at ".
        var big = new StringContent("account=" + new string('1', 200_000) + "&type=1", Encoding.UTF8, "application/x-www-form-urlencoded");
        var response = await http.PostAsync(server.BaseUrl + "treasure/code", big);
        string reply = await response.Content.ReadAsStringAsync();
        Assert.StartsWith("4", RunningServer.Code(reply));
        Assert.DoesNotContain("   at ", reply);

        var odds = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync(server.BaseUrl + "odds")).RootElement.GetProperty("data");
        // The chances are rounded fractions or doubles, so their sum is compared with 1 to three
        // decimals.
        Assert.Equal(1.0, odds.GetProperty("bubbles").EnumerateArray().Sum(b => b.GetProperty("chance").GetDouble()), 3);
        Assert.Equal(8, odds.GetProperty("wheel").GetArrayLength());
    }

    /// <summary>
    /// The probe is closed on return, so the port is free for the caller to bind but is not
    /// reserved. Pass the address that will be bound, since a port can be free on one loopback
    /// address and taken on another.
    /// </summary>
    private static int FreePort(IPAddress? on = null)
    {
        using var probe = new TcpListener(on ?? IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// Only a socket error, such as a refused connection, counts as false. A connection that hangs
    /// for five seconds throws a TimeoutException and fails the test instead of passing as a
    /// refusal.
    /// </summary>
    private static async Task<bool> Connects(IPAddress address, int port)
    {
        using var client = new TcpClient();
        try
        {
            await client.ConnectAsync(address, port).WaitAsync(TimeSpan.FromSeconds(5));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
