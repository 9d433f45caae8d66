using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Screens;

/// <summary>
/// The rows of the panels: a framed row with an icon, a name line, an effect line ("now → next") and one price
/// button whose skin says whether the player can pay (<see cref="PriceTag"/>). Each builder hands back its parts
/// (<see cref="PriceButton"/>, <see cref="UpgradeRow"/>), which the view keeps; the element names ("ImageIcon",
/// "TextName", "TextInfo", "ButtonUpgrade" / "Text", "ButtonUpgrade" / "CostRoot" / "TextCost") are for the
/// scripts that click on them. A screen whose rows differ builds them from the same parts.
/// <para>Typical use: <c>var row = RowKit.Upgrade(scene, content, "Row1", icon, MoneyType.Gem);</c> then wire
/// <c>row.Price.Button.OnClick(view, static (v, n) =&gt; v.ButtonUpgrade(n), 1);</c>, hand <c>row</c> to the view
/// and, once every row is added, call <see cref="PanelKit.LayoutRows"/>. At refresh the view writes
/// <c>row.Name.text</c> and the others and calls <c>row.Price.Tag.Set(MoneyType.Gem, cost)</c> or <c>SetMax()</c>.</para>
/// </summary>
public static class RowKit
{
    public const float Height = 88;
    public const float IconSize = 72;
    public static readonly Vector2 PriceSize = new(150, 70);

    /// <summary>A price button: its caption "Text", and "CostRoot" with the currency icon and "TextCost".</summary>
    public sealed record PriceButton(UIButton Button, UIText Caption, SceneObject CostRoot, UIText Cost, UIImage CurrencyIcon, PriceTag Tag);

    /// <summary>The standard upgrade row.</summary>
    public sealed record UpgradeRow(SceneObject Row, UIImage Icon, UIText Name, UIText Info, PriceButton Price);

    /// <summary>A framed row of <paramref name="height"/> (laid out later by <see cref="PanelKit.LayoutRows"/>).</summary>
    public static SceneObject Row(Scene scene, SceneObject parent, string name, float height = Height)
    {
        var row = UiKit.Box(scene, parent, name, UiKit.TopLeft, Vector2.Zero, new Vector2(0, height));
        var back = UiKit.Image(row, UiSkin.Rounded("#232B45", "#1B2136", "#3E4A6C", 12, 2), Color.White);
        back.raycastTarget = false;
        return row;
    }

    /// <summary>
    /// A picture in a slot frame at the row's left: the frame "IconBack" and, beside it, the picture
    /// <paramref name="name"/> (both children of <paramref name="row"/>, so the picture is found by its name
    /// there). Centred in height, or <paramref name="top"/> pixels from the row's top.
    /// </summary>
    public static UIImage Icon(Scene scene, SceneObject row, Sprite? sprite, string name = "ImageIcon", float size = IconSize, float? top = null)
    {
        var (anchor, pivot, y) = top is { } t ? (new Vector2(0, 0), new Vector2(0, 0), t) : (new Vector2(0, 0.5f), new Vector2(0, 0.5f), 0f);
        var back = UiKit.Box(scene, row, "IconBack", anchor, new Vector2(8, y), new Vector2(size, size));
        back.Rect().pivot = pivot;
        UiKit.Image(back, UiSkin.Frame("Slot", "#1C2336", "#151A29", "#3E4A6C", 12, 2), Color.White).raycastTarget = false;
        var pic = UiKit.Box(scene, row, name, anchor, new Vector2(15, y + (top is null ? 0 : 7)), new Vector2(size - 14, size - 14));
        pic.Rect().pivot = pivot;
        var image = UiKit.Image(pic, sprite, Color.White, ImageType.Simple);
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A one-line text at (x, y) from the row's top-left.</summary>
    public static UIText Line(Scene scene, SceneObject parent, string name, string text, float x, float y, float width, float height,
        float size, Color color, TextAlign align = TextAlign.MiddleLeft)
    {
        var o = UiKit.Box(scene, parent, name, UiKit.TopLeft, new Vector2(x, y), new Vector2(width, height));
        // on the rows' solid back an outline adds nothing but eight more draws of every glyph
        var t = UiKit.Text(o, text, size, color, align);
        t.wrap = false;
        t.minFontSize = 10;
        return t;
    }

    /// <summary>
    /// A price button at the right of <paramref name="parent"/>: the caption <paramref name="captionUid"/> over
    /// the cost with the currency's icon. The skin follows the balance through its <see cref="PriceTag"/>.
    /// </summary>
    /// <param name="costParent">Where "CostRoot" goes when not under the button (a row whose screen looks the cost
    /// up in the row): it is placed over the button's lower half all the same.</param>
    /// <param name="click">False for a button whose action plays a sound of its own (a purchase, a grade-up).</param>
    public static PriceButton Price(Scene scene, SceneObject parent, string name, string captionUid, MoneyType currency,
        Vector2? size = null, float right = 8, SceneObject? costParent = null, bool click = true)
    {
        var s = size ?? PriceSize;
        var b = UiKit.Button(scene, parent, name, "", PriceTag.Short_Skin, new Vector2(1, 0.5f), new Vector2(-right, 0), s, click: click);
        b.Owner.Rect().pivot = new Vector2(1, 0.5f);
        var caption = UiKit.Label(scene, b.Owner, "Text", captionUid, 19, Color.White, TextAlign.MiddleCenter, 0, 2f);
        caption.wrap = false;
        caption.minFontSize = 10;
        caption.Owner.Rect().Place(UiKit.Top, new Vector2(0, 5), new Vector2(s.X - 12, s.Y * 0.42f));
        var costSize = new Vector2(Math.Min(s.X - 12, 138), s.Y * 0.42f);
        var costRoot = costParent is null
            ? UiKit.Box(scene, b.Owner, "CostRoot", UiKit.Bottom, new Vector2(0, -7), costSize)
            : UiKit.Box(scene, costParent, "CostRoot", new Vector2(1, 0.5f), new Vector2(-right - 6, s.Y / 2 - 7), costSize);
        if (costParent is not null)
        {
            costRoot.Rect().pivot = new Vector2(1, 1);
        }
        var iconObj = UiKit.Box(scene, costRoot, "Icon", new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(22, 22));
        iconObj.Rect().pivot = new Vector2(0, 0.5f);
        var icon = UiKit.Image(iconObj, CurrencySprite(currency), Color.White, ImageType.Simple);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        var costObj = UiKit.Box(scene, costRoot, "TextCost", new Vector2(1, 0.5f), new Vector2(-2, 0), new Vector2(costSize.X - 30, costSize.Y));
        costObj.Rect().pivot = new Vector2(1, 0.5f);
        var cost = UiKit.Text(costObj, "", 19, UiSkin.Ink, TextAlign.MiddleCenter, 2f);
        cost.wrap = false;
        cost.minFontSize = 10;
        var tag = b.Owner.AddComponent<PriceTag>();
        tag.background = b.Owner.GetComponent<UIImage>();
        tag.caption = caption;
        tag.currency = currency;
        return new PriceButton(b, caption, costRoot, cost, icon, tag);
    }

    /// <summary>The gold or gem icon of the UI atlas (a coloured disc without the content).</summary>
    public static Sprite CurrencySprite(MoneyType currency) => currency == MoneyType.Gem
        ? UiSkin.FromAtlas("Gem") ?? UiSkin.Disc("#7FE7FF", "#2A8FD6", "#10385C")
        : UiSkin.FromAtlas("Gold") ?? UiSkin.Disc("#FFD35C", "#E09A2A", "#7A4A10");

    /// <summary>
    /// The standard row: icon, "TextName" (name and level), "TextInfo" (effect now → next, up to two lines) and
    /// the price button "ButtonUpgrade" captioned "Upgrade".
    /// </summary>
    public static UpgradeRow Upgrade(Scene scene, SceneObject parent, string name, Sprite? icon, MoneyType currency, float height = Height)
    {
        var row = Row(scene, parent, name, height);
        var image = Icon(scene, row, icon);
        var textWidth = 528 - 12 - IconSize - 24 - PriceSize.X - 16;
        var nameText = Line(scene, row, "TextName", "", IconSize + 20, 8, textWidth, 30, 21, UiSkin.Title);
        var info = Line(scene, row, "TextInfo", "", IconSize + 20, 38, textWidth, height - 44, 17, UiSkin.Ink, TextAlign.UpperLeft);
        info.wrap = true;
        var price = Price(scene, row, "ButtonUpgrade", "Upgrade", currency);
        return new UpgradeRow(row, image, nameText, info, price);
    }
}
