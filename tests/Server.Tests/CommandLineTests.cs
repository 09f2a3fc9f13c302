/*
 * Checks how the server's command line is read, that the settings list matches what ServerOptions
 * really asks for, and what Main prints and returns when it stops early. The second test feeds
 * ServerOptions.From a Recording, which notes each key, and compares those keys with the list and
 * the usage text.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Primitives;
using Xunit;

namespace TidalCatch.Server.Tests;

/// <summary>
/// The last test swaps Console.Out and Console.Error, which belong to the whole process; tests in
/// one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed class CommandLineTests
{
    /// <summary>
    /// Names match in any case, and help wins over version. An option is not taken as another's
    /// value: in "--db --port 1", --db is the one reported as lacking a value.
    /// </summary>
    [Theory]
    [InlineData(CommandLine.Ask.Run, null)]
    [InlineData(CommandLine.Ask.Run, null, "--port", "0", "--db=x.db", "--LOG-LEVEL", "Warning")]
    [InlineData(CommandLine.Ask.Help, null, "--help")]
    [InlineData(CommandLine.Ask.Help, null, "--version", "-h")]
    [InlineData(CommandLine.Ask.Version, null, "--port", "1", "--version")]
    [InlineData(CommandLine.Ask.Run, "unknown option: --prot", "--prot", "1")]
    [InlineData(CommandLine.Ask.Run, "unknown option: --urls", "--urls=http://0.0.0.0:1")]
    [InlineData(CommandLine.Ask.Run, "unexpected argument: server.db", "server.db")]
    [InlineData(CommandLine.Ask.Run, "unexpected argument: -p", "-p", "1")]
    [InlineData(CommandLine.Ask.Run, "--port needs a value", "--port")]
    [InlineData(CommandLine.Ask.Run, "--db needs a value", "--db", "--port", "1")]
    public void The_command_line_is_read_against_the_list_of_settings(CommandLine.Ask expected, string? problem, params string[] args)
    {
        Assert.Equal(expected, CommandLine.Read(args, out string? found));
        Assert.Equal(problem, found);
    }

    [Fact]
    public void Every_setting_the_server_reads_is_in_the_list_help_prints()
    {
        var read = new Recording();
        ServerOptions.From(read);
        var listed = ServerOptions.Settings.Select(s => s.Name).ToHashSet();
        Assert.NotEmpty(read.Keys);
        // Keys may be read with underscores while the list uses dashes, so they are converted
        // before comparing.
        Assert.Equal([], read.Keys.Select(k => k.Replace('_', '-')).Where(k => !listed.Contains(k)).ToArray());

        string usage = CommandLine.Usage();
        foreach (var s in ServerOptions.Settings)
            Assert.Single(usage.Split('\n'), l => l.TrimStart().StartsWith($"--{s.Name} {s.Value} ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2, "unknown option: --prot", "--prot", "1")]
    [InlineData(2, "--raffle-seconds needs an integer of at least 1: 0", "--raffle-seconds", "0", "--db", "unused.db")]
    [InlineData(0, "TidalCatch.Server 1.", "--version")]
    public async Task Version_and_refusals_are_one_line(int code, string text, params string[] args)
    {
        // Both streams go to one writer, so a stray second line on either would fail the test.
        var output = new StringWriter();
        var (wasError, wasOutput) = (Console.Error, Console.Out);
        Console.SetError(output);
        Console.SetOut(output);
        int exit;
        try { exit = await Program.Main(args); }
        finally
        {
            Console.SetError(wasError);
            Console.SetOut(wasOutput);
        }
        Assert.Equal(code, exit);
        string line = Assert.Single(output.ToString().TrimEnd().Split('\n'));
        Assert.Contains(text, line);
    }

    /// <summary>Settings with nothing in them, noting every name asked for.</summary>
    private sealed class Recording : IConfiguration
    {
        public HashSet<string> Keys { get; } = new();

        public string? this[string key]
        {
            get { Keys.Add(key); return null; }
            set { }
        }

        /// <summary>
        /// Throws so that a setting read by this route fails the test instead of going unrecorded.
        /// </summary>
        public IConfigurationSection GetSection(string key) => throw new NotSupportedException();
        public IEnumerable<IConfigurationSection> GetChildren() => [];
        public IChangeToken GetReloadToken() => throw new NotSupportedException();
    }
}
