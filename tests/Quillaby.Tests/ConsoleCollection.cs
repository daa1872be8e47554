namespace Quillaby.Tests;

/// <summary>The console is one per process: tests that swap its writers to read what the program prints
/// run one at a time, after the others, so no other test's output lands in what they read.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleCollection
{
    public const string Name = "console";
}
