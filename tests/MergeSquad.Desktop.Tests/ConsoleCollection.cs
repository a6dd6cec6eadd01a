namespace MergeSquad.Desktop.Tests;

/// <summary>Tests that swap the console streams or the environment run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "Console and environment";
}
