using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace TidalCatch.Game;

/// <summary>
/// The proof of a rewarded video watched to its end that the game server asks for before it pays
/// a spin, a bubble or a raffle code. The ad network makes one per completed video, signed with
/// the key it shares with the server (<see cref="GameSettings.RewardKey"/>; the game's own server
/// gets the one the program made at start); the request that claims the video's reward takes it.
/// Token: "account.adUnit.nonce.unixSeconds" and "." and its HMAC-SHA256 in URL-safe Base64.
/// </summary>
public static class RewardTokens
{
    /// <summary>What this keeps for one game session.</summary>
    private sealed class State
    {
        public string? _latest;
        public DateTimeOffset _issuedAt;
        public bool _warned;
    }

    private static State S => GameSession.Current.Part<State>();

    /// <summary>How long a token waits for the request that claims it.</summary>
    public static readonly TimeSpan KeptFor = TimeSpan.FromMinutes(4);

    /// <summary>Makes the token of a video of <paramref name="adUnit"/> that just ended; none without a usable key.</summary>
    public static void Issue(string adUnit)
    {
        S._latest = null;
        byte[]? key = Key(GameServices.Config.RewardKey);
        if (key is null)
        {
            if (!S._warned) Log.Waring("no reward key is set: watched videos carry no proof, and the game server will not pay their rewards");
            S._warned = true;
            return;
        }
        string account = GameServices.Settings.GetString("USER_ACCOUNT", "");
        if (account.Length == 0 || account.Contains('.')) return;
        Received(Sign(key, account, adUnit, Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), DateTimeOffset.UtcNow));
    }

    /// <summary>A token an ad network handed over for the video that just ended.</summary>
    public static void Received(string token)
    {
        S._latest = token;
        S._issuedAt = DateTimeOffset.UtcNow;
    }

    /// <summary>The latest video's token, once; empty when there is none (or it waited too long).</summary>
    public static string Take()
    {
        string? token = S._latest;
        S._latest = null;
        return token is not null && DateTimeOffset.UtcNow - S._issuedAt <= KeptFor ? token : "";
    }

    public static string Sign(byte[] key, string account, string adUnit, string nonce, DateTimeOffset issued)
    {
        string signed = string.Join('.', account, adUnit, nonce, issued.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
        return signed + "." + Convert.ToBase64String(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(signed))).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>The key as the settings write it (hexadecimal or Base64, at least 32 bytes); null when there is none.</summary>
    public static byte[]? Key(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            byte[] key = text.Length % 2 == 0 && text.All(char.IsAsciiHexDigit) ? Convert.FromHexString(text) : Convert.FromBase64String(text);
            return key.Length >= 32 ? key : null;
        }
        catch (FormatException) { return null; }
    }

}
