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

    protected override void OnEnable()
    {
        label = Owner.GetComponentInChildren<WorldText>(includeInactive: true);
        moved = label?.Owner;
        restPosition = moved?.LocalPosition ?? Vector3.Zero;
        time = 0f;
    }

    protected override void Start()
    {
        // the battle has coloured the number by now; fade from its own alpha
        restAlpha = label?.color.a ?? 1f;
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
