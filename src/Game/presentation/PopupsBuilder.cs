using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Presentation;

/// <summary>
/// Builds the popups, the transitions and the UI services of the scene: an object "UISystems" with the event
/// system, the back key, the toggle groups, the sprites and the colours, and a canvas "PopupCanvas" that sorts
/// on the layer "Popup" (above every screen) holding one object per view, each with its "RootView".
/// Each view is built stretched over a parent, so the gallery can put them in smaller frames.
/// </summary>
public static class PopupsBuilder
{
    /// <param name="scene">The scene being built.</param>
    /// <param name="mainCanvas">The root of the UI: the popups live under it (so start-up localizes them) but
    /// sort on their own layer.</param>
    /// <param name="others">The popups of other screens, built under the reward popup (see <see cref="BuildAll"/>).</param>
    public static void Build(Scene scene, SceneObject? mainCanvas = null, Action<Scene, SceneObject>? others = null)
    {
        var escape = BuildSystems(scene).GetComponent<EscapeSystem>()!;
        var canvas = scene.Create("PopupCanvas", mainCanvas);
        var c = canvas.AddComponent<Canvas>();
        c.sortingLayerName = "Popup";
        c.overrideSorting = true;
        var (lockView, loading) = BuildAll(scene, canvas, others);
        // these two cover the whole game: the back key rests under them
        escape.waitScreens.Add(lockView.rootView!);
        escape.waitScreens.Add(loading.rootView!);
    }

    /// <summary>The UI services; one of each per scene.</summary>
    public static SceneObject BuildSystems(Scene scene)
    {
        var systems = scene.Create("UISystems");
        systems.AddComponent<EventSystem>();
        systems.AddComponent<EscapeSystem>();
        systems.AddComponent<ToggleButtonSystem>();
        systems.AddComponent<SpriteSystem>();
        systems.AddComponent<ColorSystem>();
        return systems;
    }

    /// <summary>
    /// Every popup and transition, in drawing order (the later ones cover the earlier), with the popups of other
    /// screens (<paramref name="others"/>) over the game's own and under the reward popup; returns the two wait screens.
    /// </summary>
    public static (LockView Lock, LoadingView Loading) BuildAll(Scene scene, SceneObject parent, Action<Scene, SceneObject>? others = null)
    {
        SimplePopup(scene, parent);
        NoticePopup(scene, parent);
        RatePopup(scene, parent);
        EscapePopup(scene, parent);
        others?.Invoke(scene, parent);
        Popup(scene, parent);
        return (Lock(scene, parent), Loading(scene, parent));
    }

    // ------------------------------------------------------------------ shared parts

    /// <summary>
    /// The view <typeparamref name="T"/> on its object, and its root with the dimmed backdrop that takes every click
    /// behind the popup.
    /// </summary>
    private static (T View, SceneObject Root) ViewWithRoot<T>(Scene scene, SceneObject parent, string name) where T : BaseViewStatic<T>, new()
    {
        var obj = UiKit.Node(scene, parent, name);
        var root = UiKit.Node(scene, obj, "RootView");
        root.AddComponent<CanvasGroup>();
        // larger than the screen so that the popup's growing motion never shows its edges
        var backdrop = UiKit.Node(scene, root, "Backdrop", -200);
        UiKit.Image(backdrop, null, UiSkin.Backdrop);
        var view = obj.AddComponent<T>();
        view.rootView = root;
        return (view, root);
    }

    /// <summary>The framed panel in the middle of a root, with a title strip and its text "TextTitle".</summary>
    private static (SceneObject Panel, UIText Title) Panel(Scene scene, SceneObject root, Vector2 size, string title, string name = "Panel")
    {
        var panel = UiKit.Box(scene, root, name, UiKit.Center, Vector2.Zero, size);
        UiKit.Image(panel, UiSkin.PopupFrame, Color.White);
        var strip = UiKit.Box(scene, panel, "TitleBack", UiKit.Top, new Vector2(0, 22), new Vector2(Math.Min(440, size.X - 120), 62));
        UiKit.Image(strip, UiSkin.TitleStrip, Color.White);
        var t = UiKit.Label(scene, strip, "TextTitle", title, 32, UiSkin.Title, TextAlign.MiddleCenter, 0, 2f);
        return (panel, t);
    }

    private static UIButton BottomButton(Scene scene, SceneObject panel, string name, string caption, string skin, float x = 0, float width = 240)
        => UiKit.Button(scene, panel, name, caption, skin, UiKit.Bottom, new Vector2(x, -30), new Vector2(width, 78), 30);

    private static StateAnimator Appear(SceneObject root)
    {
        var animator = PopupMotion.AddTo(root);
        root.AddComponent<PopupAppear>().animator = animator;
        return animator;
    }

    // ------------------------------------------------------------------ the views

    /// <summary>"PopupView": item reward ("ItemPopup") or text ("TextPopup"), an OK and a close button.</summary>
    public static PopupView Popup(Scene scene, SceneObject parent)
    {
        var (popup, root) = ViewWithRoot<PopupView>(scene, parent, "PopupView");
        popup.animator = PopupMotion.AddTo(root);
        var (panel, title) = Panel(scene, root, new Vector2(640, 430), "");
        title.Owner.SetActive(false); // each half has its own title text

        var item = UiKit.Node(scene, panel, "ItemPopup");
        popup.itemPopupRoot = item;
        var itemName = UiKit.Box(scene, item, "TextItemName", UiKit.Top, new Vector2(0, 22), new Vector2(420, 62));
        popup.itemNameText = UiKit.Text(itemName, "", 32, UiSkin.Title, TextAlign.MiddleCenter, 2f);
        var iconBack = UiKit.Box(scene, item, "IconBack", UiKit.Top, new Vector2(0, 98), new Vector2(140, 140));
        UiKit.Image(iconBack, UiSkin.Disc("#3C4A70", "#232C46", "#E3BE6A"), Color.White, ImageType.Simple);
        var icon = UiKit.Box(scene, iconBack, "ImageIcon", UiKit.Center, Vector2.Zero, new Vector2(104, 104));
        popup.iconImage = UiKit.Image(icon, null, Color.White, ImageType.Simple);
        popup.iconImage.preserveAspect = true;
        popup.iconImage.raycastTarget = false;
        var count = UiKit.Box(scene, item, "TextCount", UiKit.Top, new Vector2(0, 246), new Vector2(520, 56));
        popup.countText = UiKit.Text(count, "", 44, UiSkin.Gold, TextAlign.MiddleCenter, 2.5f);

        var text = UiKit.Node(scene, panel, "TextPopup");
        popup.textPopupRoot = text;
        var subject = UiKit.Box(scene, text, "TextSubject", UiKit.Top, new Vector2(0, 22), new Vector2(420, 62));
        popup.subjectText = UiKit.Text(subject, PopupView.DefaultSubject, 32, UiSkin.Title, TextAlign.MiddleCenter, 2f);
        var center = UiKit.Box(scene, text, "TextCenter", UiKit.Top, new Vector2(0, 106), new Vector2(560, 200));
        popup.centerText = UiKit.Text(center, "", 30, UiSkin.PopupInk, TextAlign.MiddleCenter);

        BottomButton(scene, panel, "ButtonOk", LocalizationUids.Ok, "btn_green_f").OnClick(popup, p => p.Close());
        UiKit.CloseButton(scene, panel).OnClick(popup, p => p.Close());
        return popup;
    }

    /// <summary>"SimplePopupView": a top line over a picture, or a centre text; an OK button.</summary>
    public static SimplePopupView SimplePopup(Scene scene, SceneObject parent)
    {
        var (popup, root) = ViewWithRoot<SimplePopupView>(scene, parent, "SimplePopupView");
        Appear(root);
        var (panel, _) = Panel(scene, root, new Vector2(600, 430), LocalizationUids.Notice);
        var top = UiKit.Box(scene, panel, "TextTop", UiKit.Top, new Vector2(0, 96), new Vector2(540, 44));
        popup.topText = UiKit.Text(top, "", 28, UiSkin.PopupInk);
        var back = UiKit.Box(scene, panel, "ImageCenterBack", UiKit.Top, new Vector2(0, 146), new Vector2(150, 150));
        popup.centerImageBack = UiKit.Image(back, UiSkin.Disc("#3C4A70", "#232C46", "#E3BE6A"), Color.White, ImageType.Simple);
        var img = UiKit.Box(scene, back, "ImageCenter", UiKit.Center, Vector2.Zero, new Vector2(112, 112));
        popup.centerImage = UiKit.Image(img, null, Color.White, ImageType.Simple);
        popup.centerImage.preserveAspect = true;
        var center = UiKit.Box(scene, panel, "TextCenter", UiKit.Top, new Vector2(0, 100), new Vector2(540, 200));
        popup.centerText = UiKit.Text(center, "", 30, UiSkin.PopupInk);
        BottomButton(scene, panel, "ButtonOk", LocalizationUids.Ok, "btn_green_f").OnClick(popup, p => p.Close());
        return popup;
    }

    /// <summary>"NoticePopupView": one coloured notice and an OK button.</summary>
    public static NoticePopupView NoticePopup(Scene scene, SceneObject parent)
    {
        var (popup, root) = ViewWithRoot<NoticePopupView>(scene, parent, "NoticePopupView");
        popup.positiveTextColor = UiSkin.PopupGood;
        popup.negativeTextColor = UiSkin.PopupBad;
        Appear(root);
        var (panel, _) = Panel(scene, root, new Vector2(580, 340), LocalizationUids.Notice);
        var text = UiKit.Box(scene, panel, "TextDisplay", UiKit.Top, new Vector2(0, 100), new Vector2(520, 120));
        popup.displayText = UiKit.Text(text, "", 30, UiSkin.PopupGood);
        var ok = BottomButton(scene, panel, "ButtonOk", LocalizationUids.Ok, "btn_green_f");
        ok.OnClick(popup, p => p.Close());
        popup.buttonImage = ok.targetGraphic ?? ok.Owner.GetComponent<UIImage>();
        return popup;
    }

    /// <summary>"EscapePopupView": the exit question with "ButtonExit" (quits) and "ButtonCancel".</summary>
    public static EscapePopupView EscapePopup(Scene scene, SceneObject parent)
    {
        var (popup, root) = ViewWithRoot<EscapePopupView>(scene, parent, "EscapePopupView");
        Appear(root);
        var (panel, _) = Panel(scene, root, new Vector2(600, 340), LocalizationUids.ExitTitle);
        var text = UiKit.Box(scene, panel, "TextCenter", UiKit.Top, new Vector2(0, 100), new Vector2(540, 110));
        UiKit.Text(text, LocalizationUids.ExitMessage, 28, UiSkin.PopupInk);
        BottomButton(scene, panel, "ButtonCancel", LocalizationUids.Cancel, "btn_common_n", -135, 230).OnClick(popup, p => p.Close());
        BottomButton(scene, panel, "ButtonExit", LocalizationUids.Exit, "btn_brown_f", 135, 230).OnClick(popup, p => p.ButtonExitApp());
        return popup;
    }

    /// <summary>"RatePopupView": its buttons "ButtonOk" and "ButtonClose" are children of the root.</summary>
    public static RatePopupView RatePopup(Scene scene, SceneObject parent)
    {
        var (popup, root) = ViewWithRoot<RatePopupView>(scene, parent, "RatePopupView");
        Appear(root);
        var (panel, _) = Panel(scene, root, new Vector2(600, 380), LocalizationUids.RateTitle);
        var stars = UiKit.Box(scene, panel, "TextStars", UiKit.Top, new Vector2(0, 96), new Vector2(400, 64));
        UiKit.Text(stars, "★★★★★", 52, UiSkin.Gold, TextAlign.MiddleCenter, 2f);
        var text = UiKit.Box(scene, panel, "TextCenter", UiKit.Top, new Vector2(0, 166), new Vector2(540, 90));
        UiKit.Text(text, LocalizationUids.RateMessage, 28, UiSkin.PopupInk);
        // the buttons sit over the panel's lower edge but belong to the root
        UiKit.Button(scene, root, "ButtonClose", LocalizationUids.Later, "btn_common_n", UiKit.Center, new Vector2(-135, 122), new Vector2(230, 78), 30)
            .OnClick(popup, static v => v.Close());
        UiKit.Button(scene, root, "ButtonOk", LocalizationUids.Rate, "btn_green_f", UiKit.Center, new Vector2(135, 122), new Vector2(230, 78), 30)
            .OnClick(popup, static v => v.Rate());
        return popup;
    }

    /// <summary>"LockView": a wait screen over everything with "TextCenter".</summary>
    public static LockView Lock(Scene scene, SceneObject parent)
    {
        var view = UiKit.Node(scene, parent, "LockView");
        var root = UiKit.Node(scene, view, "RootView");
        var cover = UiKit.Node(scene, root, "Cover");
        UiKit.Image(cover, null, new Color(0.01f, 0.02f, 0.05f, 0.8f));
        var box = UiKit.Box(scene, root, "Panel", UiKit.Center, Vector2.Zero, new Vector2(620, 150));
        UiKit.Image(box, UiSkin.Panel, Color.White);
        var spinner = UiKit.Box(scene, box, "Spinner", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(44, 44));
        spinner.Rect().pivot = new Vector2(0, 0.5f);
        UiKit.Image(spinner, UiSkin.Disc("#FFD35C", "#E09A2A", "#7A4A10"), Color.White, ImageType.Simple);
        spinner.AddComponent<LockPulse>();
        var lockView = view.AddComponent<LockView>();
        lockView.rootView = root;
        var text = UiKit.Box(scene, box, "TextCenter", UiKit.Center, new Vector2(28, 0), new Vector2(500, 120));
        // one line in every language: a wrapped word alone on a second line reads as a fault
        lockView.centerText = UiKit.Text(text, "", 24, UiSkin.Ink);
        return lockView;
    }

    /// <summary>"LoadingView": a black cover faded by the clips "LoadingViewOpen" and "LoadingViewClose".</summary>
    public static LoadingView Loading(Scene scene, SceneObject parent)
    {
        var view = UiKit.Node(scene, parent, "LoadingView");
        var root = UiKit.Node(scene, view, "RootView");
        var group = root.AddComponent<CanvasGroup>();
        group.alpha = 0;
        var cover = UiKit.Node(scene, root, "Cover", -200);
        UiKit.Image(cover, null, Color.FromHex("#05070D"));
        var ani = root.AddComponent<ClipPlayer>();
        ani.AddClip(Fade("LoadingViewOpen", 0f, 1f));
        ani.AddClip(Fade("LoadingViewClose", 1f, 0f));
        var loading = view.AddComponent<LoadingView>();
        loading.rootView = root;
        loading.ani = ani;
        return loading;
    }

    private static AnimationClip Fade(string name, float from, float to) => new(name, 0.35f, loop: false, bind: root =>
    {
        var g = root.GetComponent<CanvasGroup>()!;
        return t => g.alpha = from + (to - from) * Math.Clamp(t / 0.35f, 0f, 1f);
    });
}

/// <summary>The wait screen's dot, breathing so the player sees the game is busy.</summary>
public sealed class LockPulse : Component
{
    private float time;

    protected override void FrameTick()
    {
        time += GameTime.DeltaTime;
        var img = Owner.GetComponent<UIImage>();
        if (img is not null)
        {
            img.color = img.color.WithAlpha(0.45f + 0.55f * (0.5f + 0.5f * MathF.Sin(time * 5f)));
        }
        var s = 0.8f + 0.2f * (0.5f + 0.5f * MathF.Sin(time * 5f));
        Owner.LocalScale = new Vector3(s, s, 1);
    }
}
