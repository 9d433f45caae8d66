/*
 * Builds the hero's scene tree and the clips that move it. Build hangs each PlayerArt sprite at
 * its rest place, adds the empty weapon slots and registers the clips with a StateAnimator. A
 * clip, once bound to a figure, looks up the parts by path, and each sample clears a pose buffer,
 * lets the clip's function write offsets into it and applies rest plus offset to every part found.
 * The part indices tie together PartNames, Rest and the pose buffer, so all three must keep the
 * same order.
 */
namespace Vexaldin.Game.Content;

/// <summary>
/// The player figure "Player": a hero seen from the side facing right, made of parts on their joints, with a fan
/// of five weapon attach points ("WeaponSlots/WeaponRoot1".."WeaponRoot5") behind the shoulders, and its states
/// "Idle", "Attack1".."Attack4" and "Die".
/// </summary>
internal static class PlayerTemplate
{
    public const string Path = "Player";
    public const string AttackEndEvent = "OnAttackEnd";
    public const int WeaponSlots = 5;
    public const string SlotsName = "WeaponSlots";

    /// <summary>
    /// Converts figure pixels to world units, so offsets can be read straight off the artwork.
    /// </summary>
    private const float Px = 1f / PlayerArt.PixelsPerUnit;

    // part indices of a pose
    private const int Body = 0, Head = 1, ArmFront = 2, ArmBack = 3, LegFront = 4, LegBack = 5, Cape = 6, Shadow = 7, W0 = 8;
    /// <summary>
    /// Weapon slots take the last indices, from W0 on, so a loop can cover only the visible parts
    /// (below W0) or only the slots.
    /// </summary>
    private const int PartCount = W0 + WeaponSlots;

    /// <summary>
    /// Paths from the figure's root, in index order. They must match the names and parents set up
    /// in Build, since a part that isn't found is skipped without an error.
    /// </summary>
    private static readonly string[] PartNames =
    {
        "Body", "Body/Head", "Body/ArmFront", "Body/ArmBack", "LegFront", "LegBack", "Body/Cape", "Shadow",
        "WeaponSlots/WeaponRoot1", "WeaponSlots/WeaponRoot2", "WeaponSlots/WeaponRoot3", "WeaponSlots/WeaponRoot4", "WeaponSlots/WeaponRoot5",
    };

    // slot 1 points straight up, later slots fan out to either side
    private static readonly float[] SlotAngles = { 98f, 130f, 66f, 162f, 34f };
    /// <summary>
    /// Centre of the weapon fan in world units, 180 pixels up and 72 behind the origin. The slot
    /// angles step 32 degrees to alternate sides of 98: 130 and 66, then 162 and 34.
    /// </summary>
    private static readonly Vector2 FanHub = new(-0.5f, 1.25f);

    /// <summary>Rest placement of every part (world units in the parent's space, degrees).</summary>
    private static readonly (Vector3 Pos, float Rot)[] Rest = BuildRest();

    /// <summary>
    /// Reads SlotAngles and FanHub, so both must stay declared above Rest: static initialisers run
    /// in textual order, and the array would still be null otherwise.
    /// </summary>
    private static (Vector3, float)[] BuildRest()
    {
        var r = new (Vector3, float)[PartCount];
        r[Body] = (new Vector3(0, 104 * Px, 0), 0);
        // Head, arms and cape are measured from the hip joint of the body, their parent; legs and
        // shadow from the figure's origin.
        r[Head] = (new Vector3(6 * Px, 132 * Px, 0), 0);
        r[ArmFront] = (new Vector3(22 * Px, 116 * Px, 0), 4);
        r[ArmBack] = (new Vector3(-20 * Px, 118 * Px, 0), -2);
        r[LegFront] = (new Vector3(14 * Px, 108 * Px, 0), 0);
        r[LegBack] = (new Vector3(-12 * Px, 108 * Px, 0), 0);
        r[Cape] = (new Vector3(-16 * Px, 128 * Px, 0), 0);
        r[Shadow] = (new Vector3(0, 2 * Px, 0), 0);
        for (var i = 0; i < WeaponSlots; i++)
        {
            // Puts the slot on a circle of 0.62 units about the hub and turns it to its own angle,
            // so it faces outwards. Slot 1, at 98 degrees, lands at about (-0.586, 1.864).
            var a = SlotAngles[i] * MathF.PI / 180f;
            var p = FanHub + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.62f;
            r[W0 + i] = (new Vector3(p, 0), SlotAngles[i]);
        }
        return r;
    }

    /// <summary>
    /// A default value has zero scale, which would flatten the part, so Clip sets Sx and Sy to 1
    /// before each pose is filled.
    /// </summary>
    private struct PartPose
    {
        public float Dx, Dy, Rot, Sx, Sy;
    }

    /// <summary>Fills a pose (offsets from rest, in figure pixels and degrees) for a time, and the figure's alpha.</summary>
    private delegate float PoseAt(float t, PartPose[] pose);

    /// <summary>
    /// Each call makes a new tree, while the clips and the part textures are shared between
    /// figures.
    /// </summary>
    public static SceneObject Build()
    {
        var root = new SceneObject(Path);
        AddPart(root, "Shadow", "Shadow", Shadow, 1);
        AddPart(root, "LegBack", "LegBack", LegBack, 11);
        AddPart(root, "LegFront", "LegFront", LegFront, 14);
        // Head, arms and cape become children of the body and follow its lean, bob and squash. The
        // legs hang from the root instead, which keeps the feet still while the body breathes.
        var body = AddPart(root, "Body", "Torso", Body, 13);
        AddPart(body, "Cape", "Cape", Cape, 10);
        AddPart(body, "ArmBack", "ArmBack", ArmBack, 12);
        AddPart(body, "Head", "Head", Head, 15);
        AddPart(body, "ArmFront", "ArmFront", ArmFront, 17);
        // the battle looks for its attach points under "WeaponSlots"
        var slots = new SceneObject(SlotsName);
        // The holder stays at the root's origin and no clip poses it, so the slots keep to figure
        // space and don't lean with the body.
        slots.SetParent(root);
        for (var i = 0; i < WeaponSlots; i++)
        {
            var w = new SceneObject("WeaponRoot" + (i + 1));
            w.SetParent(slots);
            w.LocalPosition = Rest[W0 + i].Pos;
            w.LocalRotation = Rest[W0 + i].Rot;
        }
        var anim = root.AddComponent<StateAnimator>();
        anim.AddState("Idle", Clips.Idle);
        // The count must match the entries in Clips.Attacks. Each attack names Idle as its next
        // state, whereas Die names none.
        for (var i = 0; i < 4; i++)
        {
            anim.AddState("Attack" + (i + 1), Clips.Attacks[i], next: "Idle");
        }
        anim.AddState("Die", Clips.Die);
        anim.defaultState = "Idle";
        return root;
    }

    /// <summary>
    /// The index selects the rest placement and the order sets the layer, from the shadow at 1 and
    /// the cape at 10 up to the front arm at 17. The object's name may differ from its art: "Body"
    /// shows "Torso".
    /// </summary>
    private static SceneObject AddPart(SceneObject parent, string name, string art, int index, int order)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        o.LocalPosition = Rest[index].Pos;
        o.LocalRotation = Rest[index].Rot;
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = PlayerArt.Get(art).ToSprite();
        sr.sortingLayerName = "Character";
        sr.sortingOrder = order;
        return o;
    }

    // ------------------------------------------------------------ motion

    /// <summary>Eased interpolation through keys given as time, value pairs.</summary>
    private static float K(float t, params ReadOnlySpan<float> kv)
    {
        // Key times must ascend. Before the first key its value holds, and after the last key the
        // last one does, so a clip may run on past its keys.
        if (t <= kv[0])
        {
            return kv[1];
        }
        for (var i = 2; i < kv.Length; i += 2)
        {
            if (t <= kv[i])
            {
                var t0 = kv[i - 2];
                // The lower bound avoids dividing by zero when two keys share a time.
                var u = (t - t0) / Math.Max(1e-5f, kv[i] - t0);
                // Smoothstep: speed is zero at each key, so a part eases out of one and into the
                // next. A quarter of the way, u = 0.25 becomes 0.156; halfway stays 0.5.
                u = u * u * (3 - 2 * u);
                return kv[i - 1] + (kv[i + 1] - kv[i - 1]) * u;
            }
        }
        return kv[^1];
    }

    // the keys of a pose come as constants: a span of constants made at each call costs unoptimised code (debug
    // builds, a method's first tier) an allocation every frame, so the usual counts are passed as values

    private static float K(float t, float t0, float v0, float t1, float v1)
    {
        // The span on the stack goes to the general overload as it is, with no heap array. Calls
        // with two, three or four keys bind to these fixed forms, and other counts use the params
        // one.
        Span<float> kv = stackalloc float[] { t0, v0, t1, v1 };
        return K(t, kv);
    }

    private static float K(float t, float t0, float v0, float t1, float v1, float t2, float v2)
    {
        Span<float> kv = stackalloc float[] { t0, v0, t1, v1, t2, v2 };
        return K(t, kv);
    }

    private static float K(float t, float t0, float v0, float t1, float v1, float t2, float v2, float t3, float v3)
    {
        Span<float> kv = stackalloc float[] { t0, v0, t1, v1, t2, v2, t3, v3 };
        return K(t, kv);
    }

    /// <summary>
    /// Works in two stages: the outer function finds the figure's objects once, the inner one runs
    /// for each sample. Buffers are created per binding, so figures playing the same clip don't
    /// overwrite each other's poses.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop, PoseAt at)
        => new(name, length, loop, root =>
        {
            var objs = new SceneObject?[PartCount];
            var renderers = new List<SpriteRenderer>();
            for (var i = 0; i < PartCount; i++)
            {
                objs[i] = root.Find(PartNames[i]);
                // Only body parts are collected, so the alpha written below doesn't touch a
                // renderer on a weapon slot.
                if (i < W0 && objs[i]?.GetComponent<SpriteRenderer>() is { } sr)
                {
                    renderers.Add(sr);
                }
            }
            var pose = new PartPose[PartCount];
            return t =>
            {
                for (var i = 0; i < PartCount; i++)
                {
                    // Clears what the last sample left, because a clip sets only the fields it
                    // moves.
                    pose[i] = new PartPose { Sx = 1, Sy = 1 };
                }
                var alpha = at(t, pose);
                // the body is only looks; the weapon slots place the weapons that are thrown
                var unseen = Platform.DrawsNothing;
                for (var i = unseen ? W0 : 0; i < PartCount; i++)
                {
                    if (objs[i] is not { } o)
                    {
                        continue;
                    }
                    var (pos, rot) = Rest[i];
                    var p = pose[i];
                    // Written as rest plus offset rather than added to the current value, so
                    // nothing accumulates and a new clip fully replaces the previous one's pose.
                    o.LocalPosition = pos + new Vector3(p.Dx * Px, p.Dy * Px, 0);
                    o.LocalRotation = rot + p.Rot;
                    o.LocalScale = new Vector3(p.Sx, p.Sy, 1);
                }
                if (unseen)
                {
                    return;
                }
                foreach (var sr in renderers)
                {
                    sr.color = sr.color with { a = alpha };
                }
            };
        });

    private static class Clips
    {
        /// <summary>
        /// The attacks' last keys are written as 0.35 to match, bringing the parts back to rest as
        /// the clip ends; a new length needs those keys changed too.
        /// </summary>
        public const float AttackLength = 0.35f;

        public static readonly AnimationClip Idle = Clip("Idle", 1.6f, true, (t, p) =>
        {
            var ph = t / 1.6f * MathF.Tau;
            var s = MathF.Sin(ph);
            p[Body].Dy = 2.5f * s;
            // The body stretches as it rises and narrows by half as much: at the peak it is 1.012
            // high and 0.994 wide.
            p[Body].Sy = 1 + 0.012f * s;
            p[Body].Sx = 1 - 0.006f * s;
            // The phase shift makes the head trail the body by 0.6 radians, about 0.15 seconds of
            // the 1.6-second cycle; the cape trails by a full radian.
            p[Head].Rot = 1.5f * MathF.Sin(ph - 0.6f);
            p[ArmFront].Rot = 3f * MathF.Sin(ph + 0.5f);
            p[ArmBack].Rot = -3f * MathF.Sin(ph + 0.5f);
            p[Cape].Rot = 2.5f * MathF.Sin(ph - 1f);
            p[Shadow].Sx = 1 - 0.02f * s;
            for (var i = 0; i < WeaponSlots; i++)
            {
                // Each slot runs 1.1 radians ahead of the one before, so the weapons bob in a wave
                // instead of as one block.
                p[W0 + i].Dy = 7f * MathF.Sin(ph + i * 1.1f);
                p[W0 + i].Rot = 2.5f * MathF.Sin(ph * 0.5f + i * 1.7f);
            }
            return 1f;
        });

        /// <summary>
        /// Each attack has a wind-up key, a strike key and a return to rest; negative arm angles
        /// swing a hanging arm backwards, positive ones forwards.
        /// </summary>
        public static readonly AnimationClip[] Attacks =
        {
            Attack("Attack1", (t, p) =>
            {
                // overhand: wind back over the shoulder, whip forward
                p[ArmFront].Rot = t < 0.09f ? K(t, 0, 0, 0.09f, -150) : K(t, 0.09f, 210, 0.17f, 60, 0.35f, 0);
                p[ArmBack].Rot = K(t, 0, 0, 0.09f, 30, 0.17f, -40, 0.35f, 0);
                p[Body].Rot = K(t, 0, 0, 0.09f, 8, 0.17f, -12, 0.35f, 0);
                p[Body].Dy = K(t, 0, 0, 0.09f, 2, 0.17f, -6, 0.35f, 0);
                p[Head].Rot = K(t, 0, 0, 0.09f, 6, 0.17f, -6, 0.35f, 0);
                p[LegFront].Rot = K(t, 0, 0, 0.09f, 0, 0.17f, 14, 0.35f, 0);
                p[LegBack].Rot = K(t, 0, 0, 0.09f, -4, 0.17f, -10, 0.35f, 0);
                p[Cape].Rot = K(t, 0, 0, 0.09f, 4, 0.17f, -16, 0.35f, 0);
                Fan(p, K(t, 0, 0, 0.09f, -6, 0.17f, 8, 0.35f, 0), 0);
            }),
            Attack("Attack2", (t, p) =>
            {
                // sidearm sweep with a twist of the body
                p[ArmFront].Rot = K(t, 0, 0, 0.1f, -80, 0.18f, 100, 0.35f, 0);
                p[ArmBack].Rot = K(t, 0, 0, 0.1f, 40, 0.18f, -50, 0.35f, 0);
                p[Body].Rot = K(t, 0, 0, 0.1f, 4, 0.18f, -8, 0.35f, 0);
                p[Body].Sx = K(t, 0, 1, 0.1f, 0.94f, 0.18f, 1.05f, 0.35f, 1);
                p[Body].Dy = K(t, 0, 0, 0.1f, -5, 0.18f, -3, 0.35f, 0);
                p[Head].Rot = K(t, 0, 0, 0.1f, 3, 0.18f, -4, 0.35f, 0);
                p[LegFront].Rot = K(t, 0, 0, 0.1f, 8, 0.18f, 18, 0.35f, 0);
                p[LegBack].Rot = K(t, 0, 0, 0.1f, -6, 0.18f, -12, 0.35f, 0);
                p[Cape].Rot = K(t, 0, 0, 0.1f, 6, 0.18f, -18, 0.35f, 0);
                Fan(p, K(t, 0, 0, 0.1f, 5, 0.18f, -7, 0.35f, 0), K(t, 0, 0, 0.1f, -4, 0.18f, 3, 0.35f, 0));
            }),
            Attack("Attack3", (t, p) =>
            {
                // crouch and toss upward from below
                p[ArmFront].Rot = K(t, 0, 0, 0.1f, -60, 0.19f, 150, 0.35f, 0);
                p[ArmBack].Rot = K(t, 0, 0, 0.1f, -20, 0.19f, 60, 0.35f, 0);
                p[Body].Rot = K(t, 0, 0, 0.1f, -6, 0.19f, 6, 0.35f, 0);
                p[Body].Dy = K(t, 0, 0, 0.1f, -12, 0.19f, 6, 0.35f, 0);
                p[Head].Rot = K(t, 0, 0, 0.1f, -5, 0.19f, 8, 0.35f, 0);
                p[LegFront].Rot = K(t, 0, 0, 0.1f, 10, 0.19f, -4, 0.35f, 0);
                p[LegBack].Rot = K(t, 0, 0, 0.1f, -10, 0.19f, 4, 0.35f, 0);
                p[Cape].Rot = K(t, 0, 0, 0.1f, 6, 0.19f, -10, 0.35f, 0);
                p[Shadow].Sx = K(t, 0, 1, 0.1f, 1.06f, 0.19f, 0.94f, 0.35f, 1);
                Fan(p, K(t, 0, 0, 0.1f, 4, 0.19f, -6, 0.35f, 0), K(t, 0, 0, 0.1f, -8, 0.19f, 10, 0.35f, 0));
            }),
            Attack("Attack4", (t, p) =>
            {
                // a two-handed heave over the head
                p[ArmFront].Rot = t < 0.11f ? K(t, 0, 0, 0.11f, -160) : K(t, 0.11f, 200, 0.19f, 80, 0.35f, 0);
                // -150 and 210 degrees are the same direction, so the switch at 0.11 doesn't show.
                // Counting down from 210 to 70 carries the arm over the head; going from -150 to
                // 70 would swing it back past the legs.
                p[ArmBack].Rot = t < 0.11f ? K(t, 0, 0, 0.11f, -150) : K(t, 0.11f, 210, 0.19f, 70, 0.35f, 0);
                p[Body].Rot = K(t, 0, 0, 0.11f, 12, 0.19f, -18, 0.35f, 0);
                p[Body].Dy = K(t, 0, 0, 0.11f, 4, 0.19f, -8, 0.35f, 0);
                p[Head].Rot = K(t, 0, 0, 0.11f, 8, 0.19f, -10, 0.35f, 0);
                p[LegFront].Rot = K(t, 0, 0, 0.11f, 4, 0.19f, 20, 0.35f, 0);
                p[LegBack].Rot = K(t, 0, 0, 0.11f, -6, 0.19f, -14, 0.35f, 0);
                p[Cape].Rot = K(t, 0, 0, 0.11f, 8, 0.19f, -22, 0.35f, 0);
                Fan(p, K(t, 0, 0, 0.11f, 10, 0.19f, -10, 0.35f, 0), K(t, 0, 0, 0.11f, 8, 0.19f, -4, 0.35f, 0));
            }),
        };

        public static readonly AnimationClip Die = Clip("Die", 1.2f, false, (t, p) =>
        {
            // falls on its back and fades
            p[Body].Rot = K(t, 0, 0, 0.15f, -8, 0.7f, 78);
            // Lowers the hip from 104 to 32 pixels as the body turns onto its back. The legs
            // aren't its children, so they get their own drop of 30 pixels below.
            p[Body].Dy = K(t, 0, 0, 0.15f, 4, 0.7f, -72);
            p[Body].Dx = K(t, 0, 0, 0.7f, -30);
            p[Head].Rot = K(t, 0, 0, 0.7f, 18);
            p[ArmFront].Rot = K(t, 0, 0, 0.4f, 60, 0.8f, 150);
            p[ArmBack].Rot = K(t, 0, 0, 0.4f, 40, 0.8f, 120);
            p[LegFront].Rot = K(t, 0, 0, 0.7f, 60);
            p[LegBack].Rot = K(t, 0, 0, 0.7f, 40);
            p[LegFront].Dy = K(t, 0, 0, 0.7f, -30);
            p[LegBack].Dy = K(t, 0, 0, 0.7f, -30);
            p[Cape].Rot = K(t, 0, 0, 0.7f, 40);
            p[Shadow].Sx = K(t, 0, 1, 0.7f, 1.4f);
            for (var i = 0; i < WeaponSlots; i++)
            {
                p[W0 + i].Dy = K(t, 0, 0, 0.8f, -140);
                // Final turns run from -50 to 30 degrees in steps of 20, so the falling weapons
                // scatter.
                p[W0 + i].Rot = K(t, 0, 0, 0.8f, -50 + i * 20);
            }
            // Stays opaque until 0.6 and fades out by 1.2; at 0.9 the alpha is 0.5.
            return K(t, 0, 1, 0.6f, 1, 1.2f, 0);
        });

        private static void Fan(PartPose[] p, float rot, float dy)
        {
            for (var i = 0; i < WeaponSlots; i++)
            {
                // Later slots turn further, each about its own point: a turn of 8 gives 8 degrees
                // to slot 1 and 12.8 to slot 5.
                p[W0 + i].Rot = rot * (1 + 0.15f * i);
                p[W0 + i].Dy = dy;
            }
        }

        /// <summary>
        /// Wraps a pose function that has no alpha of its own and keeps the figure opaque. The end
        /// event falls at 0.34 seconds, just inside the clip.
        /// </summary>
        private static AnimationClip Attack(string name, Action<float, PartPose[]> at)
            => Clip(name, AttackLength, false, (t, p) =>
            {
                at(t, p);
                return 1f;
            }).WithEvent(AttackLength - 0.01f, AttackEndEvent);
    }
}
