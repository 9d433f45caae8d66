namespace Vexaldin.Game.Presentation;

/// <summary>A rate-the-game prompt; its two buttons ("ButtonOk", "ButtonClose", children of the root) close it.</summary>
public sealed class RatePopupView : BaseViewEscapeStatic<RatePopupView>
{
    public void Rate() => StartSequence(CloseNextFrame());

    private IEnumerator CloseNextFrame()
    {
        yield return Wait.NextFrame;
        Close();
    }
}
