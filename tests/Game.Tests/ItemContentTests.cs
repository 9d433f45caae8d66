/*
 * Checks the pictures, weapon templates, player, effects and UI atlas that ItemContent.Register
 * puts into a platform's resources. NewPlatform gives most tests a fresh platform with an empty
 * scene; a test then loads a template by its path and either reads it or instantiates a copy into
 * the scene. Tests that change or animate an object work on such a copy, because loading a path
 * again can return the very same template. Time moves in two ways: RunFrame runs the whole
 * platform, while StateAnimator.Advance moves one animator by an exact amount.
 */
using SkiaSharp;
using Vexaldin.Engine;
using Vexaldin.Engine.Animation;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Engine.UI;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Content;
using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Tests;

public sealed class ItemContentTests
{
    /// <summary>
    /// 64-bit FNV-1a over the pixel bytes: each byte is mixed in by xor and then multiplied, with
    /// the product wrapping in 64 bits. Two pictures can thus be compared as one number. The width
    /// and height are not part of it.
    /// </summary>
    private static ulong PixelHash(Texture t)
    {
        var h = 14695981039346656037UL;
        foreach (var b in t.Pixels)
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }

    /// <summary>
    /// Registers the content after Configure and makes an empty scene the current one, so that
    /// frames can run with nothing in them but what the test adds. The caller disposes the
    /// platform.
    /// </summary>
    private static Platform NewPlatform(out Scene scene)
    {
        var platform = new Platform(new ManualClock(), new PreferenceStore());
        GameApp.Configure(platform);
        ItemContent.Register(platform);
        platform.Scenes.Register("Items", _ => { });
        scene = platform.Scenes.LoadNow("Items");
        return platform;
    }

    /// <summary>
    /// Looks at inactive children too, so a hidden sprite is still found.
    /// </summary>
    private static SpriteRenderer FirstSprite(SceneObject o) => o.GetComponentInChildren<SpriteRenderer>(includeInactive: true)!;

    [Fact]
    public void AtlasNineSlicesCountTheirBordersHalfSinceTheAtlasIsDrawnAtTwiceItsSize()
    {
        using var p = NewPlatform(out var scene);
        var o = scene.Create("Frame");
        Assert.Equal(0.5f, UiKit.Image(o, UiSkin.PopupFrame, Color.White).borderScale);
        Assert.Equal(0.5f, UiKit.Image(scene.Create("Button"), UiSkin.Button("btn_green_f"), Color.White).borderScale);
        // the drawn stand-ins are made at the size they are shown at
        Assert.Equal(1f, UiKit.Image(scene.Create("Well"), UiSkin.Well, Color.White).borderScale);
    }

    // ------------------------------------------------------------ determinism

    [Theory]
    [InlineData("Weapons/1")]
    [InlineData("Weapons/43")]
    [InlineData("Weapons/250")]
    [InlineData("Weapons/504")]
    public void TheSamePathGivesTheSamePixelsInTwoSeparateRegistries(string path)
    {
        // Each call builds and disposes its own platform. Inside one registry a second Load may
        // hand back the same object, and comparing that with itself would prove nothing.
        ulong First()
        {
            using var p = NewPlatform(out _);
            return PixelHash(FirstSprite(p.Resources.Load(path)!).sprite!.Texture);
        }
        Assert.Equal(First(), First());
    }

    [Fact]
    public void EveryWeaponGradeHasItsOwnPicture()
    {
        var hashes = new HashSet<ulong>();
        for (var g = 1; g <= 504; g++)
        {
            // Add returns false for a hash that is already in the set, so the test stops at the
            // first grade whose picture repeats an earlier one and names that grade.
            Assert.True(hashes.Add(PixelHash(WeaponArt.Paint(g))), $"weapon {g} looks like an earlier one");
        }
    }

    [Fact]
    public void SeedsComeFromAStableHashOfThePath()
    {
        // fixed values: a change here changes every generated picture
        Assert.Equal(0xcbf29ce484222325UL, Paint.StableHash(""));
        // The two strings are built differently but hold the same characters, so the hash has to
        // depend on the text alone. string.GetHashCode would not do as a seed, since .NET varies
        // it from one process to the next.
        Assert.Equal(Paint.StableHash("Weapons/12"), Paint.StableHash("Weapons/" + 12));
        // The same digits in another order must give another seed.
        Assert.NotEqual(Paint.StableHash("Weapons/12"), Paint.StableHash("Weapons/21"));
        var a = new ArtRandom("Weapons/12");
        var b = new ArtRandom("Weapons/12");
        Assert.Equal(a.NextULong(), b.NextULong());
    }

    [Fact]
    public void RenderedPixelsHaveStraightAlpha()
    {
        // Red at alpha 128 tells the two pixel formats apart: with premultiplied alpha the red
        // byte would come out as 128, with straight alpha it stays 255.
        var t = Paint.Render(4, 4, "half red", c => c.Clear(new SKColor(255, 0, 0, 128)));
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, t.Pixels[..4]);
    }

    // ------------------------------------------------------------ weapons

    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(300)]
    [InlineData(504)]
    public void AWeaponTemplateIsNamedByItsGradeWithItsSpriteOnTheFirstChild(int grade)
    {
        using var p = NewPlatform(out _);
        var w = p.Resources.Load("Weapons/" + grade)!;
        // The name is the bare grade, for example "42", without the folder part of the path.
        Assert.Equal(grade.ToString(), w.Name);
        var sr = w.GetChild(0).GetComponent<SpriteRenderer>();
        Assert.NotNull(sr);
        // The depth-first search must end at the first child's sprite, so no other sprite may come
        // before it in the template.
        Assert.Same(sr, FirstSprite(w));
        Assert.Equal("Character", sr!.sortingLayerName);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sr.sprite!.Pivot);
        var anim = w.GetComponent<StateAnimator>()!;
        Assert.Equal("Idle", anim.defaultState);
        Assert.True(anim.HasState("Inactive"));
        // Inactive leads back to Idle by itself; nobody has to play Idle after a throw.
        Assert.Equal("Idle", anim.States["Inactive"].Next);
        var data = w.GetComponent<WeaponBehavior>()!;
        // The template carries the component's default throw ranges, so they are compared with
        // those of a new WeaponBehavior rather than with copied numbers.
        Assert.Equal(new WeaponBehavior().minRandomPos, data.minRandomPos);
        Assert.Equal(new WeaponBehavior().maxTargetPos, data.maxTargetPos);
        // A second Load returns the same template, so a change made to it would show up for
        // whoever loads that path next.
        Assert.Same(w, p.Resources.Load("Weapons/" + grade));
    }

    [Theory]
    [InlineData("Weapons/0")]
    [InlineData("Weapons/505")]
    [InlineData("Weapons/012")]
    [InlineData("Weapons/+5")]
    [InlineData("Weapons/abc")]
    [InlineData("Weapons/")]
    public void PathsOutsideTheGradesLoadNothing(string path)
    {
        // Grades run from 1 to 504, so 0 and 505 fall just outside. "012" and "+5" would parse as
        // 12 and 5, but a path has to be written exactly as the grade is, which keeps one path for
        // one weapon.
        using var p = NewPlatform(out _);
        Assert.Null(p.Resources.Load(path));
    }

    [Fact]
    public void InactiveHidesTheHeldWeaponWhileItsCopyFliesThenBringsItBack()
    {
        using var p = NewPlatform(out var scene);
        var held = Instantiation.Instantiate(p.Resources.Load("Weapons/7")!, scene);
        // The first frame starts the animator in its default state.
        p.RunFrame(0.02);
        var anim = held.GetComponent<StateAnimator>()!;
        Assert.Equal("Idle", anim.CurrentStateName);
        anim.Play("Inactive");
        // The copy is taken after Play, while the held weapon is already in Inactive. It must
        // still begin in its own default state, or the thrown weapon would fade out together with
        // the held one.
        var copy = Instantiation.Instantiate(held, scene);
        // Only the held weapon's animator is moved here; 0.2 s in, the weapon is shrunk and faded
        // to almost nothing.
        anim.Advance(0.2f);
        Assert.True(held.LocalScale.X < 0.05f);
        Assert.True(FirstSprite(held).color.a < 0.05f);
        p.RunFrame(0.02);
        // the copy thrown at that moment starts fully visible
        Assert.Equal("Idle", copy.GetComponent<StateAnimator>()!.CurrentStateName);
        Assert.Equal(1f, copy.LocalScale.X);
        Assert.Equal(1f, FirstSprite(copy).color.a);
        // About 0.6 s after Play the clip is over and Idle has taken over. The values are compared
        // to three decimals because they come out of an interpolation.
        anim.Advance(0.4f);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal(1f, held.LocalScale.X, 3);
        Assert.Equal(1f, FirstSprite(held).color.a, 3);
    }

    [Fact]
    public void TheFlightsTintAndScaleOfTheSpriteSurviveTheAnimations()
    {
        using var p = NewPlatform(out var scene);
        var copy = Instantiation.Instantiate(p.Resources.Load("Weapons/100")!, scene);
        p.RunFrame(0.02);
        var sprite = copy.GetChild(0);
        // The scale is set on the sprite child, whereas Inactive shrinks the root, so the two
        // multiply instead of overwriting each other.
        sprite.LocalScale = new System.Numerics.Vector3(0.75f, 0.75f, 0.75f);
        FirstSprite(copy).color = new Color(1, 0.2f, 0.2f);
        var anim = copy.GetComponent<StateAnimator>()!;
        anim.Advance(0.5f);
        anim.Play("Inactive");
        anim.Advance(0.1f);
        Assert.Equal(0.75f, sprite.LocalScale.X);
        // Inactive fades the alpha of this same colour. Green staying at 0.2 shows that the clip
        // writes the alpha and leaves the tint alone.
        Assert.Equal(0.2f, FirstSprite(copy).color.g);
    }

    // ------------------------------------------------------------ player

    private sealed class AttackProbe : Component
    {
        public int Ends;

        /// <summary>
        /// Called by name: the attack clips carry an event whose FunctionName is "OnAttackEnd", so
        /// this method cannot be renamed on its own.
        /// </summary>
        public void OnAttackEnd() => Ends++;
    }

    [Fact]
    public void ThePlayerHasItsStatesPartsAndFiveAttachPoints()
    {
        using var p = NewPlatform(out _);
        var player = p.Resources.Load("Player")!;
        var anim = player.GetComponent<StateAnimator>()!;
        Assert.Equal("Idle", anim.defaultState);
        Assert.True(anim.States["Idle"].Clip.Loop);
        Assert.True(anim.HasState("Die"));
        for (var i = 1; i <= 4; i++)
        {
            var s = anim.States["Attack" + i];
            Assert.Equal("Idle", s.Next);
            Assert.InRange(s.Clip.Length, 0.3f, 0.4f);
            // One event per clip, in its last tenth: in a clip of 0.35 s it may come no earlier
            // than 0.315 s. A second event would report the end of the same attack twice.
            var end = Assert.Single(s.Clip.Events);
            Assert.Equal("OnAttackEnd", end.FunctionName);
            Assert.True(end.Time >= s.Clip.Length * 0.9f);
        }
        // The attach points are numbered from 1, like the attack states.
        for (var i = 1; i <= 5; i++)
        {
            Assert.NotNull(player.Find("WeaponSlots/WeaponRoot" + i));
        }
        // The head and the arms hang under Body and move with it; the legs are its siblings and
        // stay where they are when it moves.
        foreach (var part in new[] { "Body", "Body/Head", "Body/ArmFront", "Body/ArmBack", "LegFront", "LegBack" })
        {
            var sr = player.Find(part)!.GetComponent<SpriteRenderer>()!;
            Assert.Equal("Character", sr.sortingLayerName);
        }
    }

    [Theory]
    [InlineData("Attack1")]
    [InlineData("Attack2")]
    [InlineData("Attack3")]
    [InlineData("Attack4")]
    public void EachAttackEndsWithOneAttackEndCallAndReturnsToIdleAtRest(string state)
    {
        using var p = NewPlatform(out var scene);
        var player = Instantiation.Instantiate(p.Resources.Load("Player")!, scene);
        // The probe goes on the instance, so the shared template stays as it was registered.
        var probe = player.AddComponent<AttackProbe>();
        p.RunFrame(0.02);
        var anim = player.GetComponent<StateAnimator>()!;
        var arm = player.Find("Body/ArmFront")!;
        var rest = arm.LocalRotation;
        anim.Play(state);
        // At 0.15 s the swing is under way: the arm has left its rest and the end has not been
        // reported.
        anim.Advance(0.15f);
        Assert.NotEqual(rest, arm.LocalRotation);
        Assert.Equal(0, probe.Ends);
        // 0.15 + 0.25 = 0.4 s, the longest an attack clip may be, so each of the four has ended by
        // now.
        anim.Advance(0.25f);
        Assert.Equal(1, probe.Ends);
        Assert.Equal("Idle", anim.CurrentStateName);
        // Idle is already playing and may have moved the arm a little, hence the margin of 4
        // either way.
        Assert.InRange(arm.LocalRotation - rest, -4f, 4f);
    }

    // ------------------------------------------------------------ effects and atlas

    [Fact]
    public void EveryEffectBuildsAndAnimates()
    {
        using var p = NewPlatform(out _);
        foreach (var name in ItemContent.EffectNames)
        {
            var e = p.Resources.Load("Effects/" + name);
            Assert.NotNull(e);
            Assert.Equal(name, e!.Name);
            Assert.NotNull(e.GetComponent<ClipPlayer>());
            // The banners and GradeUp are drawn in the UI and need a RectTransform. The comparison
            // works both ways: the other effects must not have one.
            var ui = name.StartsWith("Banner", StringComparison.Ordinal) || name == "GradeUp";
            Assert.Equal(ui, e.GetComponent<RectTransform>() is not null);
        }
        // Equal counts catch an effect that is registered but missing from EffectNames, which the
        // loop above would not visit.
        Assert.Equal(ItemContent.EffectNames.Count, p.Resources.LoadAll("Effects").Count);
        Assert.Null(p.Resources.Load("Effects/Nothing"));
    }

    [Theory]
    [InlineData("Effects/HitSpark", 0.3f)]
    [InlineData("Effects/CriticalHit", 0.45f)]
    [InlineData("Effects/GradeUp", 0.8f)]
    public void OneShotEffectsHideThemselvesWhenDoneAndPlayAgainWhenShown(string path, float length)
    {
        using var p = NewPlatform(out var scene);
        var fx = Instantiation.Instantiate(p.Resources.Load(path)!, scene);
        // Runs 0.1 s past the clip's length, for HitSpark about 20 frames or 0.4 s, so that
        // rounding in the sum of steps cannot leave the clip unfinished.
        for (var t = 0f; t < length + 0.1f; t += 0.02f)
        {
            p.RunFrame(0.02);
        }
        Assert.False(fx.ActiveSelf);
        // Showing the object again is all it takes to replay it, so one instance can serve for
        // many hits.
        fx.SetActive(true);
        p.RunFrame(0.02);
        Assert.True(fx.ActiveSelf);
        Assert.True(fx.GetComponent<ClipPlayer>()!.IsPlaying);
    }

    [Fact]
    public void TheAurasLoopAndStayShown()
    {
        using var p = NewPlatform(out var scene);
        var aura = Instantiation.Instantiate(p.Resources.Load("Effects/Potion2Aura")!, scene);
        // 200 frames of 0.02 s are 4 s, in which a clip that did not loop would have had time to
        // end.
        for (var i = 0; i < 200; i++)
        {
            p.RunFrame(0.02);
        }
        Assert.True(aura.ActiveSelf);
        Assert.True(aura.GetComponent<ClipPlayer>()!.IsPlaying);
    }

    [Fact]
    public void TheUiAtlasHoldsEveryNamedSpriteWithNineSliceBordersOnPanels()
    {
        using var p = NewPlatform(out _);
        var atlas = p.Resources.LoadAsset<SpriteAtlas>("Atlas/UI")!;
        Assert.Equal("UI", atlas.Name);
        foreach (var name in new[] { "Gold", "Gem", "btn_green_f", "btn_brown_f", "btn_common_f", "btn_common_n", "switch_on_bg", "switch_off_bg", "Potion1", "Potion2", "Close", "Lock", "Star", "Arrow" })
        {
            Assert.NotNull(atlas.GetSprite(name));
        }
        foreach (var name in new[] { "Panel", "PanelDark", "PopupFrame", "TitleBar", "Slot", "SlotSelected", "BarBack", "BarFill", "Frame" })
        {
            var s = atlas.GetSprite(name)!;
            Assert.False(s.Border.IsZero);
            // The borders must leave a middle part to stretch: a sprite 64 wide with borders of 20
            // and 20 keeps 24. Borders that met would leave nothing to fill a wide panel with.
            Assert.True(s.Border.left + s.Border.right < s.Rect.width && s.Border.top + s.Border.bottom < s.Rect.height);
        }
        Assert.Null(atlas.GetSprite("NoSuchIcon"));
        // The same name gives the same sprite object, so sprites may be compared by reference.
        Assert.Same(atlas.GetSprite("Gold"), atlas.GetSprite("Gold"));
    }

    [Fact]
    public void ContactSheetsAreWritten()
    {
        // A new folder for each run, so two runs at the same time do not delete each other's
        // files.
        var dir = Path.Combine(Path.GetTempPath(), "vexaldin-items-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = ItemContactSheets.Write(dir);
            Assert.Contains(files, f => Path.GetFileName(f) == "weapons.png");
            Assert.Contains(files, f => Path.GetFileName(f) == "icons.png");
            foreach (var f in files)
            {
                // Decoding the file shows that it holds a real picture and not just a name in the
                // returned list.
                using var bmp = SKBitmap.Decode(f);
                Assert.True(bmp.Width > 100 && bmp.Height > 100);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
