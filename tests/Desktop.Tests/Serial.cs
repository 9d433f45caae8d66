namespace Vexaldin.Desktop.Tests;

/// <summary>Tests that count what the drawing allocates: they run one at a time after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Serial
{
    public const string Name = "Serial";
}
