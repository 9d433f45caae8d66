/*
 * Assembles the money bar once and hands its parts to a MoneyView, which drives them afterwards.
 * Build lays out the panel and calls Row for gold and for gems, storing each returned amount text,
 * animator and effect text in the view's fields. MoneyView.ShowGainMoneyEffect later plays the
 * gain state by the name registered here, and the animator then falls back to "Hidden".
 */
namespace Vexaldin.Game.Presentation;

/// <summary>The money bar at the top right: gold and gems with their icons and the "+N" gain effects.</summary>
public static class MoneyBarBuilder
{
    public const float GainSeconds = 1.1f;

    public static void Build(Scene scene, SceneObject canvas, MoneyView view)
    {
        var bar = UiKit.Box(scene, canvas, "MoneyView", UiKit.TopRight, new Vector2(-14, 12), new Vector2(214, 84));
        UiKit.Image(bar, UiSkin.Panel, new Color(1, 1, 1, 0.92f));
        (view.goldText, view.goldEffect, view.goldEffectText) = Row(scene, bar, "Gold", 8, UiSkin.Gold);
        (view.gemText, view.gemEffect, view.gemEffectText) = Row(scene, bar, "Gem", 44, Color.FromHex("#8FE3FF"));
    }

    private static (UIText Amount, StateAnimator Effect, UIText EffectText) Row(Scene scene, SceneObject bar, string kind, float y, Color color)
    {
        var row = UiKit.Box(scene, bar, kind, UiKit.TopLeft, new Vector2(8, y), new Vector2(198, 32));
        row.Rect().pivot = UiKit.TopLeft;
        var icon = UiKit.Box(scene, row, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(32, 32));
        // The kind doubles as the atlas sprite name; without such a sprite, a disc in the row's
        // colour stands in.
        var iconImage = UiKit.Image(icon, UiSkin.FromAtlas(kind) ?? UiSkin.Disc(color.ToHex(), color.ToHex(), "#3A3A3A"), Color.White, ImageType.Simple);
        iconImage.preserveAspect = true;
        iconImage.raycastTarget = false;
        var amount = UiKit.Text(UiKit.Box(scene, row, "Text" + kind, new Vector2(1, 0.5f), new Vector2(-4, 0), new Vector2(150, 32)),
            "0", 24, UiSkin.Ink, TextAlign.MiddleRight, 2f);

        // "+N" shows just left of the bar, floats up a little and fades
        var effectObj = UiKit.Box(scene, row, kind + "Effect", new Vector2(0, 0.5f), new Vector2(-14, 0), new Vector2(180, 32));
        effectObj.Rect().pivot = new Vector2(1, 0.5f);
        var effectText = UiKit.Text(effectObj, "", 22, color, TextAlign.MiddleRight, 2f);
        // Captured once, so every play starts from the same place and the rise never adds up.
        var rest = effectObj.Rect().anchoredPosition;
        var clip = new AnimationClip(MoneyView.GainMoney_Name, GainSeconds, loop: false, bind: root =>
        {
            var rt = root.GetComponent<RectTransform>()!;
            var text = root.GetComponent<UIText>()!;
            return t =>
            {
                var k = t / GainSeconds;
                rt.anchoredPosition = rest + new Vector2(0, -16f * k);
                // Opaque for the first 60 % (0.66 s), then linear to zero: at k = 0.8 the alpha is
                // 1 - 0.2 / 0.4 = 0.5.
                text.color = color.WithAlpha(k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f);
            };
        });
        var hidden = new AnimationClip("Hidden", 0.1f, loop: true, bind: root =>
        {
            var text = root.GetComponent<UIText>()!;
            return _ => text.color = color.WithAlpha(0f);
        });
        var animator = effectObj.AddComponent<StateAnimator>();
        animator.AddState("Hidden", hidden).AddState(MoneyView.GainMoney_Name, clip, next: "Hidden");
        animator.defaultState = "Hidden";
        // Makes the text transparent from the start, before any clip has set its colour.
        effectText.color = color.WithAlpha(0f);
        return (amount, animator, effectText);
    }
}
