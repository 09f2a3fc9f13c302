namespace TidalCatch.Game;

/// <summary>What an account id from the game server may look like before it is stored.</summary>
public static class AccountId
{
    public const int MaxLength = 64;

    /// <summary>1 to <see cref="MaxLength"/> characters, each an ASCII letter, a digit, '-', '_' or '.'.</summary>
    public static bool IsWellFormed(string? account)
    {
        if (string.IsNullOrEmpty(account) || account.Length > MaxLength) return false;
        foreach (char c in account)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return false;
        return true;
    }
}
