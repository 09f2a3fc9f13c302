/*
 * Parses and describes the simulator's command line from one table, so the parser and the help
 * text cannot list different options. TryParse looks up each argument in the table and lets the
 * row's Apply store the value in a new SimOptions, whose initial values are the defaults. The
 * first problem ends the parse with a one-line message, and the caller gets an options object only
 * when the whole line was accepted.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace TidalCatch.EconomySim;

/// <summary>The simulator's command line; each option is one row of <see cref="Table"/>.</summary>
public sealed class SimOptions
{
    public const string DefaultOut = "economy-sim";

    public int Days { get; private set; } = 14;
    public int Players { get; private set; } = 3;
    public int Seed { get; private set; } = 1;
    /// <summary>
    /// Half the processors, kept between 1 and 8: 12 give 6, 32 give 8, and a single one gives 1
    /// rather than 0.
    /// </summary>
    public int Jobs { get; private set; } = Math.Max(1, Math.Min(8, Environment.ProcessorCount / 2));
    public PlayStyle[] Styles { get; private set; } = PlayStyle.All.ToArray();
    /// <summary>Folder for the plots and the summary (economy.md), unless the docs are updated.</summary>
    public string Out { get; private set; } = DefaultOut;
    /// <summary>Rewrite docs/economy.md and docs/economy/ of the repository instead.</summary>
    public bool UpdateDocs { get; private set; }
    /// <summary>
    /// Parsing goes on after --help, so a mistake elsewhere on the line is still reported instead
    /// of the help.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>
    /// A null Value marks a switch that takes none; otherwise it is the placeholder shown in the
    /// help. Apply stores the value and returns null, or returns what is wrong with it.
    /// </summary>
    private sealed record Option(string Name, string? Value, string Meaning, Func<SimOptions, string, string?> Apply);

    /// <summary>
    /// The help lists the rows in this order. The defaults named in the texts for days, players,
    /// seed and jobs repeat the property initialisers above, so change both together.
    /// </summary>
    private static readonly Option[] Table =
    [
        new("--days", "N", "simulated days per player (default 14)", (o, v) => Whole(v, n => o.Days = n)),
        new("--players", "N", "players per play style (default 3)", (o, v) => Whole(v, n => o.Players = n)),
        new("--seed", "N", "the first player's seed (default 1)", (o, v) => Whole(v, n => o.Seed = n, min: 0)),
        new("--jobs", "N", "players simulated at once, each on a thread of its own (default: half the processors, at most 8)", (o, v) => Whole(v, n => o.Jobs = n)),
        new("--styles", "A,B", "play styles, of " + string.Join(",", PlayStyle.All.Select(s => s.Name)) + " (default all)", (o, v) => SetStyles(o, v)),
        new("--out", "DIR", $"write the plots and economy.md into DIR (default {DefaultOut} in the current folder)", (o, v) => { o.Out = v; return v.Length == 0 ? "the folder name is empty" : null; }),
        new("--update-docs", null, "rewrite docs/economy.md and docs/economy/ of the repository instead of --out", (o, _) => { o.UpdateDocs = true; return null; }),
        new("--help", null, "show this help and exit", (o, _) => { o.Help = true; return null; }),
    ];

    /// <summary>Accepts "--name value" and "--name=value"; the problem is one line.</summary>
    public static bool TryParse(IReadOnlyList<string> args, [NotNullWhen(true)] out SimOptions? options, [NotNullWhen(false)] out string? problem)
    {
        var o = new SimOptions();
        options = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // "--days=5" has its sign at index 6 and splits into "--days" and "5". An index of 2,
            // as in "--=5", would leave no name, so such an argument stays whole and is reported
            // as unknown.
            int eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
            string name = eq > 2 ? arg[..eq] : arg;
            var option = Array.Find(Table, t => t.Name == name);
            if (option is null)
            {
                problem = arg.StartsWith('-') ? "unknown option: " + name : "unexpected argument: " + arg;
                return false;
            }
            // "--out=" gives an empty text, not null. That keeps "value left empty" apart from "no
            // value given", and makes "--help=" an error.
            string? value = eq > 2 ? arg[(eq + 1)..] : null;
            if (option.Value is null)
            {
                if (value is not null)
                {
                    problem = name + " takes no value";
                    return false;
                }
            }
            else if (value is null)
            {
                // A following "--" word is taken as the next option, so "--out --help" reports a
                // missing value. A value that really starts with two dashes needs the "=" form. A
                // single dash passes: "-1" reaches Whole, which refuses it.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    problem = $"{name} needs a value {option.Value}";
                    return false;
                }
                // Moves the loop past the value, which would otherwise be read as an argument of
                // its own.
                value = args[++i];
            }
            if (option.Apply(o, value ?? "") is { } bad)
            {
                problem = $"{name}: {bad}";
                return false;
            }
        }
        // Looks at the arguments themselves because Out always holds a folder, and its default
        // cannot be told from the same name typed by the user.
        if (o.UpdateDocs && args.Any(a => a == "--out" || a.StartsWith("--out=", StringComparison.Ordinal)))
        {
            problem = "--update-docs and --out name two places; give one";
            return false;
        }
        options = o;
        problem = null;
        return true;
    }

    public static string Usage()
    {
        var heads = Table.Select(t => t.Value is null ? t.Name : t.Name + " " + t.Value).ToArray();
        // The meanings line up two spaces after the longest head: "--update-docs" has 13
        // characters, so the column is 15 wide.
        int width = heads.Max(h => h.Length) + 2;
        var sb = new StringBuilder("Usage: EconomySim [options]\n\nPlays simulated players through the real game headless and writes plots and a summary.\n\nOptions:\n");
        for (int i = 0; i < Table.Length; i++) sb.Append("  ").Append(heads[i].PadRight(width)).Append(Table[i].Meaning).Append('\n');
        sb.Append("\nECONOMYSIM_TRACE=1 makes each player print what each sitting did. Exit status: 0 done, 1 a player failed, 2 a command line it does not understand.\n");
        return sb.ToString();
    }

    /// <summary>
    /// Calls the setter only for a valid number; otherwise the option keeps its value and the
    /// message is returned.
    /// </summary>
    private static string? Whole(string value, Action<int> set, int min = 1)
    {
        // NumberStyles.None allows digits only, so "+5", "1,000" and " 5" are refused, as is a
        // number too large for an int.
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min)
            return $"not a whole number of at least {min}: " + value;
        set(n);
        return null;
    }

    private static string? SetStyles(SimOptions o, string value)
    {
        // Blanks and empty entries are dropped: "A, ,B" names two styles, while "," names none and
        // ends in the "given" message.
        var names = value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // The names are compared exactly, case included, and checked before PlayStyle.Named is
        // called. One message lists all the unknown ones.
        var unknown = names.Where(n => PlayStyle.All.All(s => s.Name != n)).ToArray();
        if (names.Length == 0 || unknown.Length > 0) return "no play style " + (unknown.Length > 0 ? string.Join(",", unknown) : "given");
        o.Styles = names.Select(PlayStyle.Named).ToArray();
        return null;
    }
}
