/*
 * Measures reading a typical profile and progress record back from text, with StorageText and with
 * the real serializer as the baseline.
 */
using BenchmarkDotNet.Attributes;
using Vexaldin.Game.Core;

namespace Vexaldin.Benchmarks;

/// <summary>Loading both records from their storage texts: our safe reader against the real serializer.</summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortConfig))]
public class LoadRecordsBenchmark
{
    private string profileText = "";
    private string progressText = "";

    [GlobalSetup]
    public void Setup()
    {
        // Both texts are encoded once, untimed, so the two readers get identical input.
        profileText = StorageText.Encode(SaveGraphs.TypicalProfile());
        progressText = StorageText.Encode(SaveGraphs.TypicalProgress());
    }

    [Benchmark]
    public object Ours()
    {
        StorageText.TryDecodeRecord<UserInfoDataBase>(profileText, out var u, out _);
        StorageText.TryDecodeRecord<UserBattleDataBase>(progressText, out var b, out _);
        // Returning the records keeps the decoding from being optimised away; both methods box a
        // pair, so that cost falls on each alike.
        return (u!, b!);
    }

    [Benchmark(Baseline = true)]
    public object Real() => (SaveGraphs.RealRead(profileText), SaveGraphs.RealRead(progressText));
}
