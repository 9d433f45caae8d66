/*
 * Turns a small set of pose numbers into transforms and colours for a creature's parts. The
 * constructor copies rest values and scene paths out of the design; Bind then looks up the objects
 * under one root and returns a function that clips call with a filled PoseParams. Each call writes
 * rest value plus offset, never current value plus offset, so nothing drifts. The rest values are
 * shared by every bound copy, while the looked-up objects belong to a single Bind call.
 */
namespace Vexaldin.Game.Content;

/// <summary>The few numbers every creature clip produces; <see cref="CreaturePose"/> turns them into transforms.</summary>
internal struct PoseParams
{
    /// <summary>
    /// Rig offsets apply in the figure's space and are not multiplied by WorldScale, unlike the
    /// part offsets, which sit under the scaled rig.
    /// </summary>
    public float RigX, RigY, RigRot, RigSx, RigSy;
    public float Breath;
    public float HeadRot, HeadX, HeadY;
    public float Swing;
    public float Arm;
    public float Tail;
    public float Wing;
    /// <summary>
    /// 0 is open and 1 is shut; Jaw below runs from 0 at rest to 1 fully open. Both are clamped
    /// when applied.
    /// </summary>
    public float Blink;
    public float Jaw;
    public float FloatPhase;
    public Color Tint;
    public float Alpha;
    // the dying fall, on the figure above the rig
    public float FigY, FigRot, FigSx, FigSy;

    /// <summary>
    /// Clips must start from this and not from a default struct, whose zero scales and zero alpha
    /// would collapse and hide the creature.
    /// </summary>
    public static PoseParams Rest => new() { RigSx = 1, RigSy = 1, FigSx = 1, FigSy = 1, Tint = Color.White, Alpha = 1 };
}

/// <summary>
/// Binds a creature's parts once per animated copy and poses them from rest values captured from its design,
/// so every clip sets every property and any clip can follow any other.
/// </summary>
internal sealed class CreaturePose
{
    /// <summary>
    /// Path is the chain of part names below the rig, as PathOf gives it, and must match the
    /// parenting done in CreatureRig.Build or the part will not be found.
    /// </summary>
    private readonly record struct PartRest(string Path, PartRole Role, Vector2 Pos, float Rot, Vector2 Scale, Color Tint, float Side, float Amp);

    private readonly PartRest[] parts;
    private readonly float bob;
    private readonly float scale;

    public CreaturePose(CreatureDesign design)
    {
        bob = design.Motion.Bob;
        scale = design.WorldScale;
        parts = design.Parts.Select(p => new PartRest(
            design.PathOf(p), p.Role, p.Pos, p.Rotation, p.Scale, p.Tint, p.Side, p.Amp)).ToArray();
    }

    /// <summary>Resolves the objects under one creature root and returns the poser for them.</summary>
    public Action<PoseParams> Bind(SceneObject root, bool moveFigure, bool moveRig)
    {
        var figure = root.FindChild(CreatureRig.FigureName);
        var rig = figure?.FindChild(CreatureRig.RigName);
        var shadow = root.FindChild(CreatureRig.ShadowName)?.GetComponent<SpriteRenderer>();
        // Both arrays run parallel to parts, so one index reaches the rest values, object and
        // renderer of the same part. Parts that are not found stay null and are skipped.
        var objs = new SceneObject?[parts.Length];
        var rends = new SpriteRenderer?[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            objs[i] = rig?.Find(parts[i].Path);
            rends[i] = objs[i]?.GetComponent<SpriteRenderer>();
        }
        // Captured once, so each frame's fade is computed from the same starting alpha and does
        // not compound.
        var shadowTint = shadow?.color ?? Color.White;
        return p =>
        {
            if (moveFigure && figure is not null)
            {
                figure.LocalPosition = new Vector3(0, p.FigY, 0);
                figure.LocalRotation = p.FigRot;
                figure.LocalScale = new Vector3(p.FigSx, p.FigSy, 1);
            }
            if (shadow is not null)
            {
                // the shadow shrinks as a flyer rises
                var lift = MathF.Max(0, p.RigY) * 0.5f;
                // Only opacity changes, not size. A rise of 0.4 gives a lift of 0.2 and leaves 80%
                // of the alpha; dips below the ground line count as no lift.
                shadow.color = shadowTint.WithAlpha(shadowTint.a * p.Alpha * (1 - lift));
            }
            if (!moveRig || rig is null)
            {
                ApplyTint(rends, p);
                return;
            }
            rig.LocalPosition = new Vector3(p.RigX, p.RigY, 0);
            rig.LocalRotation = p.RigRot;
            // The scale is assigned outright, so WorldScale has to be multiplied in again; without
            // it the creature would jump to its size in design units.
            rig.LocalScale = new Vector3(p.RigSx * this.scale, p.RigSy * this.scale, 1);
            for (var i = 0; i < parts.Length; i++)
            {
                var o = objs[i];
                if (o is null)
                {
                    continue;
                }
                ref readonly var r = ref parts[i];
                var pos = r.Pos;
                var rot = r.Rot;
                var scale = r.Scale;
                switch (r.Role)
                {
                    case PartRole.Torso:
                        pos.Y += bob * p.Breath * 0.5f * r.Amp;
                        // A full breath at Amp 1 makes the torso 2.5% taller and 1.2% narrower.
                        // Parts parented to it are carried along.
                        scale = new Vector2(scale.X * (1 - 0.012f * p.Breath * r.Amp), scale.Y * (1 + 0.025f * p.Breath * r.Amp));
                        break;
                    case PartRole.Head:
                        pos += new Vector2(p.HeadX, p.HeadY + bob * p.Breath * 0.35f) * r.Amp;
                        rot += p.HeadRot * r.Amp;
                        break;
                    case PartRole.Eyes:
                        // A full blink keeps 12% of the height, so a thin line remains where the
                        // eye was.
                        scale = new Vector2(scale.X, scale.Y * (1 - 0.88f * Math.Clamp(p.Blink, 0, 1)));
                        break;
                    // Jaw moves the height from its rest scale towards 1, the size it was drawn
                    // at: resting at 0.2, a Jaw of 0.5 at Amp 1 gives 0.6.
                    case PartRole.Mouth:
                        // drawn wide open, resting nearly shut
                        scale = new Vector2(scale.X, scale.Y + (1 - scale.Y) * Math.Clamp(p.Jaw * r.Amp, 0, 1));
                        break;
                    case PartRole.Leg:
                        rot += p.Swing * r.Side * r.Amp;
                        break;
                    case PartRole.Arm:
                        // Side affects only the walking swing, so arms with opposite sides sway
                        // apart but are raised together by Arm.
                        rot += (p.Arm + p.Swing * 0.6f * r.Side) * r.Amp;
                        pos.Y += bob * p.Breath * 0.4f;
                        break;
                    case PartRole.Tail:
                        rot += p.Tail * r.Amp;
                        break;
                    case PartRole.Wing:
                        rot += p.Wing * r.Side * r.Amp;
                        break;
                    case PartRole.Float:
                        // Here Side is a phase offset in radians, not a sign, which keeps floating
                        // parts with different values out of step.
                        pos.Y += MathF.Sin(p.FloatPhase + r.Side) * 0.06f * r.Amp;
                        rot += MathF.Sin(p.FloatPhase * 0.5f + r.Side) * 4f * r.Amp;
                        break;
                }
                o.LocalPosition = new Vector3(pos, 0);
                o.LocalRotation = rot;
                o.LocalScale = new Vector3(scale, 1);
            }
            ApplyTint(rends, p);
        };

        void ApplyTint(SpriteRenderer?[] rs, PoseParams p)
        {
            for (var i = 0; i < rs.Length; i++)
            {
                if (rs[i] is { } sr)
                {
                    // Multiplying by the rest tint keeps far limbs darker than near ones during a
                    // red flash, and fading scales the part's own alpha.
                    var t = parts[i].Tint * p.Tint;
                    sr.color = t.WithAlpha(t.a * p.Alpha);
                }
            }
        }
    }
}
