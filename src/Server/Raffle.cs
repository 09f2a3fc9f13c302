/*
 * Gives each account codes for the running round and reports the round, the time left and past
 * results. AddCode and View both begin with Advance, which closes overdue rounds through Draw
 * before either one reads or changes the codes. Draw files each result, with the codes held in
 * that round, in a history that View reads back from one account's side.
 */
using System.Globalization;

namespace TidalCatch.Server;

public sealed record RaffleHistoryLine(string Issue, bool Win, string WinCode, IReadOnlyList<string> MyCodes);

public sealed record RaffleView(string Issue, int RestTime, IReadOnlyList<string> Codes, string? NewCode, IReadOnlyList<RaffleHistoryLine> History);

/// <summary>
/// Raffle rounds of a fixed length on the server's clock. A round is drawn lazily by the first
/// request after its end: half of the time the winning code is one the players hold, otherwise
/// one nobody holds, so both results turn up in play-testing. Callers hold the world's lock.
/// </summary>
internal sealed class Raffle
{
    public const int CodesPerRound = 6;
    public const int HistoryKept = 20;

    /// <summary>
    /// Must be above zero, because Advance divides by its ticks.
    /// </summary>
    private readonly TimeSpan _length;
    private readonly TimeProvider _clock;
    private readonly Random _random;
    private long _round = 1;
    private DateTimeOffset _roundEnd;
    private Dictionary<string, List<string>> _codes = new(StringComparer.Ordinal);
    /// <summary>Finished rounds, newest first.</summary>
    private readonly List<(long Round, string WinCode, Dictionary<string, List<string>> Codes)> _history = new();

    public Raffle(int roundSeconds, TimeProvider clock, Random random)
    {
        _length = TimeSpan.FromSeconds(roundSeconds);
        _clock = clock;
        _random = random;
        _roundEnd = clock.GetUtcNow() + _length;
    }

    public string AddCode(string account)
    {
        Advance();
        if (!_codes.TryGetValue(account, out var mine)) _codes[account] = mine = new List<string>();
        if (mine.Count >= CodesPerRound)
            throw new Refusal("403", $"all {CodesPerRound} codes of this round are held");
        // Codes are unique across accounts within a round, so a winning code has at most one
        // holder.
        var taken = _codes.Values.SelectMany(c => c).ToHashSet(StringComparer.Ordinal);
        string code;
        do code = NewCode();
        while (taken.Contains(code));
        mine.Add(code);
        return code;
    }

    public RaffleView View(string account, string? newCode)
    {
        Advance();
        var rest = _roundEnd - _clock.GetUtcNow();
        // Rounds up, so 0.2 seconds left shows as 1; the floor of 1 covers the clock passing the
        // round's end after Advance read it.
        int restSeconds = Math.Max(1, (int)Math.Ceiling(rest.TotalSeconds));
        var mine = _codes.TryGetValue(account, out var codes) ? codes.ToList() : new List<string>();
        var history = _history.Select(h =>
        {
            var held = h.Codes.TryGetValue(account, out var c) ? c.ToList() : new List<string>();
            return new RaffleHistoryLine(Issue(h.Round), held.Contains(h.WinCode), h.WinCode, held);
        }).ToList();
        return new RaffleView(Issue(_round), restSeconds, mine, newCode, history);
    }

    /// <summary>Draws every round that has ended; a long idle spell keeps only the latest rounds.</summary>
    private void Advance()
    {
        var now = _clock.GetUtcNow();
        if (now < _roundEnd) return;
        // Counts the open round plus each full length since its end: with 60-second rounds and a
        // request 150 seconds late, 150 / 60 + 1 = 3 rounds ended, and the new end lies 30 seconds
        // ahead.
        long ended = (now - _roundEnd).Ticks / _length.Ticks + 1;
        Draw(_round, _codes);
        // Rounds that passed with no request have no codes. They are drawn in rising order because
        // Draw puts each at the front, and at most HistoryKept are drawn, since older ones would
        // be dropped.
        for (long k = Math.Max(1, ended - HistoryKept); k < ended; k++)
            Draw(_round + k, new Dictionary<string, List<string>>());
        _round += ended;
        _roundEnd += _length * ended;
        // A new dictionary, not a cleared one: the history now holds the old one.
        _codes = new Dictionary<string, List<string>>(StringComparer.Ordinal);
    }

    private void Draw(long round, Dictionary<string, List<string>> codes)
    {
        var held = codes.Values.SelectMany(c => c).ToList();
        string win;
        if (held.Count > 0 && _random.Next(2) == 0)
        {
            win = held[_random.Next(held.Count)];
        }
        else
        {
            do win = NewCode();
            while (held.Contains(win));
        }
        _history.Insert(0, (round, win, codes));
        if (_history.Count > HistoryKept) _history.RemoveAt(_history.Count - 1);
    }

    private string NewCode() => _random.Next(0, 1_000_000).ToString("D6", CultureInfo.InvariantCulture);

    private static string Issue(long round) => round.ToString(CultureInfo.InvariantCulture);
}
