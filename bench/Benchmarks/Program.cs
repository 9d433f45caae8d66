/*
 * Runs one measuring or checking tool chosen by the first command-line argument, or hands the
 * whole command line to BenchmarkDotNet when no case matches. Each case returns after its tool, so
 * a tool run never goes on to the benchmark switcher. The guards count the switch itself as
 * args[0], so a case that reads args[3] needs a length above 3.
 */
using BenchmarkDotNet.Running;

namespace Vexaldin.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        // With no arguments this is null, which matches no case.
        switch (args.FirstOrDefault())
        {
            case "--item-sweep":
                ItemArtSweep.Run();
                return;
            case "--sweep":
                CreatureSweep.Run(args[1..]);
                return;
            case "--repeatable":
                // A missing or non-numeric count falls back to 5: one build on a worker thread,
                // then four compared with it.
                Repeatability.Run(args.Length > 1 && int.TryParse(args[1], out var builds) ? builds : 5);
                return;
            case "--closeups" when args.Length > 1:
                ArtReview.CloseUps(args[1]);
                return;
            case "--diff" when args.Length > 3:
                ArtReview.Diff(args[1], args[2], args[3]);
                return;
            case "--crop" when args.Length > 7:
                ArtReview.Crop(args[1], int.Parse(args[2]), int.Parse(args[3]), int.Parse(args[4]), int.Parse(args[5]), int.Parse(args[6]), args[7]);
                return;
            case "--sound-times":
                SoundTimes.Run(args.Length > 1 ? args[1] : null);
                return;
            case "--startup" when args.Length > 2:
                StartupBench.Run(args[1], args[2], args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 7);
                return;
            case "--stage-profile" when args.Length > 2:
                // The qualifier picks the DevTools class over the StageProfile in this namespace.
                Game.DevTools.StageProfile.Write(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
                Console.WriteLine($"{args[1]}: a saved game at normal stage {args[2]}");
                return;
            case "--atlas-times":
                AtlasTimes.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 7);
                return;
            case "--picture-times":
                PictureTimes.Run();
                return;
            case "--texture-hashes" when args.Length > 1:
                TextureHashes.Run(args[1]);
                return;
            case "--battle-frames":
                BattleFrames.Run();
                return;
            case "--wave-garbage":
                WaveGarbage.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3000);
                return;
            case "--wave-profile" when args.Length > 1:
                WaveProfile.Write(args[1]);
                Console.WriteLine($"{args[1]}: a saved game at normal stage 3000 with monsters 1 and 2 in their slots");
                return;
            case "--monster-panel":
                MonsterPanelFrames.Run();
                return;
            case "--dump-frame" when args.Length > 1:
                // The flag is looked for among all the arguments, but the target is read from
                // args[1], so the flag has to come after it.
                FrameDump.Write(args[1], Desktop.Text.FontLocator.Find(null).Select(f => $"{f.Path}\t{f.Role}"), busy: args.Contains("--busy"));
                return;
            case "--throw-travel":
                ThrowTravel.Run();
                return;
            case "--save-frames":
                // Each cycle is six frames, so the default 1000 measures 6000 frames for each of
                // the two store modes.
                SaveFrames.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000);
                return;
            case "--panel-frames":
                PanelFrames.Run();
                return;
        }
        // Also reached when a guarded switch lacks its operands, since a failed guard counts as no
        // match; the switch is then passed on as a benchmark argument.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
