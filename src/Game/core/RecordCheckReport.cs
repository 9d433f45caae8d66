namespace Vexaldin.Game.Core;

/// <summary>
/// One thing wrong with a record: the field, what is wrong, and whether it was mended in place. A mend that
/// changed a value of progress (money, a level, a stage, a list cut to what the game can hold) is also
/// <see cref="Clamped"/>: the loader keeps the original aside for it.
/// </summary>
public sealed record RecordProblem(string Field, string Reason, bool Mended, bool Clamped = false)
{
    public override string ToString() => $"{Field} {Reason}" + (Clamped ? " (clamped)" : Mended ? " (mended)" : "");
}

/// <summary>What a check found. <see cref="Accepted"/> when nothing was refused (mended problems may remain listed).</summary>
public sealed class RecordCheckReport
{
    public RecordCheckReport(IReadOnlyList<RecordProblem> problems, object? value = null)
    {
        Problems = problems;
        Value = value;
    }

    public IReadOnlyList<RecordProblem> Problems { get; }

    /// <summary>The checked value: the record or registry (for a storage text, what it decoded to, or null).</summary>
    public object? Value { get; }

    public bool Accepted => Problems.All(p => p.Mended);

    public IEnumerable<RecordProblem> Refused => Problems.Where(p => !p.Mended);

    public IEnumerable<RecordProblem> Mended => Problems.Where(p => p.Mended);

    /// <summary>The mends that changed a value of progress.</summary>
    public IEnumerable<RecordProblem> Clamped => Problems.Where(p => p.Clamped);

    /// <summary>One line: the first refused problem (and how many more), or what was mended, or that all is well.</summary>
    public string Summary
    {
        get
        {
            var refused = Refused.ToList();
            if (refused.Count > 0)
            {
                return refused[0] + (refused.Count > 1 ? $" (and {refused.Count - 1} more problem{(refused.Count > 2 ? "s" : "")})" : "");
            }
            var mended = Mended.ToList();
            return mended.Count == 0 ? "no problems"
                : "mended: " + string.Join("; ", mended.Take(5).Select(p => $"{p.Field} {p.Reason}")) + (mended.Count > 5 ? $"; and {mended.Count - 5} more" : "");
        }
    }
}
