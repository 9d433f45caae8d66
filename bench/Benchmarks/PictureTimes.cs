using System.Diagnostics;
using System.Globalization;
using Vexaldin.Engine.Graphics;
using Vexaldin.Game;
using Vexaldin.Game.Content;

namespace Vexaldin.Benchmarks;

/// <summary>
/// "--picture-times": what one picture of the menus costs to paint on the thread that first needs it (the weapon
/// screens show all 504 weapon pictures, the monster list all 54 icons, each icon drawn from its boss), as
/// min / median / max / total: the wait a screen opened before the warm-up finished could meet.
/// </summary>
public static class PictureTimes
{
    public static void Run()
    {
        SortingLayers.Define(GameApp.Layers);
        // the first few pay for loading Skia and the code; a screen opened in a running game does not
        _ = WeaponTemplates.Build(1).GetChild(0).GetComponent<SpriteRenderer>()!.sprite!.Texture.Pixels;
        Print("weapon picture", Enumerable.Range(1, WeaponLook.MaxGrade).Select(n =>
        {
            var t = WeaponTemplates.Build(n).GetChild(0).GetComponent<SpriteRenderer>()!.sprite!.Texture;
            return Time(() => t.Paint());
        }).ToList());
        var bosses = new List<double>();
        var icons = new List<double>();
        for (var n = 1; n <= Bestiary.BossCount; n++)
        {
            var boss = CreatureFactory.BuildBoss(n)!;
            bosses.Add(Time(() => Repeatability.TexturesOf(boss).ForEach(t => t.Paint())));
            var icon = MonsterIcons.Build(n, boss).Texture;
            icons.Add(Time(() => icon.Paint()));
        }
        Print("boss (for its icon)", bosses);
        Print("monster icon", icons);
    }

    private static double Time(Action paint)
    {
        var start = Stopwatch.GetTimestamp();
        paint();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static void Print(string what, List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-20} {ms.Count,4} pictures: min {sorted[0]:0.00} ms, median {sorted[sorted.Length / 2]:0.00} ms, max {sorted[^1]:0.00} ms, total {ms.Sum():0} ms"));
    }
}
