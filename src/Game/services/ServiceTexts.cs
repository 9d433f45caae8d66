using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Services;

/// <summary>
/// The Korean messages of the settings screen and the cloud transfers, as the game has always written them. Each
/// is also the uid of its row in the localization table, so the player reads it in their own language.
/// </summary>
public static class ServiceTexts
{
    public const string Saving = "저장하는 중입니다. 잠시만 기다려주세요.";
    public const string Loading = "불러오는 중입니다. 잠시만 기다려주세요.";
    public const string CannotLoadYet = "아직 불러올 수 없습니다. 남은 시간을 기다려 주세요.";
    public const string CloudLoadProblem = "클라우드 불러오기에 문제가 있습니다.";
    public const string LoadAvailable = "불러오기 (5h)";
    public const string LoadCountdown = "({0}h {1}m {2}s)";
    public const string LoginFailed = "GPGS Login Failed";

    /// <summary>Every message above, for the check that each has its row.</summary>
    public static readonly string[] All = [Saving, Loading, CannotLoadYet, CloudLoadProblem, LoadAvailable, LoadCountdown, LoginFailed];

    /// <summary>The text of a uid in the profile's language; the uid itself without a rule book.</summary>
    public static string Tr(string uid) => GameDataBase.Localized(uid);
}
