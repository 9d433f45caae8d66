using Vexaldin.Game.Battle;

namespace Vexaldin.Game.Content;

/// <summary>
/// Builds creature templates from the roster: "Enemys/{map}/{k}", "Bosss/{n}" and "Allys/{n}". Pure functions of
/// the path; the registry caches what they return.
/// </summary>
public static class CreatureFactory
{
    /// <summary>Drawing density of ordinary enemies in pixels per world unit (half as dense again as the screen's 72).</summary>
    public const float EnemyDensity = 100f;

    /// <summary>Bosses are larger, so a little less dense to keep their textures small.</summary>
    public const float BossDensity = 90f;

    public static int EnemyCount(int map) => map is >= 1 and <= Bestiary.MapCount ? Bestiary.Maps[map - 1].Enemies.Length : 0;

    public static SceneObject? BuildEnemy(int map, int k)
    {
        if (k < 1 || k > EnemyCount(map))
        {
            return null;
        }
        var entry = Bestiary.Maps[map - 1].Enemies[k - 1];
        var d = Design(entry, $"Enemys/{map}/{k}", false);
        return CreatureRig.Build(d, k.ToString(System.Globalization.CultureInfo.InvariantCulture), k, entry.Name);
    }

    public static SceneObject? BuildBoss(int n)
    {
        if (n < 1 || n > Bestiary.BossCount)
        {
            return null;
        }
        var entry = Bestiary.Bosses[n - 1];
        var d = Design(entry, $"Bosss/{n}", true);
        return CreatureRig.Build(d, n.ToString(System.Globalization.CultureInfo.InvariantCulture), n, entry.Name);
    }

    /// <summary>The ally template of monster n: a copy of boss n turned into an ally by the authoring operation.</summary>
    public static SceneObject? BuildAlly(int n, SceneObject? boss = null)
    {
        boss ??= BuildBoss(n);
        if (boss is null)
        {
            return null;
        }
        var ally = Instantiation.Instantiate(boss, null);
        ally.Name = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ally.GetComponent<EnemyBehaviour>()!.ChangeEnemyToAlly();
        return ally;
    }

    internal static CreatureDesign Design(CreatureEntry entry, string path, bool boss)
    {
        var r = new DetRandom(path);
        // design in units first, then size the whole rig to the wanted height
        var probe = new CreatureDesign(path, 1f) { Boss = boss };
        Kits.Build(probe, entry.Look, new DetRandom(path));
        var designHeight = TopOf(probe);
        var height = boss ? entry.Height : TargetHeight(entry.Look.Kit);
        var scale = height / MathF.Max(0.5f, designHeight);
        var density = boss ? BossDensity : EnemyDensity;
        var d = new CreatureDesign(path, density * scale) { Boss = boss, WorldScale = scale, Height = height };
        Kits.Build(d, entry.Look, r);
        // every creature breathes on its own beat
        d.Motion.Period *= 0.9f + 0.2f * new DetRandom(path + "#beat").Next();
        return d;
    }

    private static float TargetHeight(Kit kit) => kit switch
    {
        Kit.Slime => 2.5f,
        Kit.Bug => 2.5f,
        Kit.Fish => 2.7f,
        _ => 2.95f,
    };

    private static float TopOf(CreatureDesign d)
    {
        var top = 0f;
        foreach (var p in d.Parts)
        {
            if (p.Name == "Aura")
            {
                continue;
            }
            var y = p.Pos.Y;
            for (var q = p.Parent is null ? null : d.Find(p.Parent); q is not null; q = q.Parent is null ? null : d.Find(q.Parent))
            {
                y += q.Pos.Y;
            }
            top = MathF.Max(top, y + p.Bounds.Bottom * 0.9f);
        }
        return top;
    }
}
