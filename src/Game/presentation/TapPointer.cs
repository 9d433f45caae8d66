namespace Vexaldin.Game.Presentation;

/// <summary>
/// A hand that shows where to tap: it moves in, presses (a ring spreads from under the fingertip) and lifts
/// again, once every <see cref="period"/> seconds, for as long as it is shown. Sits on the hand's object; the
/// ring is a separate image placed at the fingertip.
/// </summary>
public sealed class TapPointer : Component
{
    public float period = 1.2f;

    /// <summary>How far the hand travels towards the fingertip when it presses, in canvas pixels.</summary>
    public Vector2 press = new(-10f, -16f);

    public UIImage? ring;

    private RectTransform? rect;
    private Vector2 rest;
    private float time;

    protected override void OnEnable()
    {
        rect ??= Owner.GetComponent<RectTransform>();
        if (rect is not null && time == 0f)
        {
            rest = rect.anchoredPosition;
        }
        time = 0f;
        Pose();
    }

    protected override void OnDisable()
    {
        if (rect is not null)
        {
            rect.anchoredPosition = rest;
        }
        time = 0f;
    }

    protected override void FrameTick()
    {
        time += GameTime.DeltaTime;
        Pose();
    }

    private void Pose()
    {
        var p = time % period / period;
        // in towards the spot (0 to 0.35), press (to 0.45), lift (to 0.6), rest
        var down = p < 0.35f ? 0f : p < 0.45f ? (p - 0.35f) / 0.1f : p < 0.6f ? 1f - (p - 0.45f) / 0.15f : 0f;
        if (rect is not null)
        {
            rect.anchoredPosition = rest + press * down - press * 0.6f * (1f - Math.Min(1f, p / 0.35f)) * (p < 0.35f ? 1f : 0f);
        }
        if (ring is not null)
        {
            // the ring spreads from the press on and fades out
            var r = p < 0.45f ? -1f : (p - 0.45f) / 0.45f;
            var shown = r is >= 0f and <= 1f;
            var s = shown ? 0.35f + 0.9f * r : 0.35f;
            ring.Owner.LocalScale = new Vector3(s, s, 1f);
            ring.color = ring.color.WithAlpha(shown ? 1f - r : 0f);
        }
    }
}
