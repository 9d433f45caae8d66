using BenchmarkDotNet.Attributes;
using Vexaldin.Engine;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game.Core;

namespace Vexaldin.Benchmarks;

/// <summary>
/// DataBaseRoot.SaveUserDataAll for a typical profile and stage progress, split into serialize + encode of both
/// records (the Save() of each registry entry) and the store's flush to its file, with the real serializer's
/// serialize + encode of the same records beside it.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortConfig))]
public class SaveAllBenchmark
{
    private Platform platform = null!;
    private PreferenceStore prefs = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("vexaldin-bench-").FullName;
        prefs = PreferenceStore.Open(folder, null);
        platform = new Platform(new SystemClock(), prefs);
        DataBaseRoot.userDataBaseList = new List<UserDataBase> { SaveGraphs.TypicalProfile(), SaveGraphs.TypicalProgress() };
        DataBaseRoot.SaveUserDataAll();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        platform.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void SaveUserDataAll() => DataBaseRoot.SaveUserDataAll();

    [Benchmark]
    public void SerializeAndEncodeOurs()
    {
        var list = DataBaseRoot.userDataBaseList;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Save();
        }
    }

    [Benchmark]
    public void SerializeAndEncodeReal()
    {
        var list = DataBaseRoot.userDataBaseList;
        for (var i = 0; i < list.Count; i++)
        {
            prefs.SetString(list[i].GetType().Name, SaveGraphs.RealText(list[i]));
        }
    }

    [Benchmark]
    public void FlushStore() => prefs.Save();
}
