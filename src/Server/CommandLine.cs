using System.Reflection;
using System.Text;

namespace TidalCatch.Server;

/// <summary>
/// The stand-alone server's command line: --help, --version, and the settings as --name value or
/// --name=value. A name that is no setting is refused here, before anything starts, rather than
/// read by nothing.
/// </summary>
public static class CommandLine
{
    public const string ProgramName = "TidalCatch.Server";

    /// <summary>Exit code for a command line (or a setting's value) the server does not understand.</summary>
    public const int UsageExitCode = 2;

    public enum Ask { Run, Help, Version }

    /// <summary>What the command line asks for, or the problem with it (one line).</summary>
    public static Ask Read(IReadOnlyList<string> args, out string? problem)
    {
        problem = null;
        var ask = Ask.Run;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--help" or "-h") { ask = Ask.Help; continue; }
            if (arg == "--version") { if (ask == Ask.Run) ask = Ask.Version; continue; }
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                problem = "unexpected argument: " + arg;
                return ask;
            }
            int eq = arg.IndexOf('=');
            string name = eq > 0 ? arg[2..eq] : arg[2..];
            if (!ServerOptions.Settings.Any(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)))
            {
                problem = "unknown option: --" + name;
                return ask;
            }
            if (eq > 0) continue;
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                problem = $"--{name} needs a value";
                return ask;
            }
            i++;
        }
        return ask;
    }

    /// <summary>The server's version, as the game shows its own.</summary>
    public static string Version()
    {
        var asm = typeof(CommandLine).Assembly;
        string v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? asm.GetName().Version?.ToString(3) ?? "unknown";
        int plus = v.IndexOf('+');
        return plus > 0 ? v[..plus] : v;
    }

    /// <summary>One line for a problem, naming where help is.</summary>
    public static string Problem(string problem) => $"{ProgramName}: {problem} ({ProgramName} --help lists the settings)";

    /// <summary>The help text: every setting with its value, default and meaning, from <see cref="ServerOptions.Settings"/>.</summary>
    public static string Usage()
    {
        var heads = ServerOptions.Settings.Select(s => $"--{s.Name} {s.Value}").ToArray();
        int width = Math.Max(heads.Max(h => h.Length), "--version".Length) + 2;
        var sb = new StringBuilder();
        sb.Append("Usage: ").Append(ProgramName).AppendLine(" [--name value ...]");
        sb.AppendLine();
        sb.AppendLine("The Tidal Catch game server. Settings are read, later ones winning, from appsettings.json beside");
        sb.AppendLine("the program, the file of --settings, TIDALCATCH_SERVER_<NAME> environment variables ('-' written");
        sb.AppendLine("'_'), then the command line.");
        sb.AppendLine();
        sb.AppendLine("Settings:");
        for (int i = 0; i < heads.Length; i++)
        {
            var s = ServerOptions.Settings[i];
            sb.Append("  ").Append(heads[i].PadRight(width)).Append(s.Meaning);
            if (s.Default.Length > 0) sb.Append(" (default ").Append(s.Default).Append(')');
            sb.AppendLine();
        }
        sb.AppendLine();
        sb.AppendLine("Options:");
        sb.Append("  ").Append("--help, -h".PadRight(width)).AppendLine("show this help and exit");
        sb.Append("  ").Append("--version".PadRight(width)).AppendLine("print the version and exit");
        sb.AppendLine();
        sb.AppendLine($"Exit status: 0 after a clean stop (SIGTERM, Ctrl+C), 1 when it cannot start (a taken port, an");
        sb.AppendLine($"unreachable database, a bad certificate), {UsageExitCode} for a command line or setting it does not understand.");
        return sb.ToString();
    }
}
