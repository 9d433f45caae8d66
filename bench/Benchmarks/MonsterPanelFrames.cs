using System.Diagnostics;
using System.Numerics;
using Vexaldin.Engine;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Engine.UI;
using Vexaldin.Game;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Content;
using Vexaldin.Game.Rules;
using Vexaldin.Game.Screens;

namespace Vexaldin.Benchmarks;

/// <summary>
/// A measured run of the monster panel on the real scene with the generated content (<c>--monster-panel</c>), for
/// a profile that has all 54 monsters (every row of the list available, with its picture): what opening the panel
/// costs on the main thread (the call, and the call with the frame that first shows it; the first opening of the
/// process apart, as it compiles the code), and what a frame of the list being scrolled costs and allocates (the
/// wheel, one notch a frame to the end and back; a held drag). Prints min, median and max.
/// </summary>
public static class MonsterPanelFrames
{
    public static void Run()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore(), seed: 1);
        GameApp.Start(platform);
        var user = UserDataBase<UserInfoDataBase>.Inst;
        user.tutorialClear = true;
        user.languageSelectClear = true;
        user.language = Engine.Device.SystemLanguage.English;
        var progress = UserDataBase<UserBattleDataBase>.Inst;
        for (var n = 1; n <= GameDataBase.MaxMonsterIdx(); n++)
        {
            progress.AddClearBossList(n);
            user.AddMonsterUpgradeLevel(n);
        }
        user.equipedMonsterIdxs[0] = 1;
        user.equipedMonsterIdxs[1] = 2;
        var view = BattleView.Inst;
        view.languageView?.SetActive(false);
        for (var i = 0; i < 90 && view.curBattleStateType != BattleStateType.Play; i++)
        {
            platform.RunFrame(1.0 / 30);
        }
        var drawing = platform.Resources.LoadAsset<MonsterIconDrawing>(MonsterIconDrawing.AssetPath)!;
        var wait = Stopwatch.StartNew();
        drawing.Drawing!.Wait();
        Console.WriteLine($"monster icons drawn in the background; waited {wait.Elapsed.TotalMilliseconds:0} ms for the rest after start-up");

        var panel = MonsterView.Inst;
        var watch = Stopwatch.StartNew();
        panel.Open();
        var coldOpen = watch.Elapsed.TotalMilliseconds;
        platform.RunFrame(1.0 / 30);
        var coldShown = watch.Elapsed.TotalMilliseconds;
        Console.WriteLine($"first opening of the process (code compiled on the way): open {coldOpen:0.00} ms, with its first frame {coldShown:0.00} ms");
        panel.Close();

        const int opens = 300;
        var open = new double[opens];
        var shown = new double[opens];
        var openBytes = new long[opens];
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
        Print("open (the call)", open, "ms");
        Print("open + first frame", shown, "ms");
        Console.WriteLine($"{"bytes allocated by an opening",-30} median {Median(openBytes.Select(b => (double)b).ToArray()):0}");

        panel.Open();
        var list = MonsterUpgradeView.Inst.scrollView!;
        var r = UILayout.ScreenRect(list.Owner);
        var over = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        // the battle goes on under the panel; with its allies attacking it allocates a little on its own
        Scroll(platform, list, over, "idle");
        Scroll(platform, list, over, "wheel");
        Scroll(platform, list, over, "drag");
        Console.WriteLine("without allies on the field:");
        user.equipedMonsterIdxs[0] = 0;
        user.equipedMonsterIdxs[1] = 0;
        view.CreateAllys();
        Scroll(platform, list, over, "idle");
        Scroll(platform, list, over, "wheel");
        Scroll(platform, list, over, "drag");
    }

    private static void Scroll(Platform platform, RecyclingList list, Vector2 over, string how)
    {
        const int frames = 3000;
        var direction = -1f;
        var step = 0;
        var times = new double[frames];
        long bytes = 0;
        var allocating = 0;
        var at = new List<string>();
        var watch = new Stopwatch();
        list.ScrollPosition = 0;
        if (how == "drag")
        {
            list.inertia = false;
            platform.Input.PointerDown(over);
            platform.RunFrame(1.0 / 30);
        }
        // one pass down and up first: each row's texts are made the first time it shows
        for (var i = -600; i < frames; i++)
        {
            if (how == "drag")
            {
                step++;
                var y = over.Y + ((step / 10 % 2 == 0) ? -(step % 10) : -(10 - step % 10)) * 40f + 200f;
                platform.Input.PointerMove(new Vector2(over.X, y));
            }
            else if (how == "wheel")
            {
                if (list.ScrollPosition >= list.MaxScroll)
                {
                    direction = 1;
                }
                else if (list.ScrollPosition <= 0)
                {
                    direction = -1;
                }
                platform.Input.PointerPosition = over;
                platform.Input.Wheel = direction;
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            platform.RunFrame(1.0 / 30);
            watch.Stop();
            var after = GC.GetAllocatedBytesForCurrentThread();
            if (i >= 0)
            {
                times[i] = watch.Elapsed.TotalMilliseconds;
                bytes += after - before;
                if (after > before)
                {
                    allocating++;
                    at.Add($"{after - before} B at {platform.Loop.FrameTime:0} s");
                }
            }
        }
        if (how == "drag")
        {
            platform.Input.PointerUp(over);
            platform.RunFrame(1.0 / 30);
        }
        Print($"scroll frame ({how})", times, "ms");
        Console.WriteLine($"{"",-30} {bytes / (double)frames:0.0} bytes a frame, {allocating} of {frames} frames allocated anything"
            + (allocating is > 0 and <= 3 ? $" ({string.Join(", ", at)}; the records are saved every 300 s)" : ""));
    }

    private static double Median(double[] values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static void Print(string name, double[] values, string unit)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        Console.WriteLine($"{name,-30} min {sorted[0]:0.000} {unit}  median {sorted[sorted.Length / 2]:0.000} {unit}  p95 {sorted[sorted.Length * 95 / 100]:0.000} {unit}  max {sorted[^1]:0.000} {unit}  (n = {sorted.Length})");
    }
}
