using Vexaldin.Game.DevTools.Balance;

namespace Vexaldin.Desktop.Balance;

public static class BalancePlots
{
    public static IReadOnlyList<string> Write(ProgressLog log, BalanceOptions options, string dir) => Array.Empty<string>();
}
