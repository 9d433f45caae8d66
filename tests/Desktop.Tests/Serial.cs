namespace Vexaldin.Desktop.Tests;

/// <summary>
/// Tests that count what the drawing allocates, or how many frames a window draws in real time: beside other
/// window runs they would measure the machine's load, so they run one at a time after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Serial
{
    public const string Name = "Serial";
}
