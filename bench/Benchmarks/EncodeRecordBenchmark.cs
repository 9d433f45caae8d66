/*
 * Compares the time and memory of turning a profile into its storage text with StorageText and
 * with the real serializer, on a new profile and on a typical one.
 */
using BenchmarkDotNet.Attributes;
using Vexaldin.Game.Core;

namespace Vexaldin.Benchmarks;

/// <summary>Serialize + encode of one record: our writer against the real serializer on the same graph.</summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortConfig))]
public class EncodeRecordBenchmark
{
    private UserInfoDataBase defaultProfile = null!;
    private UserInfoDataBase typicalProfile = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Both profiles are built here, outside the timed methods, and the run stops at once if
        // the two writers disagree on the default profile, as timings of different output would
        // not compare.
        defaultProfile = new UserInfoDataBase();
        typicalProfile = SaveGraphs.TypicalProfile();
        if (StorageText.Encode(defaultProfile) != SaveGraphs.RealText(defaultProfile))
        {
            throw new InvalidOperationException("our text differs from the real serializer's");
        }
    }

    [Benchmark(Baseline = true)]
    public string RealDefaultProfile() => SaveGraphs.RealText(defaultProfile);

    [Benchmark]
    public string OursDefaultProfile() => StorageText.Encode(defaultProfile);

    [Benchmark]
    public string RealTypicalProfile() => SaveGraphs.RealText(typicalProfile);

    [Benchmark]
    public string OursTypicalProfile() => StorageText.Encode(typicalProfile);
}
