namespace Vexaldin.Engine.Tests;

/// <summary>
/// Tests that change what the whole process shares (the sorting layers, the start-up timeline, an environment
/// variable): they run one at a time after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Serial
{
    public const string Name = "Serial";
}
