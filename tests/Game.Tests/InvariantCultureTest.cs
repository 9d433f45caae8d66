using System.Globalization;

namespace Vexaldin.Game.Tests;

/// <summary>A test whose numbers are formatted in the invariant culture (grouping by commas), whatever the machine's.</summary>
public abstract class InvariantCultureTest : IDisposable
{
    private readonly CultureInfo before = CultureInfo.CurrentCulture;

    protected InvariantCultureTest() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => CultureInfo.CurrentCulture = before;
}
