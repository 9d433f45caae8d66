/*
 * Checks the enemy, boss, ally and map templates that CreatureContent registers with a platform,
 * along with the monster icons and the list of ally names. Most tests load templates by path, and
 * those are shared objects, so a test that plays animations first instantiates a copy and steps it
 * by hand with Advance. The pixel tests go around the resource cache through BuildUncached and
 * compare PixelHash values of fresh drawings. Death tests swap the enemy's own component for a
 * DieProbe, which counts how often the end event arrives.
 */
using Vexaldin.Engine;
using Vexaldin.Engine.Animation;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Content;

namespace Vexaldin.Game.Tests.Creatures;

public sealed class CreatureContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so templates cached by this
    /// platform are not carried from one case to the next.
    /// </summary>
    private readonly Platform platform;

    public CreatureContentTests()
    {
        platform = new Platform(new ManualClock(), new PreferenceStore());
        // Templates put their sprites on named layers such as Background and Character, so the
        // game's own layer list is defined before any template is loaded.
        SortingLayers.Define(GameApp.Layers);
        CreatureContent.Register(platform);
    }

    public void Dispose() => platform.Dispose();

    /// <summary>Counts the death event of a copy, standing in for the battle's handler.</summary>
    private sealed class DieProbe : Component
    {
        public int calls;

        /// <summary>
        /// The link to the clip is the name alone: the Die clips carry an event whose FunctionName
        /// is "OnDieEnd", so renaming this method would leave the count at zero.
        /// </summary>
        public void OnDieEnd() => calls++;
    }

    /// <summary>
    /// Folds the bytes of the textures under root into one 64-bit number in the FNV-1a way: XOR the
    /// byte in, then multiply and let the product wrap. The result depends on the order in which
    /// Walk meets the textures, but not on positions, tints or scales, which are not read. A tree
    /// without sprites gives the starting value, so two empty trees would compare as equal.
    /// </summary>
    private static ulong PixelHash(SceneObject root)
    {
        var h = 14695981039346656037UL;
        var seen = new HashSet<Texture>();
        root.Walk(o =>
        {
            // Add returns false for a texture already met, so a sheet shared by several sprites is
            // hashed once.
            if (o.GetComponent<SpriteRenderer>() is { sprite: { } s } && seen.Add(s.Texture))
            {
                foreach (var b in s.Texture.Pixels)
                {
                    h = (h ^ b) * 1099511628211UL;
                }
            }
        });
        return h;
    }

    public static TheoryData<string> SamplePaths => new() { "Enemys/1/1", "Enemys/9/4", "Enemys/17/3", "Bosss/7", "Bosss/54", "Maps/4", "Maps/16" };

    /// <summary>
    /// Calls the factories directly so that each call draws again; Resources.Load hands back the
    /// same object for the same path, and comparing that with itself would prove nothing.
    /// "Enemys/9/4" becomes BuildEnemy(9, 4), and any first part other than the two creature kinds
    /// is treated as a map. Pass only paths that have content, because a null from a factory is not
    /// caught here.
    /// </summary>
    private static SceneObject BuildUncached(string path)
    {
        var parts = path.Split('/');
        return parts[0] switch
        {
            "Enemys" => CreatureFactory.BuildEnemy(int.Parse(parts[1]), int.Parse(parts[2]))!,
            "Bosss" => CreatureFactory.BuildBoss(int.Parse(parts[1]))!,
            _ => MapFactory.Build(int.Parse(parts[1]))!,
        };
    }

    [Theory]
    [MemberData(nameof(SamplePaths))]
    public void SamePathGivesSamePixels(string path)
    {
        // parts are drawn on a few threads in whatever order they come, so one repeat alone can miss a race
        var first = PixelHash(BuildUncached(path));
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(first, PixelHash(BuildUncached(path)));
        }
    }

    [Fact]
    public void TheSnapshotBoundsHoldEverySpriteAndFollowTheRootsPlace()
    {
        var boss = CreatureFactory.BuildBoss(7)!;
        var (left, bottom, right, top) = TemplateSnapshot.Bounds(boss)!.Value;
        // The box must have a real width and height and reach above the root's own origin, which
        // still holds before the root is moved.
        Assert.True(right > left && top > bottom && top > 0f);
        boss.Position = new System.Numerics.Vector3(10f, 2f, 0f);
        var moved = TemplateSnapshot.Bounds(boss)!.Value;
        // Moving the root by (10, 2) must shift each edge by that amount, so the bounds are in
        // world space; the 3 is the number of decimal places compared.
        Assert.Equal(left + 10f, moved.Left, 3);
        Assert.Equal(bottom + 2f, moved.Bottom, 3);
        Assert.Equal(right + 10f, moved.Right, 3);
        Assert.Equal(top + 2f, moved.Top, 3);
        // An object without sprites has no bounds at all, not a box of zero size, so callers have
        // to handle null.
        Assert.Null(TemplateSnapshot.Bounds(new SceneObject("Empty")));
    }

    [Fact]
    public void DifferentCreaturesLookDifferent()
    {
        var hashes = new[] { "Enemys/1/1", "Enemys/1/2", "Enemys/2/1", "Bosss/1", "Bosss/2" }.Select(p => PixelHash(BuildUncached(p))).ToList();
        // Comparing the distinct count with the full count covers each pair at once: one repeated
        // hash among the five would make it 4.
        Assert.Equal(hashes.Count, hashes.Distinct().Count());
    }

    [Fact]
    public void EveryMapListsItsEnemiesInOrder()
    {
        for (var map = 1; map <= 17; map++)
        {
            var list = platform.Resources.LoadAll($"Enemys/{map}");
            Assert.True(list.Count >= 4);
            // Names are compared in sequence with "1", "2", "3" and so on, so a gap, a duplicate
            // or a wrong order fails.
            Assert.Equal(Enumerable.Range(1, list.Count).Select(k => k.ToString()), list.Select(t => t.Name));
            Assert.All(list, t => Assert.False(string.IsNullOrWhiteSpace(t.GetComponent<EnemyBehaviour>()!.displayName)));
        }
        // Both ways of loading must share one cached template. The list counts from zero, so enemy
        // 2 sits at index 1.
        Assert.Same(platform.Resources.Load("Enemys/3/2"), platform.Resources.LoadAll("Enemys/3")[1]);
    }

    /// <summary>
    /// The rows sit just outside the valid ranges or spell a valid number in another way. int.Parse
    /// would accept "07" and "+1", so the loader has to match the plain spelling; otherwise one
    /// creature could be cached under several paths.
    /// </summary>
    [Theory]
    [InlineData("Bosss/0")]
    [InlineData("Bosss/55")]
    [InlineData("Bosss/07")]
    [InlineData("Enemys/18/1")]
    [InlineData("Enemys/1/9")]
    [InlineData("Enemys/1/+1")]
    [InlineData("Allys/x")]
    [InlineData("Maps/18")]
    public void PathsWithoutContentLoadAsNothing(string path) => Assert.Null(platform.Resources.Load(path));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(6, 2)]
    [InlineData(11, 1)]
    [InlineData(17, 4)]
    public void OrdinaryEnemyHasItsIdentityAndStates(int map, int k)
    {
        var t = platform.Resources.Load($"Enemys/{map}/{k}")!;
        Assert.Equal(k.ToString(), t.Name);
        var e = t.GetComponent<EnemyBehaviour>()!;
        Assert.Equal(k, e.idx);
        // The range spans the precomposed Hangul syllables, so the name needs at least one Korean
        // character.
        Assert.Contains(e.displayName, c => c >= '가' && c <= '힣');
        Assert.Same(t.FindChild("Center"), e.centerTrans);
        // Ordinary enemies are driven by the StateAnimator alone; bosses split the work between it
        // and a skeleton.
        Assert.Null(t.GetComponent<SkeletonAnimation>());
        var anim = t.GetComponent<StateAnimator>()!;
        Assert.Equal("Idle", anim.defaultState);
        Assert.True(anim.States["Idle"].Clip.Loop);
        Assert.Equal("Idle", anim.States["Damage"].Next);
        Assert.InRange(anim.States["Damage"].Clip.Length, 0.25f, 0.4f);
        var die = anim.States["Die"].Clip;
        Assert.InRange(die.Length, 0.5f, 0.8f);
        // The times are compared exactly, so the event has to sit on the clip's very end, not
        // merely near it. The death is then reported only once the fade has run its full length.
        Assert.Contains(die.Events, ev => ev.FunctionName == "OnDieEnd" && ev.Time == die.Length);
        Assert.Equal("Character", t.GetComponent<SortingGroup>()!.sortingLayerName);
    }

    [Fact]
    public void DamageFlashesAndReturnsToIdleThenDeathFadesAndReportsOnce()
    {
        // Playing states changes colours and other values on the object, so this works on a copy
        // and leaves the shared template as it was.
        var copy = Instantiation.Instantiate(platform.Resources.Load("Enemys/2/1")!, null);
        // the enemy's own death handler needs a battle; only the event itself is under test here
        copy.RemoveComponent(copy.GetComponent<EnemyBehaviour>()!);
        var probe = copy.AddComponent<DieProbe>();
        var anim = copy.GetComponent<StateAnimator>()!;
        var torso = copy.FindDeep("Torso")!.GetComponent<SpriteRenderer>()!;
        anim.Play("Damage");
        anim.Advance(0.03f);
        Assert.True(torso.color.g < 0.6f, "the hit tints the body red");
        // Twenty steps of 0.02 s after the first 0.03 s make 0.43 s, just past the 0.4 s allowed
        // for a Damage clip, so the animator has had time to move on to Idle.
        for (var i = 0; i < 20; i++)
        {
            anim.Advance(0.02f);
        }
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal(1f, torso.color.g, 2);
        anim.Play("Die");
        // These steps add up to 1.2 s, well past the 0.8 s limit for a Die clip. The surplus shows
        // that the event does not fire again while the finished state is still being advanced.
        for (var i = 0; i < 60; i++)
        {
            anim.Advance(0.02f);
        }
        Assert.Equal(1, probe.calls);
        Assert.Equal(0f, torso.color.a, 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(33)]
    [InlineData(54)]
    public void BossHasSkeletonClipsAndAQuietDeathAnimator(int n)
    {
        var t = platform.Resources.Load($"Bosss/{n}")!;
        Assert.Equal(n.ToString(), t.Name);
        var e = t.GetComponent<EnemyBehaviour>()!;
        Assert.Equal(n, e.idx);
        Assert.Same(t.FindChild("Center"), e.centerTrans);
        var skel = t.GetComponent<SkeletonAnimation>()!;
        foreach (var name in new[] { "Idle", "Damage", "Attack", "Skill" })
        {
            Assert.True(skel.HasAnimation(name), name);
        }
        Assert.Equal("Idle", skel.defaultAnimation);
        Assert.True(skel.Animations["Idle"].Loop);
        Assert.InRange(skel.Animations["Attack"].Length, 0.6f, 0.9f);
        Assert.InRange(skel.Animations["Skill"].Length, 0.6f, 0.9f);
        var anim = t.GetComponent<StateAnimator>()!;
        // With no default state this animator stays out of the skeleton's way until Die is played.
        Assert.Null(anim.defaultState);
        Assert.Equal(new[] { "Die" }, anim.States.Keys);
        Assert.Contains(anim.States["Die"].Clip.Events, ev => ev.FunctionName == "OnDieEnd");
    }

    [Theory]
    [InlineData("Attack")]
    [InlineData("Skill")]
    [InlineData("Damage")]
    public void BossAnimationCompletesOnceAfterItsOwnPlayCount(string name)
    {
        var copy = Instantiation.Instantiate(platform.Resources.Load("Bosss/12")!, null);
        var skel = copy.GetComponent<SkeletonAnimation>()!;
        var completed = new List<string>();
        skel.AddEventListener(SkeletonAnimation.CompleteEvent, (_, rec) => completed.Add(rec.AnimationName));
        // The 100 steps cover 2 s, while Attack and Skill last at most 0.9 s on the bosses
        // measured above. If -1 meant endless play, the name would be recorded more than once.
        skel.PlayAnimation(name, -1);
        for (var i = 0; i < 100; i++)
        {
            skel.Advance(0.02f);
        }
        Assert.Equal(new[] { name }, completed);
        // the pose is back at rest, so idle can follow without a jump
        var rig = copy.Find("Figure/Rig")!;
        Assert.Equal(0f, rig.LocalPosition.X, 3);
        Assert.Equal(0f, rig.LocalRotation, 2);
    }

    [Fact]
    public void BossDeathTakesOverFromTheSkeletonAndReportsTheEnd()
    {
        var copy = Instantiation.Instantiate(platform.Resources.Load("Bosss/3")!, null);
        // the enemy's own death handler needs a battle; only the event itself is under test here
        copy.RemoveComponent(copy.GetComponent<EnemyBehaviour>()!);
        var probe = copy.AddComponent<DieProbe>();
        var skel = copy.GetComponent<SkeletonAnimation>()!;
        // The skeleton is set going first, so that the death has a running animation to take over
        // from.
        skel.PlayAnimation("Idle", 0);
        copy.GetComponent<StateAnimator>()!.Play("Die");
        // Checked before any Advance: Play itself must switch the skeleton off, or both would pose
        // the same parts during the first step.
        Assert.False(skel.Enabled);
        // Forty steps give 0.8 s, and the boss's Die clip has to reach its end event within that
        // time.
        for (var i = 0; i < 40; i++)
        {
            copy.GetComponent<StateAnimator>()!.Advance(0.02f);
        }
        Assert.Equal(1, probe.calls);
    }

    [Fact]
    public void AllyIsTheBossMirroredAtFortyFivePercent()
    {
        // The boss is loaded before the ally and examined again at the end, so a conversion that
        // worked on the shared boss object would show up in its scale.
        var boss = platform.Resources.Load("Bosss/9")!;
        var ally = platform.Resources.Load("Allys/9")!;
        Assert.Equal("9", ally.Name);
        Assert.Null(ally.GetComponent<EnemyBehaviour>());
        var a = ally.GetComponent<AllyBehaviour>()!;
        var e = boss.GetComponent<EnemyBehaviour>()!;
        Assert.Equal(9, a.idx);
        Assert.Equal(e.displayName, a.displayName);
        Assert.Same(ally.FindChild("Center"), a.centerTrans);
        // Equal contents in a separate array: changing the ally's attack names must not reach the
        // boss.
        Assert.NotSame(e.Attack_Names, a.Attack_Names);
        Assert.Equal(e.Attack_Names, a.Attack_Names);
        Assert.Equal(new System.Numerics.Vector3(-0.45f, 0.45f, 0.45f), ally.LocalScale);
        Assert.NotNull(ally.GetComponent<SkeletonAnimation>());
        // the boss template itself is untouched
        Assert.Equal(System.Numerics.Vector3.One, boss.LocalScale);
    }

    /// <summary>
    /// An object that already has an AllyBehaviour must pass through ChangeEnemyToAlly unchanged.
    /// The differing numbers 4 and 9 would reveal an overwritten idx, and the scale of 2 would
    /// reveal the ally scaling being applied.
    /// </summary>
    [Fact]
    public void ChangeEnemyToAllyLeavesAnAllyAlone()
    {
        var o = new SceneObject("x") { LocalScale = new System.Numerics.Vector3(2, 2, 2) };
        o.AddComponent<AllyBehaviour>().idx = 4;
        var e = o.AddComponent<EnemyBehaviour>();
        e.idx = 9;
        e.ChangeEnemyToAlly();
        Assert.Equal(4, o.GetComponent<AllyBehaviour>()!.idx);
        Assert.Same(e, o.GetComponent<EnemyBehaviour>());
        Assert.Equal(new System.Numerics.Vector3(2, 2, 2), o.LocalScale);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(17)]
    public void MapHasFourBackgroundLayersCoveringTheView(int n)
    {
        var t = platform.Resources.Load($"Maps/{n}")!;
        Assert.Equal(n.ToString(), t.Name);
        var names = new[] { "Sky", "Far", "Near", "Ground" };
        for (var i = 0; i < names.Length; i++)
        {
            var sr = t.FindChild(names[i])!.GetComponent<SpriteRenderer>()!;
            Assert.Equal("Background", sr.sortingLayerName);
            // The place in the names array doubles as the drawing order, from Sky at 0 at the back
            // to Ground at 3 in front.
            Assert.Equal(i, sr.sortingOrder);
            // One extra unit of width leaves 0.5 on each side of a centred layer, which matches
            // the largest sway accepted for Near below. Widening the sway without widening the
            // sprites would uncover the edge.
            Assert.True(sr.sprite!.WorldSize.X > 17.78f + 1f, "wider than the view, so it can sway");
        }
        var sky = t.FindChild("Sky")!.GetComponent<SpriteRenderer>()!.sprite!;
        Assert.True(sky.WorldSize.Y >= 10f);
        var ground = t.FindChild("Ground")!;
        // Takes the sprite as centred on its object, so centre minus half the height is the lower
        // edge; it must reach the bottom of a view 10 units high.
        Assert.True(ground.LocalPosition.Y - ground.GetComponent<SpriteRenderer>()!.sprite!.WorldSize.Y / 2 <= -5f);
        var anim = t.GetComponent<StateAnimator>()!;
        Assert.True(anim.States[anim.defaultState!].Clip.Loop);
        var copy = Instantiation.Instantiate(t, null);
        var a2 = copy.GetComponent<StateAnimator>()!;
        a2.Play(a2.defaultState!);
        a2.Advance(3f);
        // Checks that the default clip really moves the layer, since an offset of zero would also
        // satisfy the range below.
        Assert.NotEqual(0f, copy.FindChild("Near")!.LocalPosition.X);
        Assert.InRange(MathF.Abs(copy.FindChild("Near")!.LocalPosition.X), 0f, 0.5f);
    }

    [Fact]
    public void MonsterAtlasNamesIconsByPlainNumber()
    {
        var atlas = platform.Resources.LoadAsset<SpriteAtlas>("Atlas/Monster")!;
        Assert.Equal("Monster", atlas.Name);
        var icon = atlas.GetSprite("7")!;
        Assert.Equal("7", icon.Name);
        Assert.Same(icon, atlas.GetSprite("7"));
        Assert.Null(atlas.GetSprite("07"));
        Assert.Null(atlas.GetSprite("0"));
        Assert.Null(atlas.GetSprite("55"));
        // a portrait, not an empty frame: the centre is opaque and differs from the corner
        var px = icon.Texture.Pixels;
        var w = icon.Texture.Width;
        // Pixels are stored row by row with four bytes each. For a width of 64 this gives (32 * 64
        // + 32) * 4 = 8320, and alpha is three bytes further on. The width also serves as the
        // height here, so the icon is taken to be square.
        var centre = ((w / 2) * w + w / 2) * 4;
        Assert.Equal(255, px[centre + 3]);
        Assert.Equal(0, px[3]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(27)]
    [InlineData(54)]
    public void TheListedAllyNamesAreTheNamesTheirTemplatesCarry(int n)
    {
        var names = platform.Resources.LoadAsset<string[]>(Vexaldin.Game.Rules.GameDataBase.AllyNames_Path)!;
        Assert.Equal(54, names.Length);
        // Allies are numbered from 1 and the array from 0, hence n - 1.
        Assert.Equal(platform.Resources.Load($"Allys/{n}")!.GetComponent<MonsterDataBehaviour>()!.displayName, names[n - 1]);
    }
}
