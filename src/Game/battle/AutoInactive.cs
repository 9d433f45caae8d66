namespace Vexaldin.Game.Battle;

/// <summary>Hides its object again a fixed time after each activation (effects shown by activation).</summary>
public sealed class AutoInactive : Component
{
    public float inactiveTime = 0.3f;

    protected override void OnEnable()
    {
        // a reactivation starts the wait again from the beginning
        StopAllSequences();
        StartSequence(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return Wait.Seconds(inactiveTime);
        Owner.SetActive(false);
    }
}
