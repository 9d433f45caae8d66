using System.Globalization;
using Vexaldin.Game.Battle;

namespace Vexaldin.Game.Content;

/// <summary>
/// Weapon templates "Weapons/{n}": a root named with the grade carrying the animator and the flight data, and a
/// first child "Sprite" with the picture.
/// </summary>
internal static class WeaponTemplates
{
    public const string Prefix = "Weapons/";

    /// <summary>The held weapon's rest pose; the copy in flight stays in it too, so it touches nothing the flight sets.</summary>
    public static readonly AnimationClip Idle = new("Idle", 1f, loop: true, bind: root =>
    {
        var sr = root.GetChild(0).GetComponent<SpriteRenderer>();
        return _ =>
        {
            root.LocalScale = Vector3.One;
            SetAlpha(sr, 1f);
        };
    });

    /// <summary>
    /// Shrinks and fades out in 0.2 s, stays hidden while a thrown copy would be in the air, then pops back and
    /// returns to "Idle" (a copy that plays it is destroyed while hidden).
    /// </summary>
    public static readonly AnimationClip Inactive = new("Inactive", 0.46f, loop: false, bind: root =>
    {
        var sr = root.GetChild(0).GetComponent<SpriteRenderer>();
        return t =>
        {
            float k;
            if (t < 0.2f)
            {
                var u = t / 0.2f;
                k = 1f - u * u;
            }
            else if (t < 0.32f)
            {
                k = 0f;
            }
            else
            {
                var u = Math.Min(1f, (t - 0.32f) / 0.14f);
                // back-out easing: a small overshoot as it comes back
                const float c1 = 1.70158f;
                var v = u - 1f;
                k = Math.Max(0f, 1f + (c1 + 1f) * v * v * v + c1 * v * v);
            }
            root.LocalScale = new Vector3(k, k, 1f);
            SetAlpha(sr, Math.Min(1f, k));
        };
    });

    private static void SetAlpha(SpriteRenderer? sr, float a)
    {
        if (sr is not null)
        {
            sr.color = sr.color with { a = a };
        }
    }

    /// <summary>The grade of a path "Weapons/{n}" with n written plainly (no sign, no leading zero), or 0.</summary>
    public static int GradeOf(string path)
    {
        if (!path.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return 0;
        }
        var text = path[Prefix.Length..];
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            || n < 1 || n > WeaponLook.MaxGrade || n.ToString(CultureInfo.InvariantCulture) != text)
        {
            return 0;
        }
        return n;
    }

    public static SceneObject? Build(string path)
    {
        var grade = GradeOf(path);
        return grade == 0 ? null : Build(grade);
    }

    public static SceneObject Build(int grade)
    {
        var name = grade.ToString(CultureInfo.InvariantCulture);
        var root = new SceneObject(name);
        var spriteObj = new SceneObject("Sprite");
        spriteObj.SetParent(root);
        var texture = WeaponArt.Paint(grade);
        var sr = spriteObj.AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite(texture, pivot: new Vector2(0.5f, 0.5f), pixelsPerUnit: WeaponArt.PixelsPerUnit, name: Prefix + name);
        sr.sortingLayerName = "Character";
        var anim = root.AddComponent<StateAnimator>();
        anim.AddState("Idle", Idle);
        anim.AddState("Inactive", Inactive, next: "Idle");
        anim.defaultState = "Idle";
        root.AddComponent<WeaponBehavior>();
        return root;
    }

    public static IEnumerable<string> List(string folder)
    {
        for (var i = 1; i <= WeaponLook.MaxGrade; i++)
        {
            yield return Prefix + i.ToString(CultureInfo.InvariantCulture);
        }
    }
}
