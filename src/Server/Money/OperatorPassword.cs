/*
 * Turns a password into one text that carries its own scheme, iteration count and salt, and later
 * checks a password against it. Verify and IsWellFormedHash both read the text through Parse, so a
 * text that passes the settings check is one Verify can use.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace TidalCatch.Server.Money;

/// <summary>The operator's password as the settings keep it: PBKDF2 (HMAC-SHA256) with a random salt, never the password itself.</summary>
public static class OperatorPassword
{
    public const string Scheme = "pbkdf2-sha256";
    /// <summary>
    /// Applies to new hashes only: Verify takes the count from the stored text, so changing this
    /// leaves older hashes working.
    /// </summary>
    public const int Iterations = 210_000;
    private const int SaltBytes = 16, HashBytes = 32;

    /// <summary>"pbkdf2-sha256$iterations$salt$hash", salt and hash in Base64.</summary>
    public static string Hash(string password, int iterations = Iterations)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        // Base64 has no '$', so Parse's split gives back exactly these four parts.
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public static bool IsWellFormedHash(string stored) => Parse(stored) is not null;

    /// <summary>The password matches the stored hash (compared in constant time).</summary>
    public static bool Verify(string password, string stored)
    {
        if (Parse(stored) is not var (iterations, salt, hash)) return false;
        // Derives as many bytes as are stored, because FixedTimeEquals returns false for unequal
        // lengths.
        byte[] given = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, hash.Length);
        return CryptographicOperations.FixedTimeEquals(given, hash);
    }

    private static (int Iterations, byte[] Salt, byte[] Hash)? Parse(string stored)
    {
        string[] parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme) return null;
        // Digits only, no sign or spaces; 9999 is refused, so Hash called with fewer than 10,000
        // iterations makes a text Verify rejects.
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int iterations) || iterations < 10_000 || iterations > 10_000_000) return null;
        try
        {
            byte[] salt = Convert.FromBase64String(parts[2]), hash = Convert.FromBase64String(parts[3]);
            return salt.Length >= 8 && hash.Length >= 16 ? (iterations, salt, hash) : null;
        }
        catch (FormatException) { return null; }
    }
}
