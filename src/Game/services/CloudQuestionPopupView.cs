using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Services;

/// <summary>
/// The question a cloud save asks before it replaces a game played longer: "ButtonReplace" goes ahead, and
/// "ButtonKeep" (or the back key) leaves the cloud's game as it is. The text is shown in the player's language.
/// </summary>
public sealed class CloudQuestionPopupView : BaseViewEscapeStatic<CloudQuestionPopupView>
{
    public UIText? centerText;

    private Action? replace;

    /// <summary>Shows <paramref name="text"/>; <paramref name="onReplace"/> runs only if the player chooses to replace.</summary>
    public void Ask(string text, Action onReplace)
    {
        Open();
        replace = onReplace;
        if (centerText is not null)
        {
            centerText.text = GameDataBase.Localized(text);
        }
    }

    public void ButtonReplace()
    {
        var go = replace;
        replace = null;
        Close();
        go?.Invoke();
    }

    public void ButtonKeep() => Close();

    public override void Close()
    {
        replace = null;
        base.Close();
    }
}
