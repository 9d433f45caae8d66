using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Screens;

/// <summary>
/// What the screens show and tell in the player's language. A uid goes through the localization table; so does
/// a Korean message of the game's own, which is its own uid there (in Korean it reads as written).
/// </summary>
public static class ScreenTexts
{
    /// <summary>The text of <paramref name="uid"/> in the profile's language (the uid itself without a row).</summary>
    public static string Localized(string uid) => GameDataBase.Localized(uid);

    /// <summary>An amount of seconds with the unit of the player's language ("10sec", "10초", "10秒").</summary>
    public static string Seconds(string amount) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Localized(LocalizationUids.Seconds), amount);

    /// <summary>A notice popup (subject "안내", positive) with <paramref name="message"/>; the popup shows both in the player's language.</summary>
    public static void Notice(GameContext game, string message) => game.Popups?.OpenTextPopup(message, true, PopupView.DefaultSubject);
}
