namespace Vexaldin.Game.Presentation;

/// <summary>A rate-the-game prompt; its two buttons ("ButtonOk", "ButtonClose", children of the root) close it.</summary>
public sealed class RatePopupView : BaseViewEscapeStatic<RatePopupView>
{
    protected override void Start()
    {
        if (rootView is null)
        {
            return;
        }
        rootView.FindChild("ButtonOk")?.GetComponent<UIButton>()?.OnClick(this, v => v.Rate());
        rootView.FindChild("ButtonClose")?.GetComponent<UIButton>()?.OnClick(this, v => v.Close());
    }

    public void Rate() => StartSequence(CloseNextFrame());

    private IEnumerator CloseNextFrame()
    {
        yield return Wait.NextFrame;
        Close();
    }
}
