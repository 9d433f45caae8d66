namespace Vexaldin.Game.Presentation;

/// <summary>A wait screen over everything with a centre text; the back key cannot close it, its caller does.</summary>
public sealed class LockView : BaseViewStatic<LockView>
{
    public UIText? centerText;

    public void InitOpen(string centerText)
    {
        Open();
        if (this.centerText is not null)
        {
            this.centerText.text = centerText;
        }
    }
}
