using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Core;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Content;

/// <summary>
/// Makes ready, while the game runs, the pictures the player is likely to see next, so that nothing waits for them:
/// the next battle's map and enemies, every hidden panel and popup of the scene, and the effects; the 54 monster
/// icons are laid out (their boss templates built) but painted only when a screen shows them
/// (<see cref="MonsterIcons"/>). Templates are built on
/// the main thread, a slice of time each frame (<see cref="Step"/>); their pixels are painted on one background
/// thread. A picture the main thread needs sooner is painted there at once (or joined, if the background thread
/// is already on it), so the pixels are the same whichever thread makes them. The weapon screens' small pictures
/// of all 504 weapons are not painted ahead: from the start of the warm-up a page of them is painted in the
/// background when a screen first asks for it (<see cref="WeaponThumbnails"/>).
/// </summary>
public sealed class ContentWarmup : IDisposable
{
    /// <summary>Main-thread time a frame may spend building templates for the warm-up.</summary>
    public const double SliceMilliseconds = 2;

    private readonly Platform platform;
    private readonly IEnumerator<Texture?> steps;
    private readonly BlockingCollection<Texture> queue = new();
    private readonly HashSet<Texture> seen = new(ReferenceEqualityComparer.Instance);
    private readonly Thread painter;
    private readonly Stopwatch since = Stopwatch.StartNew();
    private long buildTicks;
    private long paintTicks;
    private int painted;
    private bool built;
    private bool reported;

    private ContentWarmup(Platform platform)
    {
        this.platform = platform;
        WeaponThumbnails.PaintWhenAsked();
        MonsterIcons.PaintWhenAsked();
        steps = Textures().GetEnumerator();
        painter = new Thread(PaintQueued) { IsBackground = true, Name = "picture warm-up", Priority = ThreadPriority.BelowNormal };
        painter.Start();
    }

    /// <summary>Starts warming up after the first frame of <paramref name="platform"/>'s scene.</summary>
    public static ContentWarmup Start(Platform platform) => new(platform);

    /// <summary>Pictures handed to the background thread so far.</summary>
    public int Queued => seen.Count;

    /// <summary>Pictures the background thread has painted (the ones the main thread painted first not counted).</summary>
    public int Painted => Volatile.Read(ref painted);

    /// <summary>Whether every template is built and every picture painted.</summary>
    public bool Done => built && queue.Count == 0 && idle;

    private volatile bool idle = true;

    /// <summary>Once a frame, on the main thread: builds templates for at most <see cref="SliceMilliseconds"/>.</summary>
    public void Step()
    {
        if (!built)
        {
            var start = Stopwatch.GetTimestamp();
            var limit = start + (long)(SliceMilliseconds * Stopwatch.Frequency / 1000);
            while (Stopwatch.GetTimestamp() < limit)
            {
                if (!steps.MoveNext())
                {
                    built = true;
                    queue.CompleteAdding();
                    break;
                }
                if (steps.Current is { IsPainted: false } t && seen.Add(t))
                {
                    queue.Add(t);
                }
            }
            buildTicks += Stopwatch.GetTimestamp() - start;
        }
        if (!reported && Done)
        {
            reported = true;
            platform.Log.Info($"picture warm-up done {since.Elapsed.TotalSeconds:0.0} s after the first frame: {Painted} of {Queued} pictures painted "
                + $"on the background thread in {Stopwatch.GetElapsedTime(0, Interlocked.Read(ref paintTicks)).TotalMilliseconds:0} ms, "
                + $"templates built on the main thread in {Stopwatch.GetElapsedTime(0, buildTicks).TotalMilliseconds:0} ms");
        }
    }

    private void PaintQueued()
    {
        foreach (var t in queue.GetConsumingEnumerable())
        {
            idle = false;
            if (!t.IsPainted)
            {
                var start = Stopwatch.GetTimestamp();
                try
                {
                    t.Paint();
                    Interlocked.Increment(ref painted);
                }
                catch (Exception e)
                {
                    // the main thread meets the same failure when it reads the picture, and reports it there
                    platform.Log.Warn($"picture warm-up: {t.Name} failed to paint: {e.Message}");
                }
                Interlocked.Add(ref paintTicks, Stopwatch.GetTimestamp() - start);
            }
            idle = queue.Count == 0;
        }
        idle = true;
    }

    /// <summary>The pictures to prepare, most needed first; each step builds at most one template.</summary>
    private IEnumerable<Texture?> Textures()
    {
        var res = platform.Resources;
        var (map, boss) = NextBattle();
        foreach (var t in Of(res.Load("Maps/" + Decimal(map))))
        {
            yield return t;
        }
        if (boss is { } b)
        {
            foreach (var t in Of(res.Load("Bosss/" + Decimal(b))))
            {
                yield return t;
            }
        }
        foreach (var t in res.LoadAll("Enemys/" + Decimal(map)).SelectMany(Of))
        {
            yield return t;
        }
        if (platform.Scenes.Active is { } scene)
        {
            // a copy of the list: the walk spans frames, and the battle adds objects at the top meanwhile
            foreach (var root in scene.Roots.ToArray())
            {
                foreach (var t in Of(root))
                {
                    yield return t;
                }
            }
        }
        foreach (var name in EffectTemplates.Names)
        {
            foreach (var t in Of(res.Load(EffectTemplates.Prefix + name)))
            {
                yield return t;
            }
        }
        // the monster icons are laid out here, a boss template a step, and painted only when shown
        if (res.LoadAsset<SpriteAtlas>(MonsterIcons.AssetPath) is { } icons)
        {
            for (var n = 1; n <= Bestiary.BossCount; n++)
            {
                _ = icons.GetSprite(Decimal(n), shown: false);
                yield return null;
            }
        }
    }

    /// <summary>The map (and in boss mode the boss) of the battle the game starts with, as the battle will choose it.</summary>
    private static (int Map, int? Boss) NextBattle()
    {
        var progress = GameContext.Current?.Progress;
        if (GameContext.Current?.Battle is { curBattleMode: BattleModeType.Boss })
        {
            var stage = progress?.lateSelectBossStageNum ?? 1;
            return (GameDataBase.GetBossStageMapIdx(stage), stage);
        }
        return (GameDataBase.GetNormalStageMapIdx(progress?.lateSelectNormalStageNum ?? 1), null);
    }

    /// <summary>The textures of every sprite under <paramref name="root"/>, inactive objects included.</summary>
    private static IEnumerable<Texture> Of(SceneObject? root)
    {
        if (root is null)
        {
            return Array.Empty<Texture>();
        }
        var found = new List<Texture>();
        root.Walk(o =>
        {
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case SpriteRenderer { sprite: { } s }:
                        found.Add(s.Texture);
                        break;
                    case UIImage image:
                        if (image.sprite is { } a)
                        {
                            found.Add(a.Texture);
                        }
                        if (image.overrideSprite is { } o2)
                        {
                            found.Add(o2.Texture);
                        }
                        break;
                }
            }
        });
        return found;
    }

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Stops the background thread after the picture it is on.</summary>
    public void Dispose()
    {
        if (!queue.IsAddingCompleted)
        {
            queue.CompleteAdding();
        }
        // what is still queued is dropped: a picture paints itself when read
        while (queue.TryTake(out _))
        {
        }
        painter.Join();
        queue.Dispose();
    }
}
