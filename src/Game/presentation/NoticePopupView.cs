using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Presentation;

/// <summary>
/// One notice (in the player's language) whose text colour tells good news from bad; a second call only replaces
/// the text.
/// </summary>
public sealed class NoticePopupView : BaseViewEscapeStatic<NoticePopupView>
{
    public UIText? displayText;
    public UIImage? buttonImage;
    public Color positiveTextColor = Color.FromHex("#9BE58A");
    public Color negativeTextColor = Color.FromHex("#FF8A7A");

    public void SimpleOpen(string noticeText, bool isPositive = true)
    {
        Open();
        if (displayText is not null)
        {
            displayText.text = GameDataBase.Localized(noticeText);
            displayText.color = isPositive ? positiveTextColor : negativeTextColor;
        }
    }
}
