namespace Vexaldin.Game.Presentation;

/// <summary>
/// A short sideways shake of a UI element, the "no" of a button that cannot do what it was asked: a few
/// swings that die away over <see cref="length"/> seconds, then the element is back where it was.
/// </summary>
public sealed class UiShake : Component
{
    public float length = 0.3f;
    public float amplitude = 9f;
    public float swingsPerSecond = 22f;

    private RectTransform? rect;
    private Vector2 rest;
    private float time = -1f;

    /// <summary>Whether a shake is under way.</summary>
    public bool IsShaking => time >= 0f;

    /// <summary>Starts a shake (a shake under way starts over from the same resting place).</summary>
    public void Shake()
    {
        rect ??= Owner.GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }
        if (!IsShaking)
        {
            rest = rect.anchoredPosition;
        }
        time = 0f;
    }

    protected override void FrameTick()
    {
        if (!IsShaking || rect is null)
        {
            return;
        }
        time += GameTime.DeltaTime;
        if (time >= length)
        {
            rect.anchoredPosition = rest;
            time = -1f;
            return;
        }
        var fade = 1f - time / length;
        rect.anchoredPosition = rest + new Vector2(amplitude * fade * MathF.Sin(time * swingsPerSecond * 2f * MathF.PI), 0f);
    }

    // hidden halfway through a shake: it comes back at rest
    protected override void OnDisable()
    {
        if (IsShaking && rect is not null)
        {
            rect.anchoredPosition = rest;
            time = -1f;
        }
    }
}
