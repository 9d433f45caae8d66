namespace Vexaldin.Game.Battle;

/// <summary>Gives an effect a random tilt when it starts, so repeated effects do not look stamped.</summary>
public sealed class EffectAutoRotate : Component
{
    public float angleMin;
    public float angleMax = 360f;

    protected override void Start()
    {
        Owner.Rotation = Rand.Range(angleMin, angleMax);
    }
}
