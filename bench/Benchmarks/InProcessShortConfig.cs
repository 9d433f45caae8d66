using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Vexaldin.Benchmarks;

/// <summary>
/// A short run inside this process: the assembly's name (Vexaldin.Benchmarks) differs from the project's, which
/// the default out-of-process toolchain cannot find, and a few iterations are enough for per-frame figures.
/// </summary>
public sealed class InProcessShortConfig : ManualConfig
{
    public InProcessShortConfig()
    {
        AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }
}
