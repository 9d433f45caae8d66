using System.Diagnostics;
using Vexaldin.Engine;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Engine.UI;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Content;

namespace Vexaldin.Game.Tests;

/// <summary>Pictures cost nothing until shown, and the warm-up paints ahead exactly what the main thread would.</summary>
public sealed class PictureWarmupTests
{
    private static List<Texture> TexturesOf(SceneObject root)
    {
        var found = new List<Texture>();
        root.Walk(o =>
        {
            if (o.GetComponent<SpriteRenderer>() is { sprite: { } s })
            {
                found.Add(s.Texture);
            }
            if (o.GetComponent<UIImage>() is { sprite: { } i })
            {
                found.Add(i.Texture);
            }
        });
        return found;
    }

    /// <summary>
    /// Folds each byte in by xor and then a multiplication that wraps at 64 bits (FNV-1a), so both
    /// the values and their order count, and a mismatch prints as one number instead of a pixel
    /// array.
    /// </summary>
    private static ulong Hash(byte[] pixels)
    {
        var h = 14695981039346656037UL;
        foreach (var b in pixels)
        {
            h = (h ^ b) * 1099511628211UL;
        }
        return h;
    }

    [Fact]
    public void AHeadlessBattleBuildsItsMapAndEnemiesWithoutPaintingThem()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore());
        GameApp.Start(platform);
        platform.CollectDrawing = false;
        for (var i = 0; i < 30; i++)
        {
            platform.RunFrame(1.0 / 30);
        }
        var map = platform.Resources.Load("Maps/1")!;
        var enemies = platform.Resources.LoadAll("Enemys/1");
        Assert.NotNull(BattleView.Inst.curEnemy);
        var textures = TexturesOf(map).Concat(enemies.SelectMany(TexturesOf)).ToList();
        // The non-empty check matters because Assert.All passes on an empty list.
        Assert.NotEmpty(textures);
        Assert.All(textures, t => Assert.False(t.IsPainted, $"{t.Name} was painted though nothing showed it"));
    }

    [Fact]
    public void TheWarmUpPaintsTheNextBattleAsTheMainThreadWouldAndAMonsterIconOnlyWhenAsked()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore());
        GameApp.Start(platform);
        platform.RunFrame(0);
        var watch = Stopwatch.StartNew();
        using (var warmup = ContentWarmup.Start(platform))
        {
            while (!warmup.Done && watch.Elapsed < TimeSpan.FromMinutes(2))
            {
                warmup.Step();
                Thread.Sleep(1);
            }
            Assert.True(warmup.Done, $"{warmup.Painted} of {warmup.Queued} pictures painted after {watch.Elapsed}");
        }
        var res = platform.Resources;
        var map = TexturesOf(res.Load("Maps/1")!);
        Assert.All(map.Concat(res.LoadAll("Enemys/1").SelectMany(TexturesOf)), t => Assert.True(t.IsPainted, t.Name));
        // the icons are laid out, not painted: the first screen that asks for one has it painted in the background
        var atlas = res.LoadAsset<SpriteAtlas>(MonsterIcons.AssetPath)!;
        var sprite = atlas.GetSprite("54", shown: false)!;
        var icon = sprite.Texture;
        Assert.False(icon.IsAtHand);
        var version = MonsterIcons.Version;
        Assert.False(MonsterIcons.IsReady(sprite));
        // an icon asked for to be shown (a reward popup) starts painting too
        var asked = atlas.GetSprite("53")!.Texture;
        while (!(icon.IsPainted && asked.IsPainted) && watch.Elapsed < TimeSpan.FromMinutes(2))
        {
            Thread.Sleep(1);
        }
        Assert.True(asked.IsPainted);
        Assert.True(MonsterIcons.IsReady(sprite));
        while (MonsterIcons.Version == version && watch.Elapsed < TimeSpan.FromMinutes(2))
        {
            Thread.Sleep(1);
        }
        Assert.NotEqual(version, MonsterIcons.Version);
        // the boss painted only for its icon keeps neither its pixels nor an alpha map nothing draws from
        Assert.All(TexturesOf(res.Load("Bosss/54")!), t => Assert.False(t.IsPainted || t.HasAlpha, t.Name));

        // the same pixels as templates built and painted afresh on this thread
        Assert.Equal(TexturesOf(MapFactory.Build(1)!).Select(t => Hash(t.Pixels)), map.Select(t => Hash(t.Pixels)));
        var freshIcon = MonsterIcons.Build(54, CreatureFactory.BuildBoss(54)!).Texture;
        Assert.Equal(Hash(freshIcon.Pixels), Hash(icon.Pixels));
    }
}
