/*
 * Builds the scene tree of one creature from its design, with all part sprites rendered in a
 * single call that also covers the ground shadow. Under the root, the shadow, the figure and the
 * centre are siblings; the parts hang below the rig inside the figure, nested by their parent
 * names. The rig carries the scale from design units to world units, so whatever sits outside it
 * has to apply that scale itself. Bosses and ordinary creatures share this tree and differ only in
 * which animators are attached at the end.
 */
using SkiaSharp;
using Vexaldin.Game.Battle;

namespace Vexaldin.Game.Content;

/// <summary>
/// Turns a <see cref="CreatureDesign"/> into a template: root (sorting group in "Character") with "Shadow",
/// "Figure"/"Rig"/parts and "Center", the monster component and the animators.
/// </summary>
internal static class CreatureRig
{
    public const string FigureName = "Figure";
    public const string RigName = "Rig";
    public const string ShadowName = "Shadow";
    public const string CenterName = "Center";

    /// <summary>The soft ground shadow under the feet, drawn at a quarter of the creature's density.</summary>
    public static PartDef ShadowPart(CreatureDesign d)
    {
        var shadowW = d.ShadowWidth;
        // The bounds must enclose the squashed circle drawn below: for a width of 1.6 the radius
        // is 0.8, and 0.8 * 0.18 = 0.144, the same as 1.6 * 0.09. Change the two factors together.
        return new PartDef(ShadowName, PartRole.Static, Vector2.Zero, -100,
            new SKRect(-shadowW / 2, -shadowW * 0.09f, shadowW / 2, shadowW * 0.09f), ink =>
            {
                using var paint = new SKPaint { IsAntialias = true };
                using var shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), shadowW / 2,
                    new[] { new SKColor(10, 5, 20, 150), new SKColor(10, 5, 20, 110), new SKColor(10, 5, 20, 0) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
                paint.Shader = shader;
                ink.Canvas.Save();
                ink.Canvas.Scale(1, 0.18f);
                ink.Canvas.DrawCircle(0, 0, shadowW / 2, paint);
                ink.Canvas.Restore();
            }) { Resolution = 0.25f };
    }

    public static SceneObject Build(CreatureDesign d, string rootName, int idx, string displayName)
    {
        var shadowPart = ShadowPart(d);
        // A copy, so the shadow gets a sprite without joining the design's parts, which the loops
        // below hang under the rig.
        var all = new List<PartDef>(d.Parts) { shadowPart };
        // Sprites are keyed by part name, so names must be unique within a design and none may
        // equal the shadow's.
        var sprites = PartSheet.Render(all, d.Ppu, d.Name);

        var root = new SceneObject(rootName);
        root.AddComponent<SortingGroup>().sortingLayerName = "Character";

        var shadow = new SceneObject(ShadowName);
        shadow.SetParent(root);
        // The shadow is not under the rig, so it repeats the rig's scale.
        shadow.LocalScale = new Vector3(d.WorldScale, d.WorldScale, 1);
        var sr = shadow.AddComponent<SpriteRenderer>();
        sr.sprite = sprites[ShadowName];
        sr.sortingLayerName = "Character";
        sr.sortingOrder = -100;

        var figure = new SceneObject(FigureName);
        figure.SetParent(root);
        var rig = new SceneObject(RigName);
        rig.SetParent(figure);
        rig.LocalScale = new Vector3(d.WorldScale, d.WorldScale, 1);

        var objects = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var p in d.Parts)
        {
            var o = new SceneObject(p.Name)
            {
                LocalPosition = new Vector3(p.Pos, 0),
                LocalRotation = p.Rotation,
                LocalScale = new Vector3(p.Scale, 1),
            };
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = sprites[p.Name];
            r.sortingLayerName = "Character";
            r.sortingOrder = p.Order;
            r.color = p.Tint;
            objects[p.Name] = o;
        }
        // Parenting waits for a second pass because a part may be listed before its parent. A
        // parent name that matches no part throws here.
        foreach (var p in d.Parts)
        {
            objects[p.Name].SetParent(p.Parent is { } parent ? objects[parent] : rig);
        }

        var center = new SceneObject(CenterName);
        center.SetParent(root);
        // Converted by hand from design units, as this hangs from the unscaled root: a centre 1.5
        // up at scale 0.8 lands at 1.2.
        center.LocalPosition = new Vector3(d.Center * d.WorldScale, 0);

        var enemy = root.AddComponent<EnemyBehaviour>();
        enemy.idx = idx;
        enemy.displayName = displayName;
        enemy.centerTrans = center;

        var pose = new CreaturePose(d);
        if (d.Boss)
        {
            var skeleton = root.AddComponent<SkeletonAnimation>();
            skeleton.AddAnimation(CreatureMotion.Idle(d, pose, false));
            skeleton.AddAnimation(CreatureMotion.Damage(d, pose, false, CreatureMotion.BossDamageLength));
            skeleton.AddAnimation(CreatureMotion.Attack(d, pose));
            skeleton.AddAnimation(CreatureMotion.Skill(d, pose));
            skeleton.defaultAnimation = "Idle";
            enemy.bossAnim = skeleton;
            // only the death lives here, and nothing plays before it is asked for
            var dying = root.AddComponent<StateAnimator>();
            dying.AddState("Die", CreatureMotion.Die(d, pose));
            enemy.anim = dying;
        }
        else
        {
            var animator = root.AddComponent<StateAnimator>();
            animator.AddState("Idle", CreatureMotion.Idle(d, pose, true));
            animator.AddState("Damage", CreatureMotion.Damage(d, pose, true, CreatureMotion.DamageLength), "Idle");
            animator.AddState("Die", CreatureMotion.Die(d, pose));
            animator.defaultState = "Idle";
            enemy.anim = animator;
        }
        return root;
    }
}
