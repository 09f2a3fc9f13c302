/*
 * Tests who the server will act for and where a device's credential may appear, from both ends of
 * the connection. The server-side tests post with chosen bearer values and then look at the
 * replies, the store, the database file and the log. The game-side tests feed login replies to
 * MainGame.OnLoginReply or ServerCredential.TookLogin and check what ServerCredential.ForRequest
 * would send next. That game state is shared within the process, so the IdentityTests constructor
 * opens a new session before each test. LogTests plays a session with known secrets and searches
 * the log for them.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using TidalCatch.Game;
using TidalCatch.Server.Store;

namespace TidalCatch.Server.Tests;

/// <summary>The server acts only for the device whose credential a request carries, and tells a stranger nothing.</summary>
public sealed class IdentityTests
{
    /// <summary>Each test plays the game's side in a game session of its own.</summary>
    public IdentityTests() => GameBoot.NewSession(GameServiceSet.Headless());

    /// <summary>
    /// Reads a text member of the reply's data object. A reply without that object or member, such
    /// as a refusal, throws and so fails the test.
    /// </summary>
    private static string Data(string reply, string member) =>
        JsonDocument.Parse(reply).RootElement.GetProperty("data").GetProperty(member).GetString()!;

    /// <summary>
    /// Has the same shape as a real credential, 32 random bytes in unpadded base64url, so a refusal
    /// must come from its being unknown and not from its form.
    /// </summary>
    private static string Forged() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_missing_forged_or_foreign_credential_gets_the_one_answer_a_stranger_gets_and_changes_nothing(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var server = await RunningServer.StartWithGameAsync(db.ServerArgs);
        string victim = await server.LoginAsync(), attacker = await server.LoginAsync();
        // Gives the victim a history of three outcomes and some codes. The two replies kept below
        // are the picture that must look the same after the refused calls.
        for (int i = 0; i < 3; i++) await server.PostAsync("prize/loadOrBet", ("account", victim), ("type", 3), ("position", 0));
        await server.PostAsync("treasure/code", ("account", victim), ("type", 2));
        string book = await server.PostAsync("prize/loadOrBet", ("account", victim), ("type", 1), ("position", 0));
        string codes = await server.PostAsync("treasure/code", ("account", victim), ("type", 1));

        // A genuine credential, but of another account: it must open nothing of the victim's.
        string? own = server.Credentials[attacker];
        var tries = new (string? Bearer, string Account)[]
        {
            (null, victim), ("new", victim), (Forged(), victim), ("not a credential at all", victim), (own, victim),
            // an account nobody holds answers the same, so guessing ids finds nothing
            (null, "999999999999"), (Forged(), "999999999999"), ("new", "admin"),
        };
        // A set keeps one copy of equal replies, so the 40 answers (8 tries with 5 calls each)
        // must collapse into a single entry. One reply that differs by a character adds a second
        // entry and fails the check.
        var answers = new HashSet<string>();
        foreach (var (bearer, account) in tries)
        {
            answers.Add(await server.PostAsAsync(bearer, "prize/loadOrBet", ("account", account), ("type", 3), ("position", 0)));
            answers.Add(await server.PostAsAsync(bearer, "prize/loadOrBet", ("account", account), ("type", 1), ("position", 0)));
            answers.Add(await server.PostAsAsync(bearer, "treasure/code", ("account", account), ("type", 2)));
            answers.Add(await server.PostAsAsync(bearer, "treasure/code", ("account", account), ("type", 1)));
            answers.Add(await server.PostAsAsync(bearer, "role/login", ("account", account), ("machineType", 1), ("loginType", 0)));
        }
        Assert.Equal(["""{"code":"401","msg":"unknown device: log in again"}"""], answers);

        // The tries included calls of type 3 and type 2, the ones that built the victim's history,
        // so equal replies here show that none of them took effect.
        Assert.Equal(book, await server.PostAsync("prize/loadOrBet", ("account", victim), ("type", 1), ("position", 0)));
        Assert.Equal(codes, await server.PostAsync("treasure/code", ("account", victim), ("type", 1)));
        Assert.Equal(3, (await server.Server.Store.OutcomesAsync(victim)).Count);
        // Also rules out that a call made with the attacker's own credential was booked to the
        // attacker instead of being refused.
        Assert.Empty(await server.Server.Store.OutcomesAsync(attacker));
    }

    [Fact]
    public async Task A_credential_is_256_random_bits_given_once_and_the_database_keeps_only_its_hash()
    {
        await using var server = await RunningServer.StartWithGameAsync();
        string account = await server.LoginAsync();
        string credential = server.Credentials[account];
        // Undoes the base64url form: the 43 characters plus one "=" make 44, a multiple of four,
        // which decode to 32 bytes or 256 bits.
        Assert.Equal(32, Convert.FromBase64String(credential.Replace('-', '+').Replace('_', '/') + "=").Length);
        // The second login creates another device, whose credential must differ.
        Assert.NotEqual(credential, server.Credentials[await server.LoginAsync()]);

        // A later login names the account and hands out nothing.
        string again = await server.PostAsAsync(credential, "role/login", ("account", account), ("machineType", 1), ("loginType", 0));
        Assert.Equal(account, Data(again, "account"));
        Assert.False(JsonDocument.Parse(again).RootElement.GetProperty("data").TryGetProperty("credential", out _));

        // The store finds the account from the hash alone, so it has no need of the credential
        // itself.
        Assert.Equal(account, await server.Server.Store.AccountOfCredentialAsync(DeviceIdentity.Hash(credential)));
        // The game's log line of a login reply leaves it out.
        string first = await server.PostAsAsync("new", "role/login", ("account", ""), ("machineType", 1), ("loginType", 0));
        // Makes sure the reply does contain a credential; otherwise the check on the excerpt would
        // pass without proving anything.
        Assert.Contains("\"credential\"", first);
        Assert.DoesNotContain(Data(first, "credential"), HttpHander.Excerpt(first));
        // Closes idle pooled connections so that the file can be opened for reading while the
        // server is still up.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // Recent SQLite writes may still sit in the write-ahead log beside the database, so its
        // bytes are searched too when that file exists.
        byte[] file = [.. File.ReadAllBytes(Path.Combine(server.Folder, "server.db")),
            .. File.Exists(Path.Combine(server.Folder, "server.db-wal")) ? File.ReadAllBytes(Path.Combine(server.Folder, "server.db-wal")) : []];
        Assert.Equal(-1, file.AsSpan().IndexOf(Encoding.UTF8.GetBytes(credential)));
        // Finding the hash proves that the bytes searched hold this login, which gives the absence
        // of the credential its meaning.
        Assert.NotEqual(-1, file.AsSpan().IndexOf(Encoding.UTF8.GetBytes(DeviceIdentity.Hash(credential))));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task An_account_stored_before_credentials_takes_one_at_its_next_login_once_and_the_log_says_so_once(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var server = await RunningServer.StartWithGameAsync(db.ServerArgs);
        // As the server before credentials stored it: an account without a credential.
        Assert.True(await server.Server.Store.CreateAccountAsync("48213377", new PrizeBook(), server.Clock.GetUtcNow()));

        // "new" together with a known account normally gets a refusal; here it succeeds because
        // the account has no credential yet.
        string first = await server.PostAsAsync("new", "role/login", ("account", "48213377"), ("machineType", 1), ("loginType", 0));
        Assert.Equal("48213377", Data(first, "account"));
        string credential = Data(first, "credential");
        Assert.Equal("200", RunningServer.Code(await server.PostAsAsync(credential, "prize/loadOrBet", ("account", "48213377"), ("type", 1), ("position", 0))));

        // Taken: a second device naming it is a stranger.
        Assert.Equal("401", RunningServer.Code(await server.PostAsAsync("new", "role/login", ("account", "48213377"), ("machineType", 1), ("loginType", 0))));
        // Collected after both logins, so a single line means that the refused second device left
        // no such note.
        var noted = server.Log.Lines.Where(l => l.Contains("took its credential", StringComparison.Ordinal)).ToList();
        Assert.Single(noted);
        Assert.Contains(DeviceIdentity.LogName("48213377"), noted[0]);
        Assert.DoesNotContain("48213377", string.Join("\n", server.Log.Lines));
        Assert.DoesNotContain(credential, string.Join("\n", server.Log.Lines));
    }

    [Fact]
    public async Task The_game_starts_afresh_when_the_server_does_not_know_its_device_and_sends_nothing_to_an_older_server()
    {
        await using var server = await RunningServer.StartWithGameAsync();
        string account = await server.LoginAsync();
        Assert.Equal(server.Credentials[account], ServerCredential.Stored);

        // The server lost its database: the game forgets the account and its credential.
        string refused = await server.PostAsAsync("Zm9yZ290dGVuLWNyZWRlbnRpYWwtb2YtYS1sb3N0LWRi", "role/login", ("account", account), ("machineType", 1), ("loginType", 0));
        // The second argument is the credential the login was sent with. The refusal clears the
        // stored account, and the next request goes out as from a new device.
        MainGame.OnLoginReply(refused, "Zm9yZ290dGVuLWNyZWRlbnRpYWwtb2YtYS1sb3N0LWRi");
        Assert.Equal("", GameServices.Settings.GetString("USER_ACCOUNT", ""));
        Assert.Equal("new", ServerCredential.ForRequest());

        // A login reply of a server that issues no credentials: nothing is sent from then on.
        MainGame.OnLoginReply("""{"code":"200","msg":"success","data":{"account":"12345678","country":"US"}}""", "new");
        Assert.Equal("12345678", GameServices.Settings.GetString("USER_ACCOUNT", ""));
        // Null differs from "new": "new" asks the server for a credential, while null means that
        // none is sent.
        Assert.Null(ServerCredential.ForRequest());
        Assert.True(ServerCredential.OlderServer);
    }

    [Fact]
    public void A_credential_goes_only_to_the_server_that_issued_it()
    {
        GameServices.Config.ServerBaseUrl = "https://one.example/";
        ServerCredential.TookLogin(Forged(), "new");
        // The address is still the one the credential was taken from, so it is offered; at the
        // second address the game is a new device again.
        Assert.NotEqual("new", ServerCredential.ForRequest());
        GameServices.Config.ServerBaseUrl = "https://two.example/";
        Assert.Equal("new", ServerCredential.ForRequest());
        // The game's own server keeps its credential whatever port it got this start.
        GameServices.Config.LocalServer = true;
        GameServices.Config.ServerBaseUrl = "http://127.0.0.1:4000/";
        string local = Forged();
        // With LocalServer set, the move from port 4000 to 4001 does not count as a different
        // server, unlike the change of host above.
        ServerCredential.TookLogin(local, "new");
        GameServices.Config.ServerBaseUrl = "http://127.0.0.1:4001/";
        Assert.Equal(local, ServerCredential.ForRequest());
    }
}

/// <summary>What the server's log lines leave out: credentials, reward tokens, e-mail addresses, account ids.</summary>
public sealed class LogTests
{
    [Fact]
    public async Task A_session_logs_no_secret_no_address_and_names_accounts_by_hash_only()
    {
        await using var server = await RunningServer.StartAsync();
        string account = await server.LoginAsync();
        string credential = server.Credentials[account];
        string token = server.Token(account);
        await server.PostAsync("prize/loadOrBet", ("account", account), ("type", 3), ("position", 0), ("rewardToken", token));
        await server.PostAsync("treasure/code", ("account", account), ("type", 2));
        await server.PostAsync("profit/info", ("account", account));
        // A refused request must keep its bearer value out of the log as well, so this one is
        // among the secrets searched for below.
        await server.PostAsAsync("Zm3mG0YrQCWuUTHfqrBqNPvxQa3kM6MfDWAeJHNdebWpTAc", "prize/loadOrBet", ("account", account), ("type", 1), ("position", 0));
        using var http = new HttpClient();
        await http.PostAsync(server.BaseUrl + "html/redeem", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["id"] = "00112233445566778899aabbccddeeff", ["account"] = account, ["tier"] = "paypal 5", ["amount"] = "5", ["email"] = "player@mail.example",
        }));

        string log = string.Join("\n", server.Log.Lines);
        // These two checks come first to show that the log did record the session; an empty log
        // would pass the search for secrets.
        Assert.Contains("/prize/loadOrBet", log);
        Assert.Contains(DeviceIdentity.LogName(account), log);
        // The third dot-separated part of the token is searched for on its own as well, so a log
        // line that shortens the token but shows that part still fails.
        foreach (string secret in new[] { credential, token, token.Split('.')[2], "Zm3mG0YrQCWuUTHfqrBqNPvxQa3kM6MfDWAeJHNdebWpTAc", "player@mail.example", account, RunningServer.RewardKeyHex })
            Assert.DoesNotContain(secret, log);
    }
}
