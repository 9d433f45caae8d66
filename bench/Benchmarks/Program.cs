using BenchmarkDotNet.Running;

namespace Vexaldin.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--item-sweep")
        {
            ItemArtSweep.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "--sweep")
        {
            CreatureSweep.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "--sound-times")
        {
            SoundTimes.Run(args.Length > 1 ? args[1] : null);
            return;
        }
        if (args.Length > 0 && args[0] == "--battle-frames")
        {
            BattleFrames.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
