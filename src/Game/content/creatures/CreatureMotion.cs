/*
 * Builds the clips that pose a creature over time. Each factory method reads tuning from the
 * design and returns a clip whose bind step resolves the parts of one copy through CreaturePose
 * and yields a sampling function. On a sample, that function starts from PoseParams.Rest, fills in
 * what the clip moves as a function of time alone, and passes the result to the bound poser. No
 * pose is carried between samples, so fields left alone return to rest. Key and Smooth supply the
 * easing.
 */
namespace Vexaldin.Game.Content;

/// <summary>
/// The procedural clips of creatures. Idle loops and starts from the neutral pose; Damage, Attack and Skill end
/// on it, so switching between them does not jump. Lengths are the ones the battle waits for.
/// </summary>
internal static class CreatureMotion
{
    public const float DamageLength = 0.3f;
    public const float BossDamageLength = 0.4f;
    public const float DieLength = 0.6f;
    /// <summary>
    /// This and SkillLength must equal the last entry of the times array in their clip; a shorter
    /// clip would be cut off before the pose is back at rest.
    /// </summary>
    public const float AttackLength = 0.75f;
    public const float SkillLength = 0.9f;
    public const string DieEndEvent = "OnDieEnd";

    private static readonly Color HitRed = new(1f, 0.3f, 0.28f);

    public static AnimationClip Idle(CreatureDesign d, CreaturePose pose, bool moveFigure)
    {
        var m = d.Motion;
        var period = m.Period;
        // A whole number of wing beats per period puts the wings back at their starting angle when
        // the loop restarts. A FlapSpeed of 2.4 becomes 2 beats, and anything below 1 becomes 1.
        var flap = MathF.Max(1, MathF.Round(m.FlapSpeed));
        return new AnimationClip("Idle", period, loop: true, bind: root =>
        {
            var apply = pose.Bind(root, moveFigure, true);
            return t => apply(IdlePose(m, period, flap, t));
        }) { DefaultPlayCount = 0, OnlyDrawn = true };
    }

    private static PoseParams IdlePose(MotionSpec m, float period, float flap, float t)
    {
        var w = MathF.Tau / period;
        var s = MathF.Sin(w * t);
        var p = PoseParams.Rest;
        p.Breath = s;
        p.RigY = m.Float * s;
        p.RigSy = 1 + m.Squash * s;
        // Width moves against height, which reads as a body keeping its volume: with Squash 0.02
        // the peak is 1.02 high and 0.988 wide.
        p.RigSx = 1 - m.Squash * 0.6f * s;
        p.HeadRot = m.Head * s;
        p.Swing = m.Swing * s;
        p.Arm = m.Swing * 0.6f * s;
        p.Tail = m.Tail * MathF.Sin(w * t);
        p.Wing = m.Flap * MathF.Sin(w * t * flap);
        p.FloatPhase = w * t;
        var blinkAt = m.BlinkAt * period;
        // Distance from the blink's midpoint in units of 0.07 s, so the lids close and reopen
        // within 0.14 s. With period 1.8 and BlinkAt 0.55 the eyes are fully shut at 0.99 s.
        var bt = (t - blinkAt) / 0.07f;
        p.Blink = bt is > -1 and < 1 ? 1 - MathF.Abs(bt) : 0;
        return p;
    }

    public static AnimationClip Damage(CreatureDesign d, CreaturePose pose, bool moveFigure, float length)
    {
        var m = d.Motion;
        // Rig offsets are not multiplied by WorldScale later, so the recoil is sized by height
        // here: a creature 3 units tall is pushed 0.14 units, one of 6 units 0.28.
        var size = d.Height / 3f;
        return new AnimationClip("Damage", length, loop: false, bind: root =>
        {
            var apply = pose.Bind(root, moveFigure, true);
            return t =>
            {
                var k = Math.Clamp(t / length, 0, 1);
                // The recoil snaps to full strength in the first 12% of the clip and eases back
                // over the rest. At length 0.3 the peak falls at 0.036 s; at k = 1 the value is 0,
                // which leaves the rest pose.
                var e = k < 0.12f ? k / 0.12f : Smooth(1 - (k - 0.12f) / 0.88f);
                var p = PoseParams.Rest;
                p.RigX = 0.14f * size * e;
                p.RigRot = -7f * e;
                p.RigSx = 1 + 0.07f * e;
                p.RigSy = 1 - 0.08f * e;
                p.HeadRot = -10f * e;
                p.Blink = Math.Clamp(e * 2.5f, 0, 1);
                p.Wing = -m.Flap * 1.6f * e;
                p.Tail = m.Tail * 1.5f * e;
                // Two red pulses with a dip between them, then a linear fade that reaches zero at
                // k = 0.82, before the clip ends, so no red is left for the next clip.
                var flash = k < 0.1f ? 1f : k < 0.2f ? 0.3f : k < 0.32f ? 0.85f : MathF.Max(0, 0.85f * (1 - (k - 0.32f) / 0.5f));
                p.Tint = Color.Lerp(Color.White, HitRed, flash);
                apply(p);
            };
        }) { OnlyDrawn = true };
    }

    // not only drawn: the fall also stops a boss's skeleton
    public static AnimationClip Die(CreatureDesign d, CreaturePose pose)
    {
        var m = d.Motion;
        var clip = new AnimationClip("Die", DieLength, loop: false, bind: root =>
        {
            // The figure is moved even for a boss, whose other clips leave it alone: the collapse
            // sits one level above the rig they pose.
            var apply = pose.Bind(root, true, true);
            // a boss's skeleton would keep posing the rig over the fall; the dying body belongs to this clip
            var skeleton = root.GetComponent<SkeletonAnimation>();
            return t =>
            {
                // Checked on each sample and not at bind time, because binding alone must not stop
                // a boss that is still alive. Ordinary enemies have no skeleton and skip this.
                if (skeleton is { Enabled: true })
                {
                    skeleton.Enabled = false;
                }
                var k = Math.Clamp(t / DieLength, 0, 1);
                // The collapse waits for the first 12% of the clip, about 0.07 s, so the hit flash
                // shows on an upright body.
                var fall = Smooth(Math.Clamp((k - 0.12f) / 0.88f, 0, 1));
                var p = PoseParams.Rest;
                var flash = k < 0.08f ? 1f : k < 0.16f ? 0.4f : k < 0.24f ? 1f : MathF.Max(0, 1 - (k - 0.24f) / 0.3f);
                p.Tint = Color.Lerp(Color.White, HitRed, flash);
                // Fading starts at a quarter of the clip, 0.15 s in, and reaches full transparency
                // exactly at the end.
                p.Alpha = 1 - Smooth(Math.Clamp((k - 0.25f) / 0.75f, 0, 1));
                p.FigSy = 1 - 0.55f * fall;
                p.FigSx = 1 + 0.18f * fall;
                p.FigRot = -9f * fall;
                p.RigY = m.Float * -0.5f * fall;
                p.Blink = 1;
                p.HeadRot = 14f * fall;
                p.Wing = -m.Flap * 2.2f * fall;
                p.Tail = -m.Tail * fall;
                p.Jaw = 0.5f * fall;
                apply(p);
            };
        });
        // Placed at the very end, when alpha has reached 0, so whatever answers the event acts on
        // a body that is no longer visible.
        clip.WithEvent(DieLength, DieEndEvent);
        return clip;
    }

    public static AnimationClip Attack(CreatureDesign d, CreaturePose pose)
    {
        var m = d.Motion;
        var size = d.Height / 4.5f;
        // Key times in seconds, shared by the curves below: wind-up until 0.3, strike at 0.42,
        // follow-through at 0.55, rest at 0.75. Each curve needs one value per time, and its last
        // value must be the rest value.
        float[] times = { 0, 0.3f, 0.42f, 0.55f, 0.75f };
        return new AnimationClip("Attack", AttackLength, loop: false, bind: root =>
        {
            var apply = pose.Bind(root, false, true);
            return t =>
            {
                var p = PoseParams.Rest;
                // Draws back to the right, then lunges left. At t = 0.36, halfway between the 0.2
                // and -0.6 keys, the offset is -0.2 times size.
                p.RigX = Key(t, times, 0, 0.2f, -0.6f, -0.45f, 0) * size;
                p.RigRot = Key(t, times, 0, -6, 9, 6, 0);
                p.HeadRot = Key(t, times, 0, -10, 14, 8, 0);
                p.Arm = Key(t, times, 0, -45, 40, 20, 0);
                p.Jaw = Key(t, times, 0, 0.2f, 1, 0.6f, 0);
                p.Wing = Key(t, times, 0, 14, -16, -6, 0);
                p.Tail = Key(t, times, 0, 12, -14, -6, 0);
                p.Swing = Key(t, times, 0, -6, 8, 4, 0);
                p.RigY = Key(t, times, 0, 0.04f, -0.02f, 0, 0) * size;
                apply(p);
            };
        }) { DefaultPlayCount = 1, OnlyDrawn = true };
    }

    public static AnimationClip Skill(CreatureDesign d, CreaturePose pose)
    {
        var size = d.Height / 4.5f;
        float[] times = { 0, 0.22f, 0.4f, 0.7f, 0.9f };
        return new AnimationClip("Skill", SkillLength, loop: false, bind: root =>
        {
            var apply = pose.Bind(root, false, true);
            return t =>
            {
                var p = PoseParams.Rest;
                // Scale curves begin and end at 1, not 0, since 1 is their rest value. The body
                // crouches to 0.9, stretches to 1.1, and holds near that until 0.7 s.
                p.RigSy = Key(t, times, 1, 0.9f, 1.1f, 1.08f, 1);
                p.RigSx = Key(t, times, 1, 1.06f, 0.95f, 0.96f, 1);
                p.RigRot = Key(t, times, 0, 2, -6, -5, 0);
                p.HeadRot = Key(t, times, 0, 6, -16, -14, 0);
                p.Jaw = Key(t, times, 0, 0, 1, 1, 0);
                p.Arm = Key(t, times, 0, 12, -60, -55, 0);
                p.Wing = Key(t, times, 0, -8, 26, 22, 0);
                p.Tail = Key(t, times, 0, -6, 16, 12, 0);
                p.Breath = Key(t, times, 0, -1, 1, 1, 0);
                // A fast tremble of about 14 shakes a second, limited to the held pose between the
                // third and fourth keys.
                if (t is > 0.4f and < 0.7f)
                {
                    p.RigX = 0.025f * size * MathF.Sin(t * 90f);
                }
                apply(p);
            };
        }) { DefaultPlayCount = 1, OnlyDrawn = true };
    }

    /// <summary>Eased piecewise curve through the values at the times.</summary>
    public static float Key(float t, ReadOnlySpan<float> times, params ReadOnlySpan<float> values)
    {
        // Times must be non-empty and ascending, with at least as many values. Before the first
        // time the curve holds its first value, and after the last time its last.
        if (t <= times[0])
        {
            return values[0];
        }
        for (var i = 1; i < times.Length; i++)
        {
            if (t <= times[i])
            {
                // Cannot divide by zero: t is already known to be greater than the previous time
                // and no greater than this one. Two equal times therefore act as a step.
                var k = (t - times[i - 1]) / (times[i] - times[i - 1]);
                return values[i - 1] + (values[i] - values[i - 1]) * Smooth(k);
            }
        }
        return values[^1];
    }

    /// <summary>
    /// <see cref="Key(float, ReadOnlySpan{float}, ReadOnlySpan{float})"/> through five values: a span of constants
    /// made at each call costs unoptimised code (debug builds, a method's first tier) an allocation every frame.
    /// </summary>
    public static float Key(float t, ReadOnlySpan<float> times, float v0, float v1, float v2, float v3, float v4)
    {
        Span<float> values = stackalloc float[5];
        values[0] = v0;
        values[1] = v1;
        values[2] = v2;
        values[3] = v3;
        values[4] = v4;
        return Key(t, times, values);
    }

    public static float Smooth(float k)
    {
        // Clamping lets callers pass progress outside 0 to 1. The curve is flat at both ends, so
        // motion starts and stops gently: 0.25 gives about 0.16, 0.5 gives 0.5.
        k = Math.Clamp(k, 0, 1);
        return k * k * (3 - 2 * k);
    }
}
