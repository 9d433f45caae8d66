namespace Vexaldin.Game.Presentation;

/// <summary>
/// The "Popup" state of a popup's animator: the root grows from 85 % to full size while it fades in, over 0.2 s,
/// easing out. The animator sits on the popup's root, which also carries the <see cref="CanvasGroup"/>.
/// </summary>
public static class PopupMotion
{
    public const string StateName = "Popup";

    public const float Length = 0.2f;

    /// <summary>How long a reward that comes with a battle banner waits before it shows: the banners show one second.</summary>
    public const float BannerHold = 1f;

    public static AnimationClip Clip() => Clip(StateName, 0f);

    /// <summary>The motion after <paramref name="hold"/> seconds of nothing; while held, clicks go past the popup.</summary>
    public static AnimationClip Clip(string name, float hold) => new(name, hold + Length, loop: false, bind: root =>
    {
        var group = root.GetComponent<CanvasGroup>() ?? root.AddComponent<CanvasGroup>();
        return t =>
        {
            group.blocksRaycasts = t >= hold;
            var k = Math.Clamp((t - hold) / Length, 0f, 1f);
            var e = 1 - (1 - k) * (1 - k) * (1 - k); // ease out
            var s = 0.85f + 0.15f * e;
            root.LocalScale = new Vector3(s, s, 1);
            group.alpha = Math.Clamp(k * 1.6f, 0f, 1f);
        };
    });

    /// <summary>Adds the animator with the "Popup" state to a popup's root.</summary>
    public static StateAnimator AddTo(SceneObject root)
    {
        var animator = root.AddComponent<StateAnimator>();
        animator.AddState(StateName, Clip());
        return animator;
    }
}

/// <summary>Plays the "Popup" state whenever its object is shown (the popups that do not play it themselves).</summary>
public sealed class PopupAppear : Component
{
    public StateAnimator? animator;

    protected override void OnEnable() => animator?.Play(PopupMotion.StateName, 0, 0f);
}
