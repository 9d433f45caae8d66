namespace Vexaldin.Game.Battle;

/// <summary>Shakes the battle camera about its resting place (the world origin unless a side panel moves it).</summary>
public sealed class CameraEffect : SimpleStaticMono<CameraEffect>
{
    private readonly Wait waitFixed = Wait.FixedStep;

    /// <summary>Where the camera rests; <see cref="BattleFraming"/> moves it while a side panel is open.</summary>
    public Vector3 restPosition;

    /// <summary>True while a shake runs (the camera is then off its rest now and then).</summary>
    public bool IsShaking => shakes > 0;

    private int shakes;

    /// <summary>Moves the resting place; the camera follows at once unless a shake is running.</summary>
    public void SetRest(Vector3 position)
    {
        restPosition = position;
        if (!IsShaking)
        {
            Owner.Position = position;
        }
    }

    public void ShakeEffect(float time) => StartSequence(ActionShakeEffect(time));

    /// <summary>Alternates between a small random offset and the origin on successive fixed steps.</summary>
    public IEnumerator ActionShakeEffect(float time)
    {
        shakes++;
        var t = 0f;
        while (t < time)
        {
            Owner.Position += new Vector3(Rand.Range(-0.04f, 0.04f), Rand.Range(-0.04f, 0.04f), 0f);
            yield return waitFixed;
            t += GameTime.FixedDeltaTime;
            Owner.Position = restPosition;
            yield return waitFixed;
            t += GameTime.FixedDeltaTime;
        }
        Owner.Position = restPosition;
        shakes--;
    }
}
