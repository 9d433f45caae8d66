using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Presentation;

/// <summary>A notice waiting to be shown.</summary>
public readonly record struct NoticeData(string text, Sprite? iconImage);

/// <summary>
/// A notice with an optional picture; notices that arrive while one shows wait in a queue. The text is shown in
/// the player's language.
/// </summary>
public sealed class SimplePopupView : BaseViewEscapeStatic<SimplePopupView>
{
    public UIText? topText;
    public UIImage? centerImageBack;
    public UIImage? centerImage;
    public UIText? centerText;
    public Queue<NoticeData> noticeList = new();

    /// <summary>With a picture the text goes in the top line over the picture; without, in the centre.</summary>
    public void Open(string text, Sprite? iconImage = null)
    {
        if (IsActive())
        {
            noticeList.Enqueue(new NoticeData(text, iconImage));
            return;
        }
        Open();
        var withIcon = iconImage is not null;
        SetText(topText, withIcon, text);
        SetText(centerText, !withIcon, text);
        if (centerImageBack is not null)
        {
            centerImageBack.Enabled = withIcon;
        }
        if (centerImage is not null)
        {
            centerImage.Enabled = withIcon;
            centerImage.sprite = iconImage;
        }
    }

    public override void Close()
    {
        base.Close();
        if (noticeList.Count > 0)
        {
            var n = noticeList.Dequeue();
            Open(n.text, n.iconImage);
        }
    }

    private static void SetText(UIText? t, bool on, string text)
    {
        if (t is null)
        {
            return;
        }
        t.Enabled = on;
        if (on)
        {
            t.text = GameDataBase.Localized(text);
        }
    }
}
