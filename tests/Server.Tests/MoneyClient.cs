using System.Security.Cryptography;
using System.Text.Json;

namespace TidalCatch.Server.Tests;

/// <summary>One player's device on a running server: its account and credential, and the money endpoints as it posts them.</summary>
public sealed class MoneyClient(RunningServer server, string account)
{
    public RunningServer Server => server;
    public string Account => account;
    public string Credential => server.Credentials[account];

    public static async Task<MoneyClient> NewAsync(RunningServer server) => new(server, await server.LoginAsync());

    public static string NewKey() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>The reply's root; the credential is this device's unless <paramref name="bearer"/> says otherwise.</summary>
    public async Task<JsonElement> PostAsync(string path, params (string Key, object? Value)[] fields) =>
        JsonDocument.Parse(await server.PostAsAsync(Credential, path, fields)).RootElement;

    public static string Code(JsonElement reply) => reply.GetProperty("code").GetString()!;

    public static JsonElement Data(JsonElement reply)
    {
        Assert.True(Code(reply) == "200", reply.ToString());
        return reply.GetProperty("data");
    }

    public async Task<long> BalanceAsync(string currency = "usd") => Data(await PostAsync("money/balance")).GetProperty(currency).GetInt64();

    /// <summary>Opens the ledger with these local balances (the server needs a carry-over cap that lets them through).</summary>
    public async Task<JsonElement> CarryAsync(long usd, long gift = 0, long gem = 0) =>
        await PostAsync("money/carry", ("key", NewKey()), ("usd", usd), ("gift", gift), ("gem", gem));

    public Task<JsonElement> EarnAsync(string key, string reason, params (string Key, object? Value)[] fields) =>
        PostAsync("money/earn", [("key", key), ("reason", reason), .. fields]);

    public Task<JsonElement> CashOutAsync(string id, string tier, string email = "player@example.com") =>
        PostAsync("money/cashout", ("id", id), ("tier", tier), ("email", email), ("level", 31), ("fish", 46), ("items", 15), ("logindays", 14));
}
