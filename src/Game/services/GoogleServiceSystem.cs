using Vexaldin.Engine.Services;

namespace Vexaldin.Game.Services;

/// <summary>
/// The game service: sign-in at start-up, achievement progress, the three leaderboards and their screen, and the
/// cloud save and load (the other half of this class). The game keeps no sign-in state of its own: every
/// operation asks the client. "A phone platform" here is a platform that has a game service; off one, nothing
/// starts a sign-in. The service's screens are the game's own popups (<see cref="IGameServiceScreens"/>).
/// </summary>
public sealed partial class GoogleServiceSystem : SimpleStaticMono<GoogleServiceSystem>, IGameServiceScreens
{
    /// <summary>The client of the platform, or null when it has none.</summary>
    private IGameService? Client => Context.Platform.GameService;

    /// <summary>"Is this a phone platform": on the desktop, whether a game-service backend is configured.</summary>
    public bool IsPhonePlatform => Client is not null;

    private bool IsSignedIn => Client is { IsSignedIn: true };

    /// <summary>
    /// Configures the client and signs in. A failure shows "GPGS Login Failed" (in the player's language) once per
    /// run of the game, not at every start of the scene (a language change or a cloud load starts it again), and
    /// only after the first start's language choice and tutorial, which it would otherwise cover.
    /// </summary>
    public void InitializeLogin()
    {
        if (Client is not { } client)
        {
            return;
        }
        Log.Info("gpgs login start");
        client.Configure(new GameServiceConfiguration(EnableSavedGames: true, GPGSIds.All));
        client.Activate();
        client.Screens = this;
        LoginGPGS(success =>
        {
            if (success)
            {
                Log.Info("gpgs login success");
                return;
            }
            Log.Info("gpgs login false");
            if (Context.Platform.Service<LoginFailureTold>() is null)
            {
                StartSequence(TellLoginFailure());
            }
        });
    }

    // set on the run (the platform) that was already told its start-up sign-in failed
    private sealed class LoginFailureTold;

    private IEnumerator TellLoginFailure()
    {
        while (FirstStartCovers())
        {
            yield return Wait.NextFrame;
        }
        if (Context.Platform.Service<LoginFailureTold>() is not null)
        {
            yield break;
        }
        Context.Platform.SetService(new LoginFailureTold());
        Context.Popups?.OpenTextPopup(ServiceTexts.LoginFailed, false, PopupView.DefaultSubject);
    }

    /// <summary>Whether the first start's language chooser or tutorial is still to be done, or still on screen.</summary>
    private bool FirstStartCovers()
    {
        var user = Context.Profile;
        return !user.languageSelectClear || !user.tutorialClear
            || Context.Battle is { } battle && (battle.languageView is { ActiveInHierarchy: true } || battle.tutorialObj is { ActiveInHierarchy: true });
    }

    /// <summary>On a phone platform and only while signed out: starts a sign-in; otherwise the callback is not called.</summary>
    public void LoginGPGS(Action<bool> loginCallBack)
    {
        if (Client is { IsSignedIn: false } client)
        {
            client.SignIn(loginCallBack);
        }
    }

    /// <summary>The callback of sign-ins nobody waits for.</summary>
    public void EmptyAction(bool result) => Log.Info("google empty action result : " + (result ? "True" : "False"));

    public void LogoutGPGS()
    {
        if (Client is { IsSignedIn: true } client)
        {
            client.SignOut();
        }
    }

    /// <summary>Signed in: reports the progress (percent) and ignores the result; signed out: a sign-in instead.</summary>
    public void PostAchievementProgress(string id, float point = 100f)
    {
        if (Client is { IsSignedIn: true } client)
        {
            client.ReportProgress(id, point, static _ => { });
            return;
        }
        LoginGPGS(static _ => { });
    }

    public void ShowAchievementsUI()
    {
        if (Client is { IsSignedIn: true } client)
        {
            client.ShowAchievementsUI();
            return;
        }
        LoginGPGS(EmptyAction);
    }

    /// <summary>Signed in: posts the score and ignores the result; signed out: a sign-in instead (the score is lost).</summary>
    public void PostLeaderboardScore(string id, long point)
    {
        if (Client is { IsSignedIn: true } client)
        {
            client.ReportScore(point, id, static _ => { });
            return;
        }
        LoginGPGS(static _ => { });
    }

    /// <summary>Posts the three scores (the only place they are posted), then shows the boards, or signs in.</summary>
    public void ShowLeaderboardUI()
    {
        var stats = GameDataBase.GetAllStats();
        PostLeaderboardScore(GPGSIds.leaderboard_total_damage, TotalDamageScore(stats));
        PostLeaderboardScore(GPGSIds.leaderboard_total_monster_damage, TotalMonsterDamageScore(stats));
        PostLeaderboardScore(GPGSIds.leaderboard_highest_stage, Context.Progress.highestNormalStage);
        if (Client is { IsSignedIn: true } client)
        {
            client.ShowLeaderboardUI();
            return;
        }
        LoginGPGS(EmptyAction);
    }

    /// <summary>The total damage in single precision, truncated toward zero to 64 bits.</summary>
    public static long TotalDamageScore(IReadOnlyDictionary<StatType, float> stats) => (long)GameDataBase.CalculateTotalDamage(stats);

    public static long TotalMonsterDamageScore(IReadOnlyDictionary<StatType, float> stats) => (long)GameDataBase.CalculateTotalMonsterDamage(stats);

    // ---- the service's screens: the game's popups

    void IGameServiceScreens.ShowLeaderboards(IReadOnlyList<Leaderboard> boards) => Context.View<LeaderboardPopupView>()?.Open(boards);

    void IGameServiceScreens.ShowAchievements(IReadOnlyList<AchievementProgress> achievements) => Context.View<AchievementPopupView>()?.Open(achievements);

    void IGameServiceScreens.ShowUnavailable(string reason)
    {
        Log.Warn($"the game service's screen cannot show: {reason}");
        Context.Popups?.OpenTextPopup(LocalizationUids.ServiceUnavailable, false, PopupView.DefaultSubject);
    }
}
