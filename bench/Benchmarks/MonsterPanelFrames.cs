using System.Diagnostics;
using Vexaldin.Engine;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game.Content;
using Vexaldin.Game.Core;
using Vexaldin.Game.Rules;
using Vexaldin.Game.Screens;

namespace Vexaldin.Benchmarks;

/// <summary>
/// A measured run of the monster panel on the real scene with the generated content (<c>--monster-panel</c>), for
/// a profile that has all 54 monsters (every row of the list available, with its picture), once the pictures are
/// made ahead as in a window: what opening the panel
/// costs on the main thread (the call, and the call with the frame that first shows it; the first opening of the
/// process apart, as it still compiles some code), and what a frame of the list being scrolled costs and allocates (the
/// wheel, one notch a frame to the end and back; a held drag), beside a frame of the open panel left alone. The
/// battle goes on under the panel, with two allies and then with none. Prints min, median, p95 and max.
/// </summary>
public static class MonsterPanelFrames
{
    public static void Run()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore(), seed: 1);
        var progress = (UserBattleDataBase?)null;
        var battle = BattleFrames.StartPlaying(platform, user =>
        {
            user.language = Engine.Device.SystemLanguage.English;
            progress = UserDataBase<UserBattleDataBase>.Inst;
            for (var n = 1; n <= GameDataBase.MaxMonsterIdx(); n++)
            {
                progress.AddClearBossList(n);
                user.AddMonsterUpgradeLevel(n);
            }
            user.equipedMonsterIdxs[0] = 1;
            user.equipedMonsterIdxs[1] = 2;
        });
        // as a window does after its first frame: the pictures the player will see next (the 54 monster icons among
        // them) are made ahead, templates a slice of each frame and pixels on a background thread
        var wait = Stopwatch.StartNew();
        using (var warmup = ContentWarmup.Start(platform))
        {
            while (!warmup.Done)
            {
                warmup.Step();
                platform.RunFrame(1.0 / 30);
            }
        }
        Console.WriteLine($"the pictures made ahead in {wait.Elapsed.TotalMilliseconds:0} ms of frames, as a window does after its first frame");
        var panel = MonsterView.Inst;
        // the game compiles the screens' code in the background two seconds after start, as it has by now
        var prepare = Stopwatch.StartNew();
        var prepared = CodeWarmUp.Prepare();
        Console.WriteLine($"screens' code compiled ahead in the background ({prepared} methods; asked again here: {prepare.Elapsed.TotalMilliseconds:0} ms)");
        var watch = Stopwatch.StartNew();
        panel.Open();
        var coldOpen = watch.Elapsed.TotalMilliseconds;
        platform.RunFrame(1.0 / 30);
        var coldShown = watch.Elapsed.TotalMilliseconds;
        Console.WriteLine($"first opening of the process: open {coldOpen:0.00} ms, with its first frame {coldShown:0.00} ms");
        panel.Close();

        const int opens = 300;
        var open = new double[opens];
        var shown = new double[opens];
        var openBytes = new double[opens];
        for (var i = 0; i < opens; i++)
        {
            for (var k = 0; k < 3; k++)
            {
                platform.RunFrame(1.0 / 30);
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            panel.Open();
            open[i] = watch.Elapsed.TotalMilliseconds;
            platform.RunFrame(1.0 / 30);
            shown[i] = watch.Elapsed.TotalMilliseconds;
            openBytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            panel.Close();
        }
        Print("open (the call)", open);
        Print("open + first frame", shown);
        Console.WriteLine($"{"bytes allocated by an opening",-30} median {Sorted(openBytes)[opens / 2]:0}");

        panel.Open();
        var scrolling = new ListScrolling(platform, MonsterUpgradeView.Inst.scrollView!);
        Console.WriteLine("two allies on the field:");
        foreach (var how in new[] { "still", "wheel", "drag" })
        {
            Scroll(platform, scrolling, how);
        }
        Console.WriteLine("no allies on the field:");
        var user = UserDataBase<UserInfoDataBase>.Inst;
        user.equipedMonsterIdxs[0] = 0;
        user.equipedMonsterIdxs[1] = 0;
        battle.CreateAllys();
        foreach (var how in new[] { "still", "wheel", "drag" })
        {
            Scroll(platform, scrolling, how);
        }
    }

    private static void Scroll(Platform platform, ListScrolling scrolling, string how)
    {
        const int frames = 3000;
        var times = new double[frames];
        long bytes = 0;
        var at = new List<string>();
        var watch = new Stopwatch();
        MonsterUpgradeView.Inst.scrollView!.ScrollPosition = 0;
        if (how == "drag")
        {
            scrolling.BeginDrag();
        }
        // one pass down and up first: each row's texts are made the first time it shows
        for (var i = -600; i < frames; i++)
        {
            if (how != "still")
            {
                scrolling.Feed(drag: how == "drag");
            }
            var (time, allocated) = BattleFrames.MeasuredFrame(platform, watch);
            if (i >= 0)
            {
                times[i] = time.TotalMilliseconds;
                bytes += allocated;
                if (allocated > 0)
                {
                    at.Add($"{allocated} B at {platform.Loop.FrameTime:0} s");
                }
            }
        }
        if (how == "drag")
        {
            scrolling.EndDrag();
        }
        Print($"frame ({how})", times);
        Console.WriteLine($"{"",-30} {bytes / (double)frames:0.0} bytes a frame, {at.Count} of {frames} frames allocated anything"
            + (at.Count is > 0 and <= 3 ? $" ({string.Join(", ", at)}; the records are saved every 300 s)" : ""));
    }

    private static double[] Sorted(double[] values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted;
    }

    private static void Print(string name, double[] values)
    {
        var s = Sorted(values);
        Console.WriteLine($"{name,-30} min {s[0]:0.000} ms  median {s[s.Length / 2]:0.000} ms  p95 {s[s.Length * 95 / 100]:0.000} ms  max {s[^1]:0.000} ms  (n = {s.Length})");
    }
}
