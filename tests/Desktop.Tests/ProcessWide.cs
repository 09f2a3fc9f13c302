namespace TidalCatch.Desktop.Tests;

/// <summary>
/// Tests of what the program keeps once per process (the desktop log's sink, the sound device):
/// they run one at a time, with no other test beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
