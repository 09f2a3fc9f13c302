using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using TidalCatch.Server.Store;

namespace TidalCatch.Server;

/// <summary>
/// Who is asking: the device credential a request carries in its "Authorization: Bearer …"
/// header, and the account it belongs to. The credential is a random secret the server hands a
/// device once, at its first login; the server keeps only its SHA-256 hash. An account id in a
/// form is a name, never proof: every endpoint that acts on an account asks <see cref="AccountAsync"/>
/// and refuses with <see cref="Stranger"/> whatever it cannot prove, the same answer for a missing,
/// a wrong and another account's credential.
/// </summary>
public sealed class DeviceIdentity(IGameStore store)
{
    /// <summary>What a device that holds no credential yet sends in its place (at its first login).</summary>
    public const string NewDevice = "new";
    /// <summary>Random bytes in a credential (256 bits).</summary>
    public const int CredentialBytes = 32;
    private const int CacheLimit = 65_536;

    // A credential's hash names its account for good (a hash is only ever set where there was none
    // and accounts are never deleted), so what was found once holds on every node; the cache only
    // spares the lookup. It is emptied when full, so it stays bounded whatever is presented.
    private readonly ConcurrentDictionary<string, string> _known = new(StringComparer.Ordinal);

    /// <summary>The refusal for every request whose caller is not proven, alike whatever was wrong.</summary>
    public static Refusal Stranger() => new("401", "unknown device: log in again");

    /// <summary>A new credential: 256 bits from the system's cryptographic generator, as URL-safe Base64 (43 characters).</summary>
    public static string NewCredential() => Base64Url(RandomNumberGenerator.GetBytes(CredentialBytes));

    /// <summary>What the server stores of a credential: its SHA-256 as lower-case hex.</summary>
    public static string Hash(string credential)
    {
        // Every request hashes its credential: a short one is encoded and hashed on the stack.
        int bytes = Encoding.UTF8.GetMaxByteCount(credential.Length);
        Span<byte> text = bytes <= 1024 ? stackalloc byte[bytes] : new byte[bytes];
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(text[..Encoding.UTF8.GetBytes(credential, text)], hash);
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>
    /// The text after "Bearer " in the request's Authorization header; null when there is no such
    /// header or it holds more than one value or another scheme.
    /// </summary>
    public static string? Presented(HttpRequest request)
    {
        var values = request.Headers.Authorization;
        if (values.Count != 1 || values[0] is not { } header) return null;
        const string scheme = "Bearer ";
        if (header.Length <= scheme.Length || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return null;
        string token = header[scheme.Length..].Trim();
        return token.Length > 0 ? token : null;
    }

    /// <summary>A credential as this server issues them: 16 to 256 characters of URL-safe Base64 (anything else is not looked up).</summary>
    public static bool IsWellFormed(string? credential)
    {
        if (credential is null || credential.Length < 16 || credential.Length > 256) return false;
        foreach (char c in credential)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }

    /// <summary>The account the request's credential belongs to; null for no credential, a malformed or an unknown one.</summary>
    public async Task<string?> AccountAsync(HttpContext context)
    {
        string? credential = Presented(context.Request);
        if (!IsWellFormed(credential)) return null;
        return await AccountOfAsync(Hash(credential!));
    }

    /// <summary>
    /// The account the request's credential belongs to, which must be the one the form names
    /// (when it names one); otherwise the same refusal whatever was wrong.
    /// </summary>
    public async Task<string> RequireAsync(HttpContext context, string? named)
    {
        string? account = await AccountAsync(context);
        if (account is null || (!string.IsNullOrEmpty(named) && !string.Equals(named, account, StringComparison.Ordinal)))
            throw Stranger();
        return account;
    }

    /// <summary>The account of a credential hash, from the cache or the store.</summary>
    public async Task<string?> AccountOfAsync(string hash)
    {
        if (_known.TryGetValue(hash, out var account)) return account;
        account = await store.AccountOfCredentialAsync(hash);
        if (account is not null)
        {
            if (_known.Count >= CacheLimit) _known.Clear();
            _known[hash] = account;
        }
        return account;
    }

    /// <summary>
    /// An account as a log line names it: "#" and the first 8 hex digits of its id's SHA-256, the
    /// same for every line of one account, without the id itself.
    /// </summary>
    public static string LogName(string account) =>
        "#" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(account)))[..8];

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
