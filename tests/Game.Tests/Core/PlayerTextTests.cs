using System.Text.RegularExpressions;
using TidalCatch.Game.Tests.Config;

namespace TidalCatch.Game.Tests.Core;

/// <summary>
/// What a player reads stays in plain English and in the words of docs/glossary.md: the texts in
/// the game's code, the redemption page, and the text cells of the tuning tables. Log lines keep
/// their own form and are not looked at.
/// </summary>
public class PlayerTextTests
{
    /// <summary>Phrases that were wrong once, and words the glossary replaced (the reason is the second item).</summary>
    private static readonly (Regex Bad, string Why)[] Rules =
    [
        (new(@"After to|wining", RegexOptions.IgnoreCase), "broken English in the raffle"),
        (new(@"The (\{0\}|\d+) round"), "\"Round N\""),
        (new(@"debris|\bpieces?\b", RegexOptions.IgnoreCase), "prize chips are \"chips\""),
        (new(@"DIFFERENT KINDS|KINDS OF ITEM|\b1 KINDS\b"), "\"FIND 1 KIND OF TOY\""),
        (new(@"Iphone", RegexOptions.IgnoreCase), "a prize is named as the prize table names it"),
        (new(@"\$\S* dollar bottle"), "\"$2 bottle\""),
        (new(@"bands deep"), "depths are in metres"),
        (new("！|，|：|M一"), "a full-width mark in English text"),
        (new(@"\w !|\w ,"), "a space before ! or ,"),
        (new(@"[a-z],[a-z]"), "a comma without a space after it"),
        (new(@"\btokens?\b", RegexOptions.IgnoreCase), "the scratch-card balance is \"diamonds\""),
        (new(@"scraper|scratcher", RegexOptions.IgnoreCase), "\"scratch card\""),
        (new(@"\bcollection\b(?!s)", RegexOptions.IgnoreCase), "the album is the \"Album\""),
        (new(@"\balbum\b"), "\"Album\" is written with a capital"),
        (new(@"\bemail address", RegexOptions.IgnoreCase), "\"e-mail address\""),
        (new(@"\d+M\b(?!B)"), "metres are written \"m\""),
    ];

    private static readonly Regex DepthRange = new(@"^\d+M(-\d+M)?$");

    private static readonly Regex Literal = new(@"""(?:[^""\\\n]|\\.)*""");

    /// <summary>String literals of the game's code outside log lines, comments and asset paths.</summary>
    private static IEnumerable<(string Where, string Text)> CodeTexts()
    {
        var root = RepoPaths.Root;
        var files = Directory.EnumerateFiles(Path.Combine(root, "src", "Game"), "*.cs", SearchOption.AllDirectories)
            .Append(Path.Combine(root, "src", "Server", "Redemption", "RedemptionPage.cs"))
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar));
        foreach (var file in files)
        {
            int n = 0;
            foreach (var line in File.ReadLines(file))
            {
                n++;
                var t = line.TrimStart();
                if (t.StartsWith("//", StringComparison.Ordinal) || line.Contains("Log.", StringComparison.Ordinal)) continue;
                foreach (Match m in Literal.Matches(line))
                {
                    string s = m.Value[1..^1];
                    // Keys, paths and identifiers are no one's reading.
                    if (!s.Contains(' ') || s.Contains('/') && !s.Contains(". ")) continue;
                    yield return (Path.GetRelativePath(root, file) + ":" + n, s);
                }
            }
        }
    }

    /// <summary>The text cells of every table (numbers, lists and paths left out).</summary>
    private static IEnumerable<(string Where, string Text)> TableTexts()
    {
        foreach (var file in Directory.EnumerateFiles(RepoPaths.Tables, "*.csv"))
        {
            int n = 0;
            foreach (var line in File.ReadLines(file))
            {
                n++;
                if (n == 1) continue;
                foreach (var cell in line.Split(','))
                    // Depth ranges ("30M-40M") are shown by the Album as "30–40 m".
                    if (cell.Any(char.IsLetter) && !cell.Contains('/') && !cell.StartsWith("TASK_", StringComparison.Ordinal) && !cell.Contains('@')
                        && !DepthRange.IsMatch(cell))
                        yield return (Path.GetFileName(file) + ":" + n, cell);
            }
        }
    }

    [Fact]
    public void No_player_facing_text_holds_a_wrong_phrase_or_a_word_the_glossary_replaced()
    {
        var texts = CodeTexts().Concat(TableTexts()).ToList();
        // The scan itself finds the texts it guards.
        Assert.Contains(texts, t => t.Text == "No gold this cast");
        Assert.Contains(texts, t => t.Text.StartsWith("Collect {0} chips", StringComparison.Ordinal));
        var bad = texts
            .SelectMany(t => Rules.Where(r => r.Bad.IsMatch(t.Text)).Select(r => $"{t.Where}: \"{t.Text}\" ({r.Why})"))
            .ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Theory]
    [InlineData("After to 00:04:41 draw the wining number")]
    [InlineData("The 3 round")]
    [InlineData("Insufficient debris")]
    [InlineData("FIND 1 DIFFERENT KINDS OF ITEM")]
    [InlineData("Iphone11 Pro and other physical awards are waiting for you!")]
    [InlineData("$2 dollar bottle")]
    [InlineData("your next cast dives 12 bands deep")]
    [InlineData("Task requirements not completed！")]
    [InlineData("Request failed !")]
    [InlineData("Don't be greedy,come back tomorrow")]
    [InlineData("Tokens +5")]
    [InlineData("Reach a length of 130M")]
    [InlineData("M一")]
    public void The_rules_catch_the_phrases_they_were_written_for(string text) =>
        Assert.Contains(Rules, r => r.Bad.IsMatch(text));
}
