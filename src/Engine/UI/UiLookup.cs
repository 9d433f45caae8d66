using System.Globalization;
using System.Numerics;
using System.Text;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.UI;

/// <summary>One active UI element as a script or a review sees it.</summary>
/// <param name="Path">Names from the scene root, separated by '/'.</param>
/// <param name="Kind">"input", "list", "button", "text" or "image".</param>
/// <param name="Rect">The element's rectangle in the 1280 x 720 reference frame.</param>
/// <param name="TakesClicks">A press at the centre of its visible part reaches this element's own handler.</param>
/// <param name="Text">Its text: a text element's, an input field's, or a button's caption (images have none).</param>
public readonly record struct UiElementInfo(string Path, string Kind, RectF Rect, bool TakesClicks, string Text);

/// <summary>
/// Finds UI elements by scene path and lists the active ones, for input scripts (<c>click-on</c>,
/// <c>dump-ui</c>) and tests. Reads the scene and the layout; changes nothing.
/// </summary>
public static class UiLookup
{
    /// <summary>
    /// The active UI element at <paramref name="path"/> (names from a scene root separated by '/'). Where several
    /// siblings share a name the first active one that leads to a match is taken. Null when there is none.
    /// </summary>
    public static SceneObject? FindActive(Scene scene, string path)
    {
        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (names.Length == 0)
        {
            return null;
        }
        foreach (var root in scene.Roots)
        {
            if (Match(root, names, 0) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? Match(SceneObject o, string[] names, int i)
    {
        if (o.Name != names[i] || !o.ActiveInHierarchy || o.IsDestroyed)
        {
            return null;
        }
        if (i == names.Length - 1)
        {
            return IsUiElement(o) ? o : null;
        }
        var kids = o.Children;
        for (var k = 0; k < kids.Count; k++)
        {
            if (Match(kids[k], names, i + 1) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The object's names from its scene root, separated by '/'.</summary>
    public static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (var p = o; p is not null; p = p.Parent)
        {
            parts.Add(p.Name);
        }
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>The part of the element's rectangle that its enclosing masks leave visible (may be empty).</summary>
    public static RectF VisibleRect(SceneObject o)
    {
        var r = UILayout.ScreenRect(o);
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
            {
                r = RectMask.Intersect(r, UILayout.ScreenRect(p));
            }
        }
        return r;
    }

    /// <summary>Where a click on the element lands: the centre of its visible part, or null when none of it shows.</summary>
    public static Vector2? ClickPoint(SceneObject o)
    {
        var r = RectMask.Intersect(VisibleRect(o), Canvas.ReferenceRect);
        if (r.width <= 0 || r.height <= 0)
        {
            return null;
        }
        return new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    /// <summary>Every active UI element of the scene in hierarchy order.</summary>
    public static List<UiElementInfo> Collect(Scene scene)
    {
        var list = new List<UiElementInfo>();
        foreach (var root in scene.Roots)
        {
            Visit(root, list);
        }
        return list;
    }

    private static void Visit(SceneObject o, List<UiElementInfo> list)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return;
        }
        if (KindOf(o) is { } kind)
        {
            list.Add(new UiElementInfo(PathOf(o), kind, UILayout.ScreenRect(o), TakesClicks(o), TextOf(o, kind)));
        }
        var kids = o.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            Visit(kids[i], list);
        }
    }

    /// <summary>The dump's text form: a header line, then one tab-separated line per element.</summary>
    public static string Format(IEnumerable<UiElementInfo> elements)
    {
        var sb = new StringBuilder();
        sb.Append("# path\tkind\tx\ty\twidth\theight\tclicks\ttext\n");
        foreach (var e in elements)
        {
            sb.Append(e.Path).Append('\t').Append(e.Kind).Append('\t')
                .Append(Number(e.Rect.x)).Append('\t').Append(Number(e.Rect.y)).Append('\t')
                .Append(Number(e.Rect.width)).Append('\t').Append(Number(e.Rect.height)).Append('\t')
                .Append(e.TakesClicks ? "yes" : "no").Append('\t')
                .Append(e.Text.Replace("\\", "\\\\").Replace("\r", "").Replace("\n", "\\n").Replace('\t', ' '))
                .Append('\n');
        }
        return sb.ToString();
    }

    private static string Number(float v) => MathF.Round(v, 1).ToString("0.#", CultureInfo.InvariantCulture);

    private static bool IsUiElement(SceneObject o) => o.GetComponent<RectTransform>() is not null || KindOf(o) is not null;

    private static string? KindOf(SceneObject o)
    {
        string? kind = null;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            var k = c switch
            {
                UIInputField => "input",
                RecyclingList => "list",
                IPointerClickHandler => "button",
                UIText => "text",
                UIImage => "image",
                _ => null,
            };
            if (k is not null && (kind is null || Rank(k) < Rank(kind)))
            {
                kind = k;
            }
        }
        return kind;
    }

    private static int Rank(string kind) => kind switch
    {
        "input" => 0,
        "list" => 1,
        "button" => 2,
        "text" => 3,
        _ => 4,
    };

    private static bool TakesClicks(SceneObject o)
    {
        if (EventSystem.Of(o.Scene) is not { } events || ClickPoint(o) is not { } at)
        {
            return false;
        }
        var hit = events.Raycast(at);
        return hit is not null
            && (EventSystem.FindHandler<IPointerClickHandler>(hit) == o
                || EventSystem.FindHandler<ISelectHandler>(hit) == o
                || EventSystem.FindHandler<IPointerDownHandler>(hit) == o);
    }

    private static string TextOf(SceneObject o, string kind)
    {
        switch (kind)
        {
            case "text":
                return o.GetComponent<UIText>()?.text ?? "";
            case "input":
                return o.GetComponent<UIInputField>()?.text ?? "";
            case "button":
                foreach (var t in o.GetComponentsInChildren<UIText>())
                {
                    if (t.IsActiveAndEnabled && t.text.Length > 0)
                    {
                        return t.text;
                    }
                }
                return "";
            default:
                return "";
        }
    }
}
