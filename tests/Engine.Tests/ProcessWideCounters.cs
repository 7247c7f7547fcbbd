namespace Engine.Tests;

/// <summary>Tests that read a counter every runtime in the process bumps run by themselves, after the others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCounters
{
    public const string Name = "Process-wide counters";
}
