using System.Diagnostics;
using System.Numerics;
using Vexaldin.Engine;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Engine.UI;
using Vexaldin.Game;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Content;
using Vexaldin.Game.Screens;

namespace Vexaldin.Benchmarks;

/// <summary>
/// The upgrade panels on the real scene with the generated content (<c>--panel-frames</c>), after the weapon
/// pictures are drawn: what opening the weapon tab and the weapon grid costs on the main thread (the call and
/// the frame after it; min, median, p95 and max over many openings, and the bytes they allocate), then battle frames
/// with no panel, with the weapon tab and with the grid open (mean, p50, p95 µs, bytes a frame), and frames of
/// the grid scrolling by the wheel.
/// </summary>
public static class PanelFrames
{
    public static void Run()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore(), seed: 1);
        GameApp.Start(platform);
        var watch = Stopwatch.StartNew();
        WeaponThumbnails.BuildNow();
        Console.WriteLine($"drew the weapon pictures in {watch.ElapsedMilliseconds} ms (a window starts them in the background after its first frame)");
        var user = UserDataBase<UserInfoDataBase>.Inst;
        user.tutorialClear = true;
        user.languageSelectClear = true;
        user.gold = 1_000_000;
        user.gem = 10_000;
        user.weaponSlotOpenLevel = 8;
        for (var s = 1; s <= 8; s++)
        {
            user.weaponsUpgradeLevels[s - 1].level = 40 + 50 * s; // deep into the grid: many pictures shown
        }
        var view = BattleView.Inst;
        view.languageView?.SetActive(false);
        for (var i = 0; i < 60 && view.curBattleStateType != BattleStateType.Play; i++)
        {
            platform.RunFrame(1.0 / 30);
        }

        Console.WriteLine("opening                          n   min µs   median µs   p95 µs   max µs   bytes (median)");
        Open(platform, "weapon tab (W)", () => VexaldinView.Inst.ToggleTab(VexaldinView.Weapons_Tab), () => VexaldinView.Inst.Close());
        VexaldinView.Inst.ToggleTab(VexaldinView.Weapons_Tab);
        Open(platform, "weapon grid of slot 8", () => WeaponSkinView.Inst.Open(8), () => WeaponSkinView.Inst.Close());
        VexaldinView.Inst.Close();

        Console.WriteLine("frames                      frames  mean µs   p50 µs   p95 µs  bytes/frame  alloc frames");
        Frames(platform, view, "no panel", null);
        VexaldinView.Inst.ToggleTab(VexaldinView.Weapons_Tab);
        Frames(platform, view, "weapon tab open", null);
        WeaponSkinView.Inst.Open(8);
        Frames(platform, view, "weapon grid open", null);
        var list = WeaponSkinView.Inst.scrollView!;
        var r = UILayout.ScreenRect(list.Owner);
        var over = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        var direction = -1f;
        Frames(platform, view, "grid scrolled by the wheel", () =>
        {
            platform.Input.PointerMove(over);
            if (list.ScrollPosition >= list.MaxScroll - 1)
            {
                direction = 1;
            }
            else if (list.ScrollPosition <= 0)
            {
                direction = -1;
            }
            platform.Input.Wheel = direction;
        });
    }

    private static void Open(Platform platform, string name, Action open, Action close)
    {
        const int n = 200;
        var times = new double[n];
        var bytes = new long[n];
        var watch = new Stopwatch();
        for (var i = -20; i < n; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            open();
            platform.RunFrame(1.0 / 30);
            watch.Stop();
            var after = GC.GetAllocatedBytesForCurrentThread();
            if (i >= 0)
            {
                times[i] = watch.Elapsed.TotalMicroseconds;
                bytes[i] = after - before;
            }
            close();
            platform.RunFrame(1.0 / 30);
        }
        Array.Sort(times);
        Array.Sort(bytes);
        Console.WriteLine($"{name,-28} {n,5} {times[0],8:0} {times[n / 2],11:0} {times[n * 95 / 100],8:0} {times[^1],8:0} {bytes[n / 2],16}");
    }

    private static void Frames(Platform platform, BattleView view, string name, Action? each)
        => BattleFrames.Measure(platform, view, name, each, warm: 600, frames: 3000);
}
