/*
 * Runs the game's embedded server for real, over HTTP on a loopback port and with a SQLite
 * database in a temporary folder. StartUnlessConfigured writes the server's address and reward key
 * into the GameSettings it is given, and the tests send their requests to that address. Disposing
 * the server stops it, so a second start on the same folder shows what was kept. Problems are
 * reported through the log callback, which here fills a list.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using TidalCatch.Desktop.Server;
using TidalCatch.Game;

namespace TidalCatch.Desktop.Tests.Server;

public sealed class EmbeddedServerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tidalcatch-embedded-").FullName;
    private readonly List<string> _log = new();

    /// <summary>
    /// Pooled SQLite connections can keep the database file open after use, so the pools are
    /// cleared before the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void With_a_server_configured_nothing_is_started()
    {
        var config = new GameSettings { ServerBaseUrl = "https://game.example/" };

        Assert.Null(EmbeddedServer.StartUnlessConfigured(config, _folder, _log.Add));

        Assert.Equal("https://game.example/", config.ServerBaseUrl);
        Assert.False(config.LocalServer);
        Assert.False(File.Exists(Path.Combine(_folder, EmbeddedServer.DatabaseFile)));
    }

    [Fact]
    public async Task A_request_sent_at_once_meets_the_starting_server_and_a_second_start_keeps_the_data()
    {
        // The 0 set here must come back as codeValue "0" in the exchangeFlag reply below, which
        // proves that the server read its settings file.
        File.WriteAllText(Path.Combine(_folder, EmbeddedServer.SettingsFile), """{ "exchange-flag": 0 }""");
        var config = new GameSettings();
        string account, credential;
        using (var server = EmbeddedServer.StartUnlessConfigured(config, _folder, _log.Add))
        {
            Assert.NotNull(server);
            Assert.True(config.LocalServer);
            Assert.Matches(@"^http://127\.0\.0\.1:\d+/$", config.ServerBaseUrl);
            // Sent before the server has finished starting: it waits in the socket's backlog.
            var login = Data(await Post(config.ServerBaseUrl + "role/login", "account=&machineType=1&loginType=0", "new"));
            // An empty account name with the bearer "new" makes the server issue an account and
            // credential; both are kept for the second start.
            account = login.GetProperty("account").GetString()!;
            credential = login.GetProperty("credential").GetString()!;
            Assert.Equal("0", Data(await Post(config.ServerBaseUrl + "global/exchangeFlag", "machineType=1", credential)).GetProperty("codeValue").GetString());
        }
        // Read after the server is disposed, so it covers starting, serving and stopping.
        Assert.Empty(_log);

        // A fresh settings object is needed: the first one now holds a server address, and with
        // one configured no server would be started.
        var again = new GameSettings();
        using (var server = EmbeddedServer.StartUnlessConfigured(again, _folder, _log.Add))
        {
            Assert.NotNull(server);
            // The old account and credential are accepted only if the first run's database
            // survived.
            Assert.Equal(account, Data(await Post(again.ServerBaseUrl + "role/login", $"account={account}&machineType=1&loginType=0", credential)).GetProperty("account").GetString());
            // The program and its server share this start's reward key: a token signed with it pays, one of the first start's does not.
            Assert.NotEqual(config.RewardKey, again.RewardKey);
            // Both tokens carry the same account and unit with a fresh id and the current time, so
            // the signing key is what separates the refused one from the paid one.
            string Token(string key) => RewardTokens.Sign(RewardTokens.Key(key)!, account, again.RewardedUnitId, Guid.NewGuid().ToString("N"), DateTimeOffset.UtcNow);
            Assert.Equal("403", Code(await Post(again.ServerBaseUrl + "prize/loadOrBet", $"account={account}&type=3&position=0&rewardToken={Token(config.RewardKey)}", credential)));
            // The returned data is not needed; the call is there because Data asserts a "200"
            // code.
            Data(await Post(again.ServerBaseUrl + "prize/loadOrBet", $"account={account}&type=3&position=0&rewardToken={Token(again.RewardKey)}", credential));
        }
        // Stopped: the port no longer answers, and what it confirmed is in the file.
        await Assert.ThrowsAsync<HttpRequestException>(() => Post(again.ServerBaseUrl + "global/exchangeFlag", "machineType=1"));
        using var c = new SqliteConnection("Data Source=" + Path.Combine(_folder, EmbeddedServer.DatabaseFile));
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM prize_outcomes WHERE account = $a";
        cmd.Parameters.AddWithValue("$a", account);
        // One row for two attempts: the paid request was stored and the refused one left nothing.
        // SQLite returns counts as 64-bit, hence 1L.
        Assert.Equal(1L, cmd.ExecuteScalar());
    }

    [Fact]
    public async Task A_server_that_cannot_open_its_database_is_logged_and_quitting_still_closes_cleanly()
    {
        // A directory under the database's name cannot be opened as a database file, which makes
        // the start fail.
        Directory.CreateDirectory(Path.Combine(_folder, EmbeddedServer.DatabaseFile));
        var config = new GameSettings();
        var server = EmbeddedServer.StartUnlessConfigured(config, _folder, _log.Add);
        Assert.NotNull(server);

        // The failure arrives as a null result and not as an exception. Awaiting it also ensures
        // that the start is over before the log is read.
        Assert.Null(await server.Started);
        Assert.Contains(_log, line => line.StartsWith("local game server failed to start: "));
        Assert.Single(_log);
        // The game plays on without its cash features, and its cash-out pill says why.
        Assert.StartsWith("Cash features are off: the game's own server could not start (", ServerStatus.PlayerText);
        GameBoot.NewSession(TestServices.ForTests());
        await Assert.ThrowsAsync<HttpRequestException>(() => Post(config.ServerBaseUrl + "global/exchangeFlag", "machineType=1"));
        // Disposing a server that never came up must not throw.
        server.Dispose();
    }

    /// <summary>
    /// Returns the body whatever the HTTP status, because the tests read the outcome from the JSON
    /// code. The timeout turns a server that never answers into a failure instead of a hang.
    /// </summary>
    private static async Task<string> Post(string url, string form, string bearer = "new")
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearer);
        var reply = await http.PostAsync(url, new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"));
        return await reply.Content.ReadAsStringAsync();
    }

    private static string Code(string reply) => JsonDocument.Parse(reply).RootElement.GetProperty("code").GetString()!;

    /// <summary>
    /// Fails the test on any code but "200". The clone makes the returned element independent of
    /// the parsed document.
    /// </summary>
    private static JsonElement Data(string reply)
    {
        var root = JsonDocument.Parse(reply).RootElement;
        Assert.Equal("200", root.GetProperty("code").GetString());
        return root.GetProperty("data").Clone();
    }
}
