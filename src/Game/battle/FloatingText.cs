namespace Vexaldin.Game.Battle;

/// <summary>
/// The damage number's own motion: it rises and pops a little at first, then fades out over its short life.
/// Sits on the number's root; moves and fades the first world text below it.
/// </summary>
public sealed class FloatingText : Component
{
    public float lifeTime = 0.5f;
    public float rise = 0.7f;

    private WorldText? label;
    private SceneObject? moved;
    private Vector3 restPosition;
    private float restAlpha = 1f;
    private float time;
    private bool restKnown;

    // a recycled number starts over from its rest pose each time it is shown
    protected override void OnEnable()
    {
        label = Owner.GetComponentInChildren<WorldText>(includeInactive: true);
        moved = label?.Owner;
        if (moved is not null && !restKnown)
        {
            restPosition = moved.LocalPosition;
            restAlpha = label!.color.a;
            restKnown = true;
        }
        if (moved is not null)
        {
            moved.LocalPosition = restPosition;
            moved.LocalScale = Vector3.One;
        }
        time = 0f;
    }

    protected override void FrameTick()
    {
        if (label is null || moved is null)
        {
            return;
        }
        time += GameTime.DeltaTime;
        var t = Math.Clamp(time / lifeTime, 0f, 1f);
        var ease = 1f - (1f - t) * (1f - t);
        moved.LocalPosition = restPosition + new Vector3(0f, rise * ease, 0f);
        var pop = t < 0.15f ? 1f + 0.35f * (t / 0.15f) : 1.35f - 0.35f * Math.Min(1f, (t - 0.15f) / 0.2f);
        moved.LocalScale = new Vector3(pop, pop, 1f);
        var fade = t < 0.55f ? 1f : 1f - (t - 0.55f) / 0.45f;
        label.color = label.color.WithAlpha(restAlpha * fade);
    }
}
