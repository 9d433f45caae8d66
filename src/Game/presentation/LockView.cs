using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Presentation;

/// <summary>
/// A wait screen over everything with a centre text in the player's language; the back key cannot close it, its
/// caller does.
/// </summary>
public sealed class LockView : BaseViewStatic<LockView>
{
    public UIText? centerText;

    public void InitOpen(string centerText)
    {
        Open();
        if (this.centerText is not null)
        {
            this.centerText.text = GameDataBase.Localized(centerText);
        }
    }
}
