using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Screens;

/// <summary>
/// The button bar at the bottom right, under the side panels: one button per main panel with an icon of the UI
/// atlas, a short label and its key in a corner badge. Buttons are laid out left to right in the order they
/// are added, six fit.
/// <para>How to add a button for a new panel: one line where the panels are built (<c>ScreensBuilder</c>), such as
/// <c>ButtonBarBuilder.Add(scene, bar, "ButtonMonsters", "TabMonster", LocalizationUids.BarMonsters, Key.M, monsters.Toggle, monsters.IsActive);</c>
/// (open or toggle the panel, and whether it shows, for the selected look). Keys the battle uses (Space, 1, 2)
/// and Escape (the back key) are taken; list a new key in the README's controls. A screen that does not exist
/// yet has no button: a dead button is worse than none.</para>
/// </summary>
public static class ButtonBarBuilder
{
    public static readonly Vector2 ButtonSize = new(88, 64);
    public const float Gap = 6;

    public static ButtonBar Build(Scene scene, SceneObject parent)
    {
        var o = UiKit.Box(scene, parent, "ButtonBar", new Vector2(1, 1), new Vector2(-14, -8), new Vector2(PanelKit.Size.X, ButtonSize.Y));
        return o.AddComponent<ButtonBar>();
    }

    /// <summary>
    /// Adds a button: <paramref name="icon"/> names a sprite of the UI atlas, <paramref name="labelUid"/> its
    /// short label, <paramref name="press"/> what a click or the key does, <paramref name="isShowing"/> whether
    /// its panel shows (the selected look).
    /// </summary>
    public static ButtonBar.Entry Add(Scene scene, ButtonBar bar, string name, string icon, string labelUid, Key key, Action press, Func<bool>? isShowing = null)
    {
        var index = bar.entries.Count;
        var o = UiKit.Box(scene, bar.Owner, name, UiKit.TopLeft, new Vector2(index * (ButtonSize.X + Gap), 0), ButtonSize);
        var normal = UiSkin.Rounded("#2A3350", "#1E2439", "#55648C", 14, 2);
        var selected = UiSkin.Rounded("#3A4670", "#283052", "#FFD35C", 14, 3);
        var back = UiKit.Image(o, normal, Color.White.WithAlpha(0.95f));
        var button = UiKit.Clicking<UIButton>(o);
        button.OnClick(press);

        var iconObj = UiKit.Box(scene, o, "Icon", UiKit.Top, new Vector2(0, 5), new Vector2(32, 32));
        var iconImage = UiKit.Image(iconObj, UiSkin.FromAtlas(icon), Color.White, ImageType.Simple);
        iconImage.preserveAspect = true;
        iconImage.raycastTarget = false;
        var label = UiKit.Box(scene, o, "Text", UiKit.Bottom, new Vector2(0, -4), new Vector2(ButtonSize.X - 4, 22));
        var labelText = UiKit.Text(label, labelUid, 16, UiSkin.Ink, TextAlign.MiddleCenter, 1.5f);
        labelText.wrap = false;
        labelText.minFontSize = 10;

        // the key's badge in the top-right corner
        var badge = UiKit.Box(scene, o, "Key", UiKit.TopRight, new Vector2(-4, 4), new Vector2(20, 20));
        UiKit.Image(badge, UiSkin.Rounded("#141A2B", "#0E1220", "#B9B3A4", 6, 1), Color.White).raycastTarget = false;
        // its letter is written at start, after the texts were localized: it is no uid
        var keyText = UiKit.Label(scene, badge, "Text", "", 14, UiSkin.Gold, TextAlign.MiddleCenter);

        var entry = new ButtonBar.Entry
        {
            button = button,
            key = key,
            isShowing = isShowing,
            keyText = keyText,
            background = back,
            normalSprite = normal,
            selectedSprite = selected,
        };
        bar.entries.Add(entry);
        return entry;
    }
}
