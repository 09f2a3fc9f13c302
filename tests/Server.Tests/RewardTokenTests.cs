/*
 * Tests the signed tokens that a video reward must present, on the server and on the game's side.
 * The server tests log in players, sign tokens with RunningServer.Token and read the "code" of
 * each reply, then look into the store to see what was really paid. Token ages are measured on the
 * test clock, which stands still until a test advances it, so limits can be tried to the second.
 * The last test needs no server: it issues and takes a token through the game's own session, which
 * the constructor renews for every test.
 */
using System.Text.Json;
using TidalCatch.Game;
using GameTokens = TidalCatch.Game.RewardTokens;

namespace TidalCatch.Server.Tests;

/// <summary>A reward a video pays for needs that video's signed token: once, fresh, for its own account.</summary>
public sealed class RewardTokenTests
{
    /// <summary>Each test plays the game's side in a game session of its own.</summary>
    public RewardTokenTests() => GameBoot.NewSession(GameServiceSet.Headless());

    private static string Code(string reply) => RunningServer.Code(reply);

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_replayed_foreign_stale_forged_or_missing_token_pays_nothing(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var server = await RunningServer.StartWithGameAsync(["--ad-rewarded", RunningServer.AdUnit, "--ad-interstitial", "6a1c3e5f7b9d4f2a8c0e1b3d5f7a9c2e", .. db.ServerArgs]);
        // Two new devices. The second login replaces the first in the game's settings, but
        // PostAsync picks the credential by the account field, so requests for player still go out
        // as player.
        string player = await server.LoginAsync(), other = await server.LoginAsync();

        string token = server.Token(player);
        // Spends the token properly first: this makes the replay below a true replay, and is the
        // one outcome the store may hold at the end.
        Assert.Equal("200", Code(await server.PostAsync("prize/loadOrBet", ("account", player), ("type", 3), ("position", 0), ("rewardToken", token))));

        // Each entry breaks one rule. The missing token is sent as an empty field on purpose:
        // PostAsync adds a fresh valid token whenever the rewardToken field is absent.
        var bad = new (string What, string Token)[]
        {
            ("the same token again", token),
            ("another account's token", server.Token(other)),
            ("a token older than five minutes", server.Token(player, TimeSpan.FromSeconds(301))),
            ("a token from the future", server.Token(player, TimeSpan.FromMinutes(-5))),
            ("a token signed with another key", server.Token(player, key: new byte[32])),
            ("a token of another ad unit", server.Token(player, adUnit: "ffffffffffffffffffffffffffffffff")),
            ("a token with its time changed", ChangeTime(server.Token(player))),
            ("no token", ""),
            ("not a token", "x.y"),
        };
        foreach (var (what, t) in bad)
        {
            // Each bad token is tried on all three requests that pay for a video: both spin types
            // and the treasure code.
            Assert.Equal("403", Code(await server.PostAsync("prize/loadOrBet", ("account", player), ("type", 3), ("position", 0), ("rewardToken", t))));
            Assert.Equal("403", Code(await server.PostAsync("prize/loadOrBet", ("account", player), ("type", 2), ("position", 1), ("rewardToken", t))));
            Assert.True("403" == Code(await server.PostAsync("treasure/code", ("account", player), ("type", 2), ("rewardToken", t))), what);
        }
        Assert.Single(await server.Server.Store.OutcomesAsync(player));
        // Type 1 carries no token and reads the code back; an empty one shows that no refused
        // request granted it.
        Assert.Empty(JsonDocument.Parse(await server.PostAsync("treasure/code", ("account", player), ("type", 1))).RootElement
            .GetProperty("data").GetProperty("code").GetString()!);

        // Loading and exchanging need no video.
        Assert.Equal("200", Code(await server.PostAsync("prize/loadOrBet", ("account", player), ("type", 1), ("position", 0))));
        Assert.Equal("403", Code(await server.PostAsync("prize/loadOrBet", ("account", player), ("type", 4), ("position", 0))));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task One_token_sent_many_times_at_once_is_paid_once(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var server = await RunningServer.StartWithGameAsync(db.ServerArgs);
        string player = await server.LoginAsync();
        // Same account and same clock time, yet two different tokens, since each gets its own
        // random nonce.
        string spin = server.Token(player), code = server.Token(player);

        // Even numbers send the spin token and odd ones the code token, 20 requests each, all in
        // flight together.
        var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => i % 2 == 0
            ? server.PostAsync("prize/loadOrBet", ("account", player), ("type", 3), ("position", 0), ("rewardToken", spin))
            : server.PostAsync("treasure/code", ("account", player), ("type", 2), ("rewardToken", code))));

        // Two successes with a single stored outcome mean one spin and one code: two paid spins
        // would leave two outcomes.
        Assert.Equal(2, replies.Count(r => Code(r) == "200"));
        Assert.Single(await server.Server.Store.OutcomesAsync(player));
    }

    [Fact]
    public async Task A_token_older_than_the_setting_allows_is_refused_and_an_old_nonce_is_forgotten_once_it_cannot_come_back()
    {
        await using var server = await RunningServer.StartWithGameAsync("--reward-token-seconds", "60");
        string player = await server.LoginAsync();
        // The clock doesn't move between these calls, so 61 and 59 seconds lie exactly on either
        // side of the 60-second limit.
        Assert.Equal("403", Code(await server.PostAsync("prize/loadOrBet", ("account", player), ("type", 3), ("position", 0), ("rewardToken", server.Token(player, TimeSpan.FromSeconds(61))))));
        Assert.Equal("200", Code(await server.PostAsync("prize/loadOrBet", ("account", player), ("type", 3), ("position", 0), ("rewardToken", server.Token(player, TimeSpan.FromSeconds(59))))));

        server.Clock.Advance(TimeSpan.FromMinutes(10));
        // No token is given here, so PostAsync signs one at the advanced time.
        Assert.Equal("200", Code(await server.PostAsync("prize/loadOrBet", ("account", player), ("type", 3), ("position", 0))));
        var store = (Store.SqlGameStore)server.Server.Store;
        // Only the newest nonce is left. The one spent before the clock moved is over ten minutes
        // old, so its token would be refused for its age and the row is no longer needed to stop a
        // replay.
        Assert.Equal(1, await store.CountForTestsAsync("SELECT COUNT(*) FROM reward_tokens"));
    }

    [Fact]
    public void The_game_hands_the_latest_video_token_to_one_request_only()
    {
        GameServices.Config.RewardKey = RunningServer.RewardKeyHex;
        GameServices.Settings.SetString("USER_ACCOUNT", "123456789012");
        GameTokens.Issue(RunningServer.AdUnit);
        string token = GameTokens.Take();
        // A token opens with the account and the ad unit, separated by dots. Taking it empties the
        // slot, so the second Take returns "".
        Assert.StartsWith("123456789012." + RunningServer.AdUnit + ".", token);
        Assert.Equal("", GameTokens.Take());

        // Without a key there is nothing to prove a video with.
        GameServices.Config.RewardKey = "";
        GameTokens.Issue(RunningServer.AdUnit);
        Assert.Equal("", GameTokens.Take());
    }

    /// <summary>
    /// Adds one to the time, the fourth dot-separated part, and leaves the rest alone, so the
    /// signature no longer matches what it covers.
    /// </summary>
    private static string ChangeTime(string token)
    {
        var parts = token.Split('.');
        parts[3] = (long.Parse(parts[3]) + 1).ToString();
        return string.Join('.', parts);
    }
}
