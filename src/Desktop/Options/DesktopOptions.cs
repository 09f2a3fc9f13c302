using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace TidalCatch.Desktop.Options;

/// <summary>The program's command-line options. Each option is one row of <see cref="Table"/>.</summary>
public sealed class DesktopOptions
{
    public const string ProgramName = "TidalCatch";

    /// <summary>Exit code for a command line that could not be understood.</summary>
    public const int UsageExitCode = 2;

    private static readonly Option[] Table =
    [
        Option.Flag("--help", "-h", "show this help and exit", o => o.ShowHelp = true),
        Option.Flag("--version", null, "print the game's version and exit", o => o.ShowVersion = true),
        Option.Value("--data-dir", "DIR", "keep all the player's files (progress, caches, config.json) in DIR instead of the user's data, cache and config folders", (o, v) => SetPath(v, p => o.DataDir = p)),
        Option.Flag("--log", null, "print the game's log lines and keep them in a log file in the data folder", o => o.Log = true),
        Option.Value("--screenshot", "FILE", "write the window to the PNG file FILE once the home screen (or the pop-up of --open) is up, or after the frames of --frames, then exit", (o, v) => SetPng(v, p => o.ScreenshotPath = p)),
        Option.Value("--frames", "N", "render N frames, then exit (with --screenshot: take it then)", (o, v) => SetInt(v, 1, n => o.Frames = n)),
        Option.Value("--seed", "N", "fix the randomness with the whole number N, so runs repeat", (o, v) => SetInt(v, int.MinValue, n => o.Seed = n)),
        Option.Flag("--autoplay", null, "play by itself: cast, steer toward fish, collect, close pop-ups", o => o.AutoPlay = true),
        Option.Flag("--show-ad", null, "open the stand-in video ad at start (to look at it; it grants nothing)", o => o.ShowAd = true),
        Option.Value("--pad-script", "FILE", "play a gamepad from the lines of FILE (\"a\", \"down 0.3\", \"stick -1 0 0.8\", \"wait 2\"), lines added later too, in place of a real pad", (o, v) => SetPath(v, p => o.PadScript = p)),
        Option.Value("--open", "PANEL", "open the pop-up PANEL (a class name such as SettingPanel) once the home screen is up, to look at it", (o, v) => { o.OpenPanel = v; return null; }),
    ];

    public bool ShowHelp { get; private set; }
    public bool ShowVersion { get; private set; }
    public string? DataDir { get; private set; }
    public bool Log { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int? Frames { get; private set; }
    public int? Seed { get; private set; }
    /// <summary>Let the game play itself through the real input path.</summary>
    public bool AutoPlay { get; private set; }
    /// <summary>Open the video ad preview once the game is up.</summary>
    public bool ShowAd { get; private set; }
    /// <summary>A panel to open over the home screen once it is up (for screenshots of each screen).</summary>
    public string? OpenPanel { get; private set; }
    /// <summary>A file of gamepad steps played in place of a real pad.</summary>
    public string? PadScript { get; private set; }

    /// <summary>The folder for the stored settings and other player files.</summary>
    public string DataFolder => DataDir ?? DataFolders.Default();

    /// <summary>The folder of the caches: the data folder with --data-dir, else the user's cache folder.</summary>
    public string CacheFolder => DataDir ?? DataFolders.Cache();

    /// <summary>The folder of config.json: the data folder with --data-dir, else the user's config folder.</summary>
    public string ConfigFolder => DataDir ?? DataFolders.Config();

    /// <summary>
    /// Frames to render before exiting; null means run until the window closes, or with a
    /// screenshot until the home screen (or the pop-up of --open) is up.
    /// </summary>
    public int? FrameLimit => Frames;

    /// <summary>A screenshot is taken once the home screen is ready rather than after a count of frames.</summary>
    public bool ScreenshotWhenReady => ScreenshotPath is not null && Frames is null;

    /// <summary>
    /// Parses the command line. Accepts "--name value" and "--name=value"; a later repeat of an
    /// option replaces the earlier one.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args,
        [NotNullWhen(true)] out DesktopOptions? options, [NotNullWhen(false)] out string? error)
    {
        var parsed = new DesktopOptions();
        options = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            Option? option = Find(name);
            if (option is null)
            {
                error = arg.StartsWith('-') ? $"unknown option: {name}" : $"unexpected argument: {arg}";
                return false;
            }

            if (option.Apply is not null)
            {
                if (inlineValue is not null)
                {
                    error = $"{option.Name} takes no value";
                    return false;
                }
                option.Apply(parsed);
                continue;
            }

            string? value = inlineValue;
            if (value is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                value = args[++i];
            if (value is null)
            {
                error = $"{option.Name} needs a value {option.ValueName}";
                return false;
            }

            string? problem = option.ApplyValue!(parsed, value);
            if (problem is not null)
            {
                error = $"{option.Name}: {problem}";
                return false;
            }
        }

        options = parsed;
        error = null;
        return true;
    }

    /// <summary>
    /// What Main calls first: the options to run with, or null with the exit code when the
    /// program is done already (help or version printed, or a one-line error and exit code 2).
    /// </summary>
    public static DesktopOptions? ParseOrReport(IReadOnlyList<string> args, TextWriter output, TextWriter errors, out int exitCode,
        string? version = null)
    {
        if (!TryParse(args, out var options, out string? error))
        {
            errors.WriteLine($"{ProgramName}: {error} ({ProgramName} --help lists the options)");
            exitCode = UsageExitCode;
            return null;
        }
        if (options.ShowHelp)
        {
            output.Write(Usage());
            exitCode = 0;
            return null;
        }
        if (options.ShowVersion)
        {
            output.WriteLine($"Tidal Catch {version ?? "unknown"}");
            exitCode = 0;
            return null;
        }
        exitCode = 0;
        return options;
    }

    /// <summary>The help text: every option with a one-line description.</summary>
    public static string Usage()
    {
        var heads = Table.Select(o => o.Head).ToArray();
        int width = heads.Max(h => h.Length) + 2;
        var sb = new StringBuilder();
        sb.Append("Usage: ").Append(ProgramName).AppendLine(" [options]");
        sb.AppendLine();
        sb.AppendLine("Tidal Catch, a casual fishing game.");
        sb.AppendLine();
        sb.AppendLine("Options:");
        for (int i = 0; i < Table.Length; i++)
            sb.Append("  ").Append(heads[i].PadRight(width)).AppendLine(Table[i].Description);
        sb.AppendLine();
        sb.AppendLine($"Exit status: 0 when the game ends normally, 1 when it cannot start, {UsageExitCode} for a command line it does not understand.");
        return sb.ToString();
    }

    private static Option? Find(string name)
    {
        foreach (var o in Table)
            if (o.Name == name || o.ShortName == name) return o;
        return null;
    }

    private static string? SetPath(string value, Action<string> set)
    {
        if (value.Length == 0) return "the folder name is empty";
        try
        {
            set(Path.GetFullPath(value));
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"not a usable path: {value}";
        }
    }

    private static string? SetPng(string value, Action<string> set)
    {
        if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"the file must end in .png: {value}";
        return SetPath(value, set);
    }

    private static string? SetInt(string value, int min, Action<int> set)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            return $"not a whole number: {value}";
        if (n < min) return $"must be at least {min}: {value}";
        set(n);
        return null;
    }

    /// <summary>One command-line option: a flag (Apply) or an option with a value (ApplyValue).</summary>
    private sealed record Option(
        string Name,
        string? ShortName,
        string? ValueName,
        string Description,
        Action<DesktopOptions>? Apply,
        Func<DesktopOptions, string, string?>? ApplyValue)
    {
        public static Option Flag(string name, string? shortName, string description, Action<DesktopOptions> apply) =>
            new(name, shortName, null, description, apply, null);

        /// <summary><paramref name="apply"/> returns null when the value was taken, else the problem.</summary>
        public static Option Value(string name, string valueName, string description, Func<DesktopOptions, string, string?> apply) =>
            new(name, null, valueName, description, null, apply);

        public string Head =>
            (ShortName is null ? Name : Name + ", " + ShortName) + (ValueName is null ? "" : " " + ValueName);
    }
}
