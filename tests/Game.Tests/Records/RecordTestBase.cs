using Vexaldin.Engine;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game.Core;

namespace Vexaldin.Game.Tests.Records;

/// <summary>A fresh engine with an in-memory store, so a new game with no loaded records, per test.</summary>
public abstract class RecordTestBase : IDisposable
{
    protected RecordTestBase()
    {
        Clock = new ManualClock(new DateTime(2026, 3, 4, 10, 0, 0));
        Prefs = new PreferenceStore();
        Platform = new Platform(Clock, Prefs);
    }

    protected ManualClock Clock { get; }

    protected PreferenceStore Prefs { get; }

    protected Platform Platform { get; }

    /// <summary>The kept values of the store (in memory, as the store is).</summary>
    protected KeptFolder Kept => KeptFolder.For(Prefs);

    /// <summary>The text of a kept value, or null.</summary>
    protected string? KeptText(string name) => Kept.TryRead(name, out var text, out _) ? text : null;

    /// <summary>The store's whole content, to show that something left it untouched.</summary>
    protected Dictionary<string, string> Snapshot() => new(Prefs.Values);

    public void Dispose()
    {
        Platform.Dispose();
        GC.SuppressFinalize(this);
    }
}
