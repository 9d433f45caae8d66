namespace Vexaldin.Game.Presentation;

/// <summary>Covers the screen with a fade, runs an action while it is covered, and uncovers it.</summary>
public sealed class LoadingView : BaseViewStatic<LoadingView>
{
    public ClipPlayer? ani;
    public string fadeInAniName = "LoadingViewOpen";
    public string fadeOutName = "LoadingViewClose";
    private Action? nextAction;
    private Sequence? fade;

    /// <summary>True while an action waits for the screen to be covered.</summary>
    public bool HasWaitingAction => nextAction is not null;

    public void FadeOpen(Action nextAction)
    {
        if (this.nextAction is not null)
        {
            Log.Info("ssssssssssssssssssss");
            return;
        }
        Open();
        this.nextAction = nextAction;
        StopSequence(fade);
        fade = StartSequence(Fade());
    }

    private IEnumerator Fade()
    {
        yield return Wait.Seconds(PlayClip(fadeInAniName));
        if (nextAction is not null)
        {
            var run = nextAction;
            run();
            nextAction = null;
        }
        yield return Wait.NextFrame;
        yield return Wait.Seconds(PlayClip(fadeOutName));
        Close();
    }

    // rewinds and plays a clip; its length, or no wait when there is none
    private float PlayClip(string name)
    {
        if (ani is null || ani[name] is not { } clip)
        {
            return 0f;
        }
        ani.Play(name);
        return clip.Length;
    }
}
