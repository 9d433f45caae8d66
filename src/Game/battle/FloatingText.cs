namespace Vexaldin.Game.Battle;

/// <summary>
/// The damage number's own motion: it rises and pops a little at first, then fades out over its short life.
/// Numbers that follow each other fan out: each flies off at the angle of its place in <see cref="Fan"/>, so
/// that a quick run of hits reads as separate numbers instead of one clump. Sits on the number's root; moves
/// and fades the first world text below it.
/// </summary>
public sealed class FloatingText : Component
{
    public float lifeTime = 0.5f;

    /// <summary>How far a number flies over its life, in world units, after starting <see cref="lift"/> out.</summary>
    public float rise = 1.4f;

    public float lift = 0.2f;

    /// <summary>
    /// Angles from straight up, in degrees, of the places of the fan taken in turn: any two numbers in a row
    /// part by 44 degrees or more.
    /// </summary>
    public static readonly float[] Fan = { 0f, 45f, -45f, 22f, -22f, 66f, -66f };

    /// <summary>This number's direction: the sine and cosine of its angle (straight up until it takes a place).</summary>
    public Vector2 direction = new(0f, 1f);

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
        direction = new Vector2(0f, 1f);
    }

    /// <summary>Takes the <paramref name="n"/>th place of the fan (counting on from the previous number).</summary>
    public void TakeFanPlace(int n)
    {
        var a = Fan[(int)((uint)n % (uint)Fan.Length)] * MathF.PI / 180f;
        direction = new Vector2(MathF.Sin(a), MathF.Cos(a));
    }

    protected override void FrameTick()
    {
        if (label is null || moved is null)
        {
            return;
        }
        time += GameTime.DeltaTime;
        var t = Math.Clamp(time / lifeTime, 0f, 1f);
        // quick off the mark, so that the next number finds the spot free
        var ease = 1f - (1f - t) * (1f - t) * (1f - t);
        var d = lift + rise * ease;
        moved.LocalPosition = restPosition + new Vector3(direction.X * d, direction.Y * d, 0f);
        var pop = t < 0.15f ? 1f + 0.35f * (t / 0.15f) : 1.35f - 0.35f * Math.Min(1f, (t - 0.15f) / 0.2f);
        moved.LocalScale = new Vector3(pop, pop, 1f);
        var fade = t < 0.55f ? 1f : 1f - (t - 0.55f) / 0.45f;
        label.color = label.color.WithAlpha(restAlpha * fade);
    }
}
