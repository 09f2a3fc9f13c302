using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using TidalCatch.Server.Store;

namespace TidalCatch.Server;

/// <summary>
/// Proof that a rewarded video was watched to its end: the ad network signs, per completed video,
/// "account.adUnit.nonce.unixSeconds" with HMAC-SHA256 under a key it shares with the server,
/// and the token is that text followed by "." and the signature (URL-safe Base64, no padding).
/// A token pays once (its nonce is stored with the payment), only for its own account, and only
/// within <see cref="ServerOptions.RewardTokenSeconds"/> of its time.
/// </summary>
public sealed class RewardTokens(byte[] key, int maxAgeSeconds, string? rewardedUnit)
{
    /// <summary>How far a token's time may lie ahead of the server's clock (clocks of two machines differ).</summary>
    public static readonly TimeSpan ClockSkew = TimeSpan.FromSeconds(60);
    public const int MinKeyBytes = 32;
    private const int MaxTokenLength = 512;

    /// <summary>The claim a token makes for <paramref name="account"/>; refused when the token is not valid for it now.</summary>
    public RewardClaim Check(string? token, string account, DateTimeOffset now)
    {
        if (string.IsNullOrEmpty(token)) throw new Refusal("403", "a rewarded video's token is missing");
        if (token.Length > MaxTokenLength) throw Invalid();
        string[] parts = token.Split('.');
        if (parts.Length != 5) throw Invalid();
        string signed = token[..token.LastIndexOf('.')];
        byte[] expected = HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(signed));
        if (!TryBase64Url(parts[4], out byte[] given) || !CryptographicOperations.FixedTimeEquals(expected, given)) throw Invalid();
        // Signed by the network: what it names is what it saw.
        if (!string.Equals(parts[0], account, StringComparison.Ordinal)) throw Invalid();
        if (rewardedUnit is not null && !string.Equals(parts[1], rewardedUnit, StringComparison.Ordinal)) throw Invalid();
        if (parts[2].Length is < 16 or > 64) throw Invalid();
        if (!long.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out long seconds) || seconds > 253_402_300_799) throw Invalid();
        var issued = DateTimeOffset.FromUnixTimeSeconds(seconds);
        var maxAge = TimeSpan.FromSeconds(maxAgeSeconds);
        if (issued > now + ClockSkew || issued < now - maxAge) throw new Refusal("403", "the rewarded video's token has expired");
        return new RewardClaim(parts[2], issued, now - maxAge - ClockSkew);
    }

    /// <summary>The key as a setting writes it: hexadecimal or standard Base64, at least 32 bytes.</summary>
    public static byte[] ParseKey(string text)
    {
        byte[]? key = null;
        if (text.Length % 2 == 0 && text.All(char.IsAsciiHexDigit)) key = Convert.FromHexString(text);
        else
        {
            try { key = Convert.FromBase64String(text); }
            catch (FormatException) { }
        }
        if (key is null || key.Length < MinKeyBytes)
            throw new ArgumentException($"--reward-key takes at least {MinKeyBytes} bytes, written in hexadecimal or Base64");
        return key;
    }

    private static Refusal Invalid() => new("403", "the rewarded video's token is not valid");

    private static bool TryBase64Url(string text, out byte[] bytes)
    {
        bytes = [];
        if (text.Length is 0 or > 100) return false;
        string b64 = text.Replace('-', '+').Replace('_', '/');
        b64 += (b64.Length % 4) switch { 2 => "==", 3 => "=", _ => "" };
        try { bytes = Convert.FromBase64String(b64); return true; }
        catch (FormatException) { return false; }
    }
}
