/*
 * Builds small scenes on a TestPlatform, runs one frame and inspects the draw commands it
 * recorded, in drawing order. The layout and text-fitting tests need no frame: they ask UILayout
 * and UIText directly. World positions go through a Camera2D onto a 1280 by 720 screen whose y
 * runs down, so the expected values are written as an offset from the centre (640, 360). Tests
 * that depend on layer order call SortingLayers.Define first, because that list is shared by the
 * whole process.
 */
using System.Numerics;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.UI;

namespace Vexaldin.Engine.Tests;

// the sorting layers are the process's own
[Collection(Serial.Name)]
public sealed class DrawingTests
{
    /// <summary>
    /// At the 10 pixels per unit AddSprite uses, this 10 by 20 texture covers 1 by 2 world units.
    /// The shared instance also lets a test tell sprite commands from UI images by reference.
    /// </summary>
    private static readonly Texture Tex = new(10, 20);

    private static SpriteRenderer AddSprite(Scene scene, string name, string layer, int order, SceneObject? parent = null)
    {
        var r = scene.Create(name, parent).AddComponent<SpriteRenderer>();
        r.sprite = new Sprite(Tex, pixelsPerUnit: 10, name: name);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    [Fact]
    public void SpritesSortByLayerThenOrderThenHierarchyAndACanvasSortsAsOneUnit()
    {
        SortingLayers.Define("Background", "Default", "UI");
        using var t = new TestPlatform();
        t.Scene.Create("Cam").AddComponent<Camera2D>();
        // Created out of drawing order on purpose: if the sort were skipped, the UI-layer sprite
        // would come first instead of last.
        AddSprite(t.Scene, "ui-high", "UI", 5);
        AddSprite(t.Scene, "front", "Default", 2);
        AddSprite(t.Scene, "back", "Background", 9);
        AddSprite(t.Scene, "front-first", "Default", 2);
        var canvas = t.Scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var img = t.Scene.Create("Panel", canvas);
        img.AddComponent<RectTransform>().Stretch();
        img.AddComponent<UIImage>();
        var label = t.Scene.Create("Label", canvas);
        label.AddComponent<RectTransform>();
        label.AddComponent<UIText>().text = "가";
        // Inactive objects must leave no command, which is why the frame holds 6 and not 7.
        AddSprite(t.Scene, "hidden", "Default", 0).Owner.SetActive(false);
        t.Frame();
        var names = t.Platform.Frame.Span.ToArray().Select(c => c.Kind == DrawKind.Text ? "text" : c.Texture == Tex ? "sprite" : "image").ToArray();
        // In order: back (Background), front and front-first (both Default 2, so hierarchy
        // decides), the canvas's image and text together, then ui-high (UI 5).
        Assert.Equal(new[] { "sprite", "sprite", "sprite", "image", "text", "sprite" }, names);
        Assert.Equal(6, t.Platform.Frame.Count);
    }

    [Fact]
    public void AWorldTextIsCentredOnItsObjectAndScalesWithIt()
    {
        using var t = new TestPlatform();
        t.Scene.Create("Cam").AddComponent<Camera2D>();
        var o = t.Scene.Create("Number");
        o.LocalPosition = new Vector3(2, -1, 0);
        o.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var text = o.AddComponent<WorldText>();
        text.text = "12,346";
        text.fontSize = 40;
        text.boxSize = new Vector2(200, 60);
        t.Frame();
        var c = t.Platform.Frame[0];
        Assert.Equal(DrawKind.Text, c.Kind);
        // One unit is 72 pixels here, so (2, -1) lands at (784, 432). The box is 200 * 1.5 = 300
        // by 60 * 1.5 = 90, and taking off half of each gives the top left corner (634, 387).
        Assert.Equal(new Vector2(640 + 144 - 150, 360 + 72 - 45), c.Position);
        Assert.Equal(new Vector2(300, 90), c.Size);
        Assert.Equal(60, c.FontSize);
        Assert.Equal(TextAlign.MiddleCenter, c.Align);
    }

    [Fact]
    public void ANestedCanvasThatOverridesSortingDrawsOnItsOwnLayer()
    {
        SortingLayers.Define("Default", "UI", "Popup");
        using var t = new TestPlatform();
        t.Scene.Create("Cam").AddComponent<Camera2D>();
        var main = t.Scene.Create("Canvas");
        main.AddComponent<Canvas>();
        var popups = t.Scene.Create("Popups", main);
        var pc = popups.AddComponent<Canvas>();
        pc.sortingLayerName = "Popup";
        pc.overrideSorting = true;
        popups.AddComponent<UIText>().text = "popup";
        // Comes after Popups in the hierarchy, so without the override its text would be drawn
        // over the popup's.
        var late = t.Scene.Create("Late", main);
        late.AddComponent<UIText>().text = "screen";
        AddSprite(t.Scene, "over-ui", "UI", 10);
        t.Frame();
        var order = t.Platform.Frame.Span.ToArray().Select(c => c.Text ?? "sprite").ToArray();
        Assert.Equal(new[] { "screen", "sprite", "popup" }, order);
    }

    [Fact]
    public void AWorldSpriteLandsWhereTheCameraSeesIt()
    {
        using var t = new TestPlatform();
        var cam = t.Scene.Create("Cam").AddComponent<Camera2D>();
        // Half the view's height in units: 720 pixels over 10 units gives the 72 pixels per unit
        // used below.
        cam.orthographicSize = 5;
        var s = AddSprite(t.Scene, "s", "Default", 0);
        s.Owner.LocalPosition = new Vector3(1, 1, 0);
        s.Owner.LocalScale = new Vector3(-2, 1, 1);
        t.Frame();
        var c = t.Platform.Frame[0];
        // A sprite's command carries the projected point of the object, (712, 288), where a text's
        // carries the top left corner of its box.
        Assert.Equal(new Vector2(640 + 72, 360 - 72), c.Position);
        Assert.Equal(new Vector2(2 * 72, 2 * 72), c.Size); // 1 x 2 units, x scaled by 2
        // The negative x scale becomes a flip, while the size stays positive.
        Assert.True(c.FlipX);
    }

    [Fact]
    public void RectLayoutPlacesAnchoredElementsAndScalesAboutThePivot()
    {
        using var t = new TestPlatform();
        var canvas = t.Scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = t.Scene.Create("Panel", canvas);
        // Anchor (1, 0) is the top right of the screen: the left edge is 1280 - 10 - 400 = 870 and
        // the top is 10.
        panel.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(400, 300));
        var child = t.Scene.Create("Child", panel);
        child.AddComponent<RectTransform>().Stretch(10);
        Assert.Equal(new RectF(870, 10, 400, 300), UILayout.ScreenRect(panel));
        Assert.Equal(new RectF(880, 20, 380, 280), UILayout.ScreenRect(child));
        // The pivot at (1270, 10) stays put while the panel halves to 200 by 150, so its left edge
        // moves to 1070. The child's inset of 10 halves too, giving 1070 + 5 = 1075 and 10 + 5 =
        // 15.
        panel.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new RectF(1070, 10, 200, 150), UILayout.ScreenRect(panel));
        Assert.Equal(new RectF(1075, 15, 190, 140), UILayout.ScreenRect(child));
    }

    [Theory]
    [InlineData("Double Damage", false, 11f, 200f, 15f)] // fits: as set
    [InlineData("Double Damage", false, 11f, 60f, 11f)] // far too wide: stops at the minimum
    [InlineData("Double Damage", true, 11f, 60f, 15f)] // wrapping text breaks lines instead
    [InlineData("Double Damage", false, 0f, 60f, 15f)] // no minimum: never shrinks
    [InlineData("Double\nDamage", false, 11f, 60f, 15f)] // its own lines each fit: as set
    public void ANonWrappingTextWiderThanItsRectangleShrinksDownToItsMinimum(string text, bool wrap, float min, float width, float expected)
    {
        var t = new UIText { text = text, fontSize = 15f, wrap = wrap, minFontSize = min };
        Assert.Equal(expected, t.FittedSize(width), 3);
        const string line = "Double Damage";
        var full = TextMetrics.Estimate(line, 15f);
        // The rows above end at the set size or at the minimum; this case ends between them. With
        // a minimum of 5 out of the way, the fitted size must make the line fill 80% of its full
        // width, not merely fit inside it.
        var between = new UIText { text = line, fontSize = 15f, wrap = false, minFontSize = 5f };
        Assert.Equal(full * 0.8f, TextMetrics.Estimate(line, between.FittedSize(full * 0.8f)), 2);
    }
}
