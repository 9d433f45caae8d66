namespace Vexaldin.Game.Tests;

/// <summary>
/// Tests that count what a frame allocates: once-per-process work started by tests running beside them (the
/// weapon pictures, the code warm-up, the number caches of a thread) would land in their frames, so they run one
/// at a time after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Serial
{
    public const string Name = "Serial";
}
