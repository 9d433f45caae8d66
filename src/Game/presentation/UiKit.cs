namespace Vexaldin.Game.Presentation;

/// <summary>
/// Small builders for the scene description: an object with a rectangle, an image, a text, a button with a
/// caption, an input field, a scroll list. Each returns what the caller usually wires next; place the object
/// with <see cref="Rect"/> (anchors and pivot from the top-left, y down).
/// </summary>
public static class UiKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = Vector2.Zero;
    public static readonly Vector2 TopRight = new(1f, 0f);

    /// <summary>The object's rectangle (added when missing).</summary>
    public static RectTransform Rect(this SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();

    /// <summary>An empty object stretched over its parent.</summary>
    public static SceneObject Node(Scene scene, SceneObject parent, string name, float inset = 0)
    {
        var o = scene.Create(name, parent);
        o.AddComponent<RectTransform>().Stretch(inset);
        return o;
    }

    /// <summary>An object of a fixed size at an anchor of its parent (the pivot on the anchor).</summary>
    public static SceneObject Box(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = scene.Create(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        return o;
    }

    public static UIImage Image(SceneObject o, Sprite? sprite, Color color, ImageType type = ImageType.Sliced)
    {
        var img = o.AddComponent<UIImage>();
        img.sprite = sprite;
        img.color = color;
        img.type = sprite is not null && !sprite.Border.IsZero ? type : ImageType.Simple;
        img.borderScale = UiSkin.BorderScaleOf(sprite);
        return img;
    }

    public static UIText Text(SceneObject o, string text, float size, Color color, TextAlign align = TextAlign.MiddleCenter, float outline = 0)
    {
        var t = o.AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        t.outline = outline;
        return t;
    }

    /// <summary>A text element filling a new child (or a box when a size is given).</summary>
    public static UIText Label(Scene scene, SceneObject parent, string name, string text, float size, Color color,
        TextAlign align = TextAlign.MiddleCenter, float inset = 0, float outline = 0)
        => Text(Node(scene, parent, name, inset), text, size, color, align, outline);

    /// <summary>
    /// A clickable component of kind <typeparamref name="T"/> (a button, a tab) that clicks: a
    /// <see cref="ButtonSound"/> goes before it on the object, so the click sounds even when the action hides the
    /// button (a close button) or changes what it is (a slot bought). Every button clicks but those whose own
    /// action already sounds (purchases, grade-ups, potions) and the battle's tap area.
    /// </summary>
    public static T Clicking<T>(SceneObject o) where T : Component, new()
    {
        o.AddComponent<ButtonSound>();
        return o.AddComponent<T>();
    }

    /// <summary>
    /// A button with a skin background (an atlas button name such as "btn_green_f") and a caption in a child
    /// "Text"; it clicks (<see cref="Clicking"/>) unless <paramref name="click"/> is false.
    /// </summary>
    public static UIButton Button(Scene scene, SceneObject parent, string name, string caption, string skin,
        Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 28, bool click = true)
    {
        var o = Box(scene, parent, name, anchor, position, size);
        Image(o, UiSkin.Button(skin), Color.White);
        var b = click ? Clicking<UIButton>(o) : o.AddComponent<UIButton>();
        if (caption.Length > 0)
        {
            Label(scene, o, "Text", caption, fontSize, Color.White, TextAlign.MiddleCenter, 4, 2f);
        }
        return b;
    }

    /// <summary>A button and its caption "Text".</summary>
    public sealed record CaptionedButton(UIButton Button, UIText Caption);

    /// <summary>A <see cref="Button"/> that hands back its caption too (for a caller that styles or rewrites it).</summary>
    public static CaptionedButton Captioned(Scene scene, SceneObject parent, string name, string caption, string skin,
        Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 28, bool click = true)
    {
        var o = Box(scene, parent, name, anchor, position, size);
        Image(o, UiSkin.Button(skin), Color.White);
        var b = click ? Clicking<UIButton>(o) : o.AddComponent<UIButton>();
        return new CaptionedButton(b, Label(scene, o, "Text", caption, fontSize, Color.White, TextAlign.MiddleCenter, 4, 2f));
    }

    /// <summary>A round close button with a cross, at the top-right corner of its parent.</summary>
    public static UIButton CloseButton(Scene scene, SceneObject parent, string name = "ButtonClose")
    {
        var o = Box(scene, parent, name, TopRight, new Vector2(-12, 12), new Vector2(58, 58));
        o.Rect().pivot = Center;
        var atlas = UiSkin.FromAtlas("Close");
        Image(o, atlas ?? UiSkin.Disc("#D9544A", "#9E2F2A", "#4E1512"), Color.White, ImageType.Simple);
        var b = Clicking<UIButton>(o);
        if (atlas is null)
        {
            Label(scene, o, "Text", "×", 30, Color.White, TextAlign.MiddleCenter, 0, 1.5f);
        }
        return b;
    }

    /// <summary>
    /// A one-line input field: a well with a child "Text" and a child "Placeholder".
    /// </summary>
    public static UIInputField InputField(Scene scene, SceneObject parent, string name, string placeholder,
        Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 30)
    {
        var o = Box(scene, parent, name, anchor, position, size);
        Image(o, UiSkin.Well, Color.White);
        var field = o.AddComponent<UIInputField>();
        var ph = Label(scene, o, "Placeholder", placeholder, fontSize, UiSkin.InkDim.WithAlpha(0.7f), TextAlign.MiddleLeft, 18);
        ph.wrap = false;
        var text = Label(scene, o, "Text", "", fontSize, UiSkin.Ink, TextAlign.MiddleLeft, 18);
        text.wrap = false;
        field.textComponent = text;
        field.placeholder = ph;
        field.caretColor = UiSkin.Gold;
        return field;
    }

    /// <summary>
    /// A clipped recycling list over a well background, with its row template as an inactive child "RowTemplate"
    /// (the caller adds the row's components and children to the returned template).
    /// </summary>
    public static (RecyclingList List, SceneObject Template) ScrollList(Scene scene, SceneObject parent, string name,
        Vector2 anchor, Vector2 position, Vector2 size, float rowHeight)
    {
        var o = Box(scene, parent, name, anchor, position, size);
        Image(o, UiSkin.Well, Color.White);
        var viewport = Node(scene, o, "Viewport", 6);
        viewport.AddComponent<RectMask>();
        var content = Node(scene, viewport, "Content");
        var template = scene.Create("RowTemplate", content);
        template.AddComponent<RectTransform>();
        template.SetActive(false);
        var list = o.AddComponent<RecyclingList>();
        list.content = content;
        list.rowTemplate = template;
        list.rowHeight = rowHeight;
        list.scrollIndicator = ScrollBar(scene, o);
        return (list, template);
    }

    /// <summary>The thin gold bar a scroll area moves along its right edge.</summary>
    public static UIImage ScrollBar(Scene scene, SceneObject area)
    {
        var bar = Box(scene, area, "ScrollBar", TopRight, Vector2.Zero, new Vector2(6, 40));
        var barImage = Image(bar, null, UiSkin.Gold.WithAlpha(0.55f));
        barImage.raycastTarget = false;
        return barImage;
    }
}
