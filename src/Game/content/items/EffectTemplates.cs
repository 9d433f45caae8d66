/*
 * Builds short visual effects as new scene trees, chosen by path, and holds the clips that animate
 * them. Build strips the prefix and calls a builder, which starts with Root and adds sprites
 * through World or images through Ui. Clips are static and shared between instances: the outer
 * function of a clip finds the named children of one root, and the inner one poses them from the
 * time alone, so any moment can be sampled directly. Child names such as "Spark1" tie builder and
 * clip together, and a child that is not found is skipped silently.
 */
using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Content;

/// <summary>
/// Effect templates "Effects/{name}". World effects (hit sparks, potion auras) draw in the "Effect" layer; the
/// grade-up effect and the banners are UI elements meant for the canvas (the banners' captions are UI text
/// added on top of the ribbon).
/// </summary>
internal static class EffectTemplates
{
    /// <summary>
    /// The slash belongs to the prefix, so List yields paths that Build accepts unchanged, and
    /// Build can cut the name off by length alone.
    /// </summary>
    public const string Prefix = "Effects/";

    /// <summary>
    /// Keep these names in step with the cases in Build: a name without a case would be offered by
    /// List and then come back from Build as null.
    /// </summary>
    public static readonly string[] Names =
    {
        "HitSpark", "CriticalHit", "GradeUp", "Potion1Aura", "Potion2Aura",
        "Banner_Go", "Banner_Clear", "Banner_Lose", "Banner_BossClear",
    };

    /// <summary>
    /// "Effects" and "Effects/" give the same list; another folder gives an empty sequence, never
    /// null.
    /// </summary>
    public static IEnumerable<string> List(string folder)
        => folder.TrimEnd('/') == "Effects" ? Names.Select(n => Prefix + n) : Enumerable.Empty<string>();

    /// <summary>
    /// Returns a new tree without a parent, or null for a path outside the prefix or an unknown
    /// name. Matching is case-sensitive: "Effects/HitSpark" is built, "effects/HitSpark" gives
    /// null.
    /// </summary>
    public static SceneObject? Build(string path)
    {
        if (!path.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return null;
        }
        return path[Prefix.Length..] switch
        {
            "HitSpark" => HitSpark(),
            "CriticalHit" => CriticalHit(),
            "GradeUp" => GradeUp(),
            "Potion1Aura" => Aura("Potion1Aura", false),
            "Potion2Aura" => Aura("Potion2Aura", true),
            "Banner_Go" => Banner("Banner_Go", 225),
            "Banner_Clear" => Banner("Banner_Clear", 225),
            "Banner_Lose" => Banner("Banner_Lose", 225),
            "Banner_BossClear" => Banner("Banner_BossClear", 270),
            _ => null,
        };
    }

    // ------------------------------------------------------------ building blocks

    private static SceneObject Root(string name, AnimationClip clip, bool oneShot)
    {
        var root = new SceneObject(name);
        root.AddComponent<ClipPlayer>().AddClip(clip);
        var play = root.AddComponent<EffectPlayOnEnable>();
        // The clip's own name is copied here, so "Play" and "Loop" clips are started the same way;
        // the contact sheet reads this field to know what to play.
        play.clipName = clip.Name;
        // True only goes with clips that carry the end event (hit sparks and grade-up); auras and
        // banners pass false and their clips have no such event.
        play.deactivateAtEnd = oneShot;
        return root;
    }

    private static SpriteRenderer World(SceneObject parent, string name, string art, float ppu, string layer, int order, Color color)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        var sr = o.AddComponent<SpriteRenderer>();
        // A higher ppu makes a smaller sprite: art 128 pixels wide covers 1 unit at 128, but 1.25
        // units at 102.4.
        sr.sprite = EffectArt.Sprite(art, ppu);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        sr.color = color;
        return sr;
    }

    private static UIImage Ui(SceneObject parent, string name, string art, Vector2 size, Color color, bool stretch = false)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        var rt = o.AddComponent<RectTransform>();
        // A stretched image takes its extent from the parent, so size is ignored in this branch;
        // the banner art passes zero for that reason.
        if (stretch)
        {
            rt.Stretch();
        }
        else
        {
            rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        }
        var img = o.AddComponent<UIImage>();
        img.sprite = EffectArt.Sprite(art);
        img.color = color;
        // With raycasts off, the image does not catch pointer input meant for controls beneath it.
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// Fast start, soft landing: 0.5 gives 0.75. Input must stay within 0 to 1, because beyond 1
    /// the curve turns back down (2 gives 0); callers therefore clamp or limit u first.
    /// </summary>
    private static float EaseOut(float u) => 1 - (1 - u) * (1 - u);

    private static float Clamp01(float u) => Math.Clamp(u, 0f, 1f);

    /// <summary>
    /// Overwrites scale and colour completely, so values given at build time last only until the
    /// clip is first sampled. alpha is clamped and multiplies the colour's own alpha. The NaN
    /// default for rot means "leave the rotation as it is", since 0 is a valid angle.
    /// </summary>
    private static void Set(SpriteRenderer? sr, float scale, float alpha, Color rgb, float rot = float.NaN)
    {
        if (sr is null)
        {
            return;
        }
        sr.Owner.LocalScale = new Vector3(scale, scale, 1);
        sr.color = rgb with { a = rgb.a * Clamp01(alpha) };
        if (!float.IsNaN(rot))
        {
            sr.Owner.LocalRotation = rot;
        }
    }

    private static void Set(UIImage? img, float scale, float alpha, Color rgb)
    {
        if (img is null)
        {
            return;
        }
        img.Owner.LocalScale = new Vector3(scale, scale, 1);
        img.color = rgb with { a = rgb.a * Clamp01(alpha) };
    }

    /// <summary>
    /// Gives null when the child or its renderer is missing; Set and the loops in the clips accept
    /// that, so a part can be left out of a tree without breaking its clip.
    /// </summary>
    private static SpriteRenderer? R(SceneObject root, string name) => root.FindChild(name)?.GetComponent<SpriteRenderer>();

    private static UIImage? I(SceneObject root, string name) => root.FindChild(name)?.GetComponent<UIImage>();

    // ------------------------------------------------------------ hit sparks

    private static readonly Color Warm = Color.FromHex("#fff4c8");
    private static readonly Color Gold = Color.FromHex("#ffd23a");

    private static SceneObject HitSpark() => Burst("HitSpark", HitClip, 6, Warm, 1.25f);

    private static SceneObject CriticalHit()
    {
        var root = Burst("CriticalHit", CritClip, 8, Gold, 1.6f);
        // Order 14 puts the star above the sparks at 13. Its 160 pixels per unit are not divided
        // by the burst's size, so changing that size leaves the star as it is.
        var star = World(root, "Star", "CritBurst", 160, "Effect", 14, Color.White);
        star.Owner.SetSiblingIndex(1);
        return root;
    }

    /// <summary>
    /// size enlarges the parts by lowering their pixels per unit: 128 / 1.25 = 102.4 for the hit,
    /// 128 / 1.6 = 80 for the critical hit. The spark count must match the one given to BurstClip,
    /// which looks the sparks up by number.
    /// </summary>
    private static SceneObject Burst(string name, AnimationClip clip, int sparks, Color tint, float size)
    {
        var root = Root(name, clip, oneShot: true);
        World(root, "Flash", "Flash", 128 / size, "Effect", 10, tint);
        World(root, "Burst", "Burst", 160 / size, "Effect", 12, Color.White);
        World(root, "Ring", "Ring", 200 / size, "Effect", 11, tint);
        for (var i = 0; i < sparks; i++)
        {
            World(root, "Spark" + (i + 1), "Spark", 128 / size, "Effect", 13, tint);
        }
        return root;
    }

    /// <summary>
    /// Time is turned into u, 0 to 1 over the length, so the same curves serve the short hit and
    /// the longer critical hit. reach is the distance in units that the even-indexed sparks travel.
    /// </summary>
    private static AnimationClip BurstClip(string name, float length, int sparks, Color tint, float reach, bool crit)
        => new AnimationClip(name, length, false, root =>
        {
            var flash = R(root, "Flash");
            var burst = R(root, "Burst");
            var ring = R(root, "Ring");
            var star = R(root, "Star");
            var sp = Enumerable.Range(1, sparks).Select(i => R(root, "Spark" + i)).ToArray();
            return t =>
            {
                var u = Clamp01(t / length);
                Set(flash, 0.5f + 0.9f * EaseOut(u), 1 - u, tint);
                // The burst reaches its full scale of 1.1 at u = 0.625, stays opaque until 0.4 and
                // then fades, turning from 15 to 55 degrees meanwhile.
                Set(burst, 0.35f + 0.75f * EaseOut(Clamp01(u * 1.6f)), u < 0.4f ? 1 : 1 - (u - 0.4f) / 0.6f, Color.White, 15 + 40 * u);
                Set(ring, 0.2f + 1.0f * EaseOut(u), 0.9f * (1 - u), tint);
                // The scale peaks at 1.15 when u = 0.3 and is still 0.9 at the end; it is the
                // alpha, falling from u = 0.6, that makes the star vanish.
                if (crit)
                {
                    // the golden star pops, overshoots and shrinks away
                    var pop = u < 0.3f ? EaseOut(u / 0.3f) * 1.15f : 1.15f - 0.25f * (u - 0.3f) / 0.7f;
                    Set(star, pop, u < 0.6f ? 1 : 1 - (u - 0.6f) / 0.4f, Color.White, -20 * u);
                }
                for (var i = 0; i < sp.Length; i++)
                {
                    if (sp[i] is not { } s)
                    {
                        continue;
                    }
                    // Sparks are spread evenly with a 20 degree offset: six of them fly at 20, 80,
                    // 140 degrees and so on. Those with an odd index go only 0.7 of the reach,
                    // which makes the ring uneven.
                    var a = (i * 360f / sp.Length + 20) * MathF.PI / 180f;
                    var d = reach * EaseOut(u) * (i % 2 == 0 ? 1f : 0.7f);
                    s.Owner.LocalPosition = new Vector3(MathF.Cos(a) * d, MathF.Sin(a) * d, 0);
                    Set(s, 0.8f * (1 - u) + 0.1f, 1 - u * u, tint);
                }
            };
        }).WithEvent(length, EffectPlayOnEnable.EndEvent);

    /// <summary>
    /// These fields must stay below Warm and Gold: static initialisers run in textual order, and
    /// the tint is passed by value here, so a clip placed above them would get a default colour.
    /// </summary>
    private static readonly AnimationClip HitClip = BurstClip("Play", 0.3f, 6, Warm, 0.85f, false);
    private static readonly AnimationClip CritClip = BurstClip("Play", 0.45f, 8, Gold, 1.5f, true);

    // ------------------------------------------------------------ grade-up (UI)

    private const int GradeSparkles = 6;

    private static SceneObject GradeUp()
    {
        var root = Root("GradeUp", GradeUpClip, oneShot: true);
        root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 180));
        // The same colour is repeated in GradeUpClip, which writes it at each sample; change both
        // together. It is not the Gold field used by the critical hit.
        var gold = Color.FromHex("#ffe27a");
        Ui(root, "Glow", "Flash", new Vector2(230, 230), gold);
        Ui(root, "Rays", "Burst", new Vector2(250, 250), Color.White);
        Ui(root, "Ring", "Ring", new Vector2(180, 180), gold);
        for (var i = 0; i < GradeSparkles; i++)
        {
            Ui(root, "Sparkle" + (i + 1), "Spark", new Vector2(44, 44), Color.White);
        }
        return root;
    }

    private static readonly AnimationClip GradeUpClip = new AnimationClip("Play", 0.8f, false, root =>
    {
        var glow = I(root, "Glow");
        var rays = I(root, "Rays");
        var ring = I(root, "Ring");
        var sparkles = Enumerable.Range(1, GradeSparkles).Select(i => I(root, "Sparkle" + i)).ToArray();
        var gold = Color.FromHex("#ffe27a");
        return t =>
        {
            var u = Clamp01(t / 0.8f);
            Set(glow, 0.6f + 0.7f * EaseOut(Clamp01(u * 2)), u < 0.5f ? 0.95f : 0.95f * (1 - (u - 0.5f) / 0.5f), gold);
            Set(rays, 0.4f + 0.8f * EaseOut(Clamp01(u * 1.5f)), u < 0.35f ? 1 : 1 - (u - 0.35f) / 0.65f, Color.White);
            Set(ring, 0.3f + 1.1f * EaseOut(u), 1 - u, gold);
            for (var i = 0; i < sparkles.Length; i++)
            {
                if (sparkles[i] is not { } s)
                {
                    continue;
                }
                // Sparkles start 0.08 s apart and last 0.35 s. The last of the six runs from 0.4
                // to 0.75 s, so it finishes inside the 0.8 s clip; more sparkles or a longer delay
                // would be cut off.
                var start = i * 0.08f;
                var k = Clamp01((t - start) / 0.35f);
                // Half a sine wave: 0 at both ends and 1 in the middle, so a sparkle is invisible
                // before its start and after its end without a separate check.
                var twinkle = MathF.Sin(k * MathF.PI);
                var a = (i * 360f / sparkles.Length - 90) * MathF.PI / 180f;
                // The sparkle drifts outwards from 55 to 95 while it twinkles.
                var rad = 55 + 40 * k;
                if (s.Owner.GetComponent<RectTransform>() is { } rt)
                {
                    rt.anchoredPosition = new Vector2(MathF.Cos(a) * rad, MathF.Sin(a) * rad);
                }
                Set(s, 0.2f + 0.9f * twinkle, twinkle, Color.White);
            }
        };
    }).WithEvent(0.8f, EffectPlayOnEnable.EndEvent);

    // ------------------------------------------------------------ potion auras (looping, around the player's feet)

    private const int AuraBits = 6;

    private static SceneObject Aura(string name, bool fire)
    {
        var root = Root(name, fire ? FireAuraClip : WindAuraClip, oneShot: false);
        // AuraClip holds the same two colours and writes them to the bits while playing, so a
        // change here alone would not show.
        var col = fire ? Color.FromHex("#ffb060") : Color.FromHex("#9af4ff");
        var glow = World(root, "Glow", fire ? "AuraGlow2" : "AuraGlow1", 128, "Character", -2, Color.White);
        glow.Owner.LocalPosition = new Vector3(0, 1.45f, 0);
        World(root, "Ring", fire ? "AuraRing2" : "AuraRing1", 128, "Character", 0, Color.White);
        for (var i = 0; i < AuraBits; i++)
        {
            World(root, "Bit" + (i + 1), fire ? "Ember" : "Streak", fire ? 96 : 128, "Effect", 5, col);
        }
        return root;
    }

    private static AnimationClip AuraClip(bool fire) => new("Loop", 1.2f, true, root =>
    {
        var glow = R(root, "Glow");
        var ring = R(root, "Ring");
        var bits = Enumerable.Range(1, AuraBits).Select(i => R(root, "Bit" + i)).ToArray();
        var col = fire ? Color.FromHex("#ffb060") : Color.FromHex("#9af4ff");
        return t =>
        {
            // One full turn per loop. The sines below use whole multiples of it (1, 2, 6, 11), so
            // the pose at 1.2 s equals the one at 0 and the loop has no jump.
            var ph = t / 1.2f * MathF.Tau;
            if (glow is not null)
            {
                // Fire flickers by up to about 0.08 with two fast waves, wind breathes by 0.03
                // once per loop. A positive value makes the glow taller, narrower and slightly
                // higher; 1.45 is the resting height set in Aura.
                var flicker = fire ? 0.05f * MathF.Sin(ph * 6) + 0.03f * MathF.Sin(ph * 11) : 0.03f * MathF.Sin(ph);
                glow.Owner.LocalScale = new Vector3(1 - flicker * 0.5f, 1 + flicker, 1);
                glow.Owner.LocalPosition = new Vector3(0, 1.45f + flicker * 1.5f, 0);
                glow.color = Color.White with { a = 0.6f + 0.15f * MathF.Sin(ph * 2) };
            }
            Set(ring, 1 + 0.05f * MathF.Sin(ph * 2), 0.75f + 0.2f * MathF.Sin(ph * 2), Color.White);
            for (var i = 0; i < bits.Length; i++)
            {
                if (bits[i] is not { } b)
                {
                    continue;
                }
                // each bit rises through the loop with its own phase, fading in and out
                var k = (t / 1.2f + i / (float)bits.Length) % 1f;
                // Gives six separate columns: -0.37, -0.18, 0.73, -0.73, 0.18 and 0.37 for i = 0
                // to 5. Embers also sway twice per rise, each starting at a different point of the
                // swing.
                var x = (i % 3 - 1) * 0.55f + (i % 2 == 0 ? 0.18f : -0.18f) + (fire ? 0.12f * MathF.Sin(k * MathF.Tau * 2 + i) : 0);
                var y = 0.15f + k * (fire ? 2.6f : 2.4f);
                b.Owner.LocalPosition = new Vector3(x, y, 0);
                // Alpha is 0 at k = 0 and k = 1, which hides the jump from the top back to the
                // bottom.
                Set(b, fire ? 1 - 0.5f * k : 0.8f + 0.4f * MathF.Sin(k * MathF.PI), MathF.Sin(k * MathF.PI) * 0.9f, col);
            }
        };
    });

    private static readonly AnimationClip WindAuraClip = AuraClip(false);
    private static readonly AnimationClip FireAuraClip = AuraClip(true);

    // ------------------------------------------------------------ banners (UI)

    private static SceneObject Banner(string name, float height)
    {
        var root = Root(name, BannerClip, oneShot: false);
        root.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(720, height));
        // The banner's name is also the name of its art, so a new banner needs a picture of that
        // name in EffectArt.
        Ui(root, "Art", name, Vector2.Zero, Color.White, stretch: true);
        for (var i = 0; i < 3; i++)
        {
            Ui(root, "Sparkle" + (i + 1), "Spark", new Vector2(40, 40), Color.White);
        }
        return root;
    }

    /// <summary>
    /// One position per sparkle, indexed by the clip; the literal 3 in Banner and in BannerClip
    /// must not exceed this length.
    /// </summary>
    private static readonly Vector2[] BannerSparkles = { new(-250, -70), new(270, -50), new(40, 80) };

    /// <summary>Pops in with an overshoot, then twinkles; the battle hides the banner when it is done with it.</summary>
    private static readonly AnimationClip BannerClip = new("Play", 1.0f, false, root =>
    {
        var art = I(root, "Art");
        var sparkles = Enumerable.Range(1, 3).Select(i => I(root, "Sparkle" + i)).ToArray();
        return t =>
        {
            // The three pieces meet without a jump: 0.2 to 1.15 by 0.16 s, down to 0.95 by 0.28 s,
            // then up to 1 by 0.4 s, where it stays.
            float s;
            if (t < 0.16f)
            {
                s = 0.2f + 0.95f * EaseOut(t / 0.16f);
            }
            else if (t < 0.28f)
            {
                s = 1.15f - 0.2f * (t - 0.16f) / 0.12f;
            }
            else
            {
                s = 0.95f + 0.05f * Clamp01((t - 0.28f) / 0.12f);
            }
            // Scaling the root carries the art and the sparkles along together.
            root.LocalScale = new Vector3(s, s, 1);
            if (art is not null)
            {
                art.color = Color.White with { a = Clamp01(t / 0.1f) };
            }
            for (var i = 0; i < sparkles.Length; i++)
            {
                if (sparkles[i] is not { } sp)
                {
                    continue;
                }
                // Sparkles start at 0.2, 0.35 and 0.5 s and last 0.4 s, so the last ends at 0.9 s
                // and the clip finishes on the plain banner.
                var k = Clamp01((t - 0.2f - i * 0.15f) / 0.4f);
                var tw = MathF.Sin(k * MathF.PI);
                if (sp.Owner.GetComponent<RectTransform>() is { } rt)
                {
                    rt.anchoredPosition = BannerSparkles[i];
                }
                Set(sp, 0.3f + tw, tw, Color.White);
            }
        };
    });
}
