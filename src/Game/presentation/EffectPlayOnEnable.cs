namespace Vexaldin.Game.Presentation;

/// <summary>
/// Plays its object's clip each time the object becomes active; a one-shot effect hides itself when the clip's
/// end event arrives, so it can be shown again by activating it.
/// </summary>
public sealed class EffectPlayOnEnable : Component
{
    public const string EndEvent = "OnEffectEnd";

    public string clipName = "Play";

    public bool deactivateAtEnd = true;

    protected override void OnEnable() => Owner.GetComponent<ClipPlayer>()?.Play(clipName);

    /// <summary>Called by the clip's end event.</summary>
    public void OnEffectEnd()
    {
        if (deactivateAtEnd)
        {
            Owner.SetActive(false);
        }
    }
}
