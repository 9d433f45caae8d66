namespace Vexaldin.Game.Battle;

/// <summary>Shakes the battle camera, whose resting place is the world origin.</summary>
public sealed class CameraEffect : SimpleStaticMono<CameraEffect>
{
    private readonly Wait waitFixed = Wait.FixedStep;

    public void ShakeEffect(float time) => StartSequence(ActionShakeEffect(time));

    /// <summary>Alternates between a small random offset and the origin on successive fixed steps.</summary>
    public IEnumerator ActionShakeEffect(float time)
    {
        var t = 0f;
        while (t < time)
        {
            Owner.Position += new Vector3(Rand.Range(-0.04f, 0.04f), Rand.Range(-0.04f, 0.04f), 0f);
            yield return waitFixed;
            t += GameTime.FixedDeltaTime;
            Owner.Position = Vector3.Zero;
            yield return waitFixed;
            t += GameTime.FixedDeltaTime;
        }
        Owner.Position = Vector3.Zero;
    }
}
