using Vexaldin.Engine.Services;

namespace Vexaldin.Game.Services;

/// <summary>
/// The settings screen: music and effects on and off, the language, the cloud save and load (with the five-hour
/// cool-down and its countdown), the game service's boards, full screen, the frame rate, and the terms of use and privacy pages.
/// Every preference lives in the profile; the screen keeps none of its own.
/// </summary>
public sealed class SettingView : BaseViewEscapeStatic<SettingView>, ILateStart
{
    public const int Korean_Code = (int)SystemLanguage.Korean;
    public const int English_Code = (int)SystemLanguage.English;
    public const int Japanese_Code = (int)SystemLanguage.Japanese;

    /// <summary>The shortcut cool-down of a development run.</summary>
    public static readonly TimeSpan DevelopmentCoolDown = TimeSpan.FromSeconds(10);

    /// <summary>Captions of the music buttons: [0] on, [1] off.</summary>
    public UIText[] bgmOnOffButtons = Array.Empty<UIText>();

    /// <summary>Captions of the effects buttons: [0] on, [1] off.</summary>
    public UIText[] soundFxOnOffButtons = Array.Empty<UIText>();

    /// <summary>Captions of the language buttons: [0] Korean, [1] English, [2] Japanese.</summary>
    public UIText[] languageButtons = Array.Empty<UIText>();

    public UIText? cloudLoadText;

    public Color onColor = Color.White;

    public Color offColor = Color.Gray;

    /// <summary>The account line of the game-service row (a desktop addition).</summary>
    public UIText? accountText;

    /// <summary>The caption of the sign-in / sign-out button.</summary>
    public UIText? signInText;

    /// <summary>The caption of the full-screen switch.</summary>
    public UIText? fullScreenText;

    /// <summary>Captions of the frame-rate buttons, in the order of <see cref="FrameRateChoices"/>.</summary>
    public UIText[] frameRateButtons = Array.Empty<UIText>();

    /// <summary>The frame-rate choices as the host reads them: the display's own rate, 30 and 60 a second.</summary>
    public static readonly string[] FrameRateChoices = ["display", "30", "60"];

    /// <summary>The pages, by language code: a file of the game's folder or a web address (deployment settings).</summary>
    public Func<int, string> termsOfUseUrl = static _ => "";

    public Func<int, string> privacyPolicyUrl = static _ => "";

    private Sequence? countdown;

    public void LateStart() => RefreshView();

    public override void Open()
    {
        base.Open();
        CheckAllowCloundLoad();
        RefreshServiceRow();
    }

    /// <summary>The bar's button: opens the screen, or closes it when it shows.</summary>
    public void Toggle()
    {
        if (IsActive())
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    public override void Close()
    {
        base.Close();
        StopSequence(countdown);
        countdown = null;
    }

    /// <summary>Colours every option caption from the profile.</summary>
    public void RefreshView()
    {
        var user = Context.Profile;
        RefreshOnOffButton(bgmOnOffButtons, user.soundBgmOn);
        RefreshOnOffButton(soundFxOnOffButtons, user.soundEffectOn);
        if (languageButtons.Length > 0)
        {
            RefreshButton(languageButtons[0], user.language == SystemLanguage.Korean);
        }
        if (languageButtons.Length > 1)
        {
            RefreshButton(languageButtons[1], user.language == SystemLanguage.English);
        }
        if (languageButtons.Length > 2)
        {
            RefreshButton(languageButtons[2], user.language == SystemLanguage.Japanese);
        }
        RefreshFullScreen();
        RefreshFrameRate();
    }

    public void ButtonBgmOnOff(bool onOff)
    {
        Context.Profile.soundBgmOn = onOff;
        RefreshView();
        Context.Sound?.RefreshBgmOnOf();
    }

    public void ButtonSoundFxOnOff(bool onOff)
    {
        Context.Profile.soundEffectOn = onOff;
        RefreshView();
        Context.Sound?.RefreshFxOnOff();
    }

    /// <summary>Applies and stores a language: the profile alone is saved and the scene loads again, translated.</summary>
    public void ButtonLanguage(int num)
    {
        var profile = Context.Profile;
        if ((int)profile.language == num)
        {
            return;
        }
        profile.language = (SystemLanguage)num;
        profile.Save();
        Context.Platform.Scenes.LoadScene(MainScene.Name);
    }

    /// <summary>Uploads behind the wait screen; the player is told how it went.</summary>
    public void ButtonCloudSave()
    {
        Context.Lock?.InitOpen(ServiceTexts.Saving);
        if (Context.GameService is not { } service)
        {
            Context.Lock?.Close();
            return;
        }
        service.SaveGameData(result =>
        {
            Context.Lock?.Close();
            if (!service.LastFailureTold)
            {
                TellResult(service, result, LocalizationUids.CloudSaveDone, LocalizationUids.CloudSaveFailed);
            }
        });
    }

    /// <summary>Downloads behind the wait screen and starts the scene again when the records were installed.</summary>
    public void ButtonCloudLoad()
    {
        var user = Context.Profile;
        KeepCoolDownWithinItsLength(user);
        if (!user.AllowCloudLoad())
        {
            Context.Popups?.OpenTextPopup(ServiceTexts.CannotLoadYet, true, PopupView.DefaultSubject);
            return;
        }
        if (Context.Platform.Device.IsEditor)
        {
            user.SetCloudLoadCoolTime(Context.Platform.Clock.LocalNow + DevelopmentCoolDown);
            DataBaseRoot.SaveUserDataAll();
            Context.Platform.Scenes.LoadScene(MainScene.Name);
            return;
        }
        Context.Lock?.InitOpen(ServiceTexts.Loading);
        if (Context.GameService is not { } service)
        {
            Context.Lock?.Close();
            return;
        }
        service.LoadGameData(result =>
        {
            Context.Lock?.Close();
            if (result)
            {
                Context.Platform.Scenes.LoadScene(MainScene.Name);
                return;
            }
            if (!service.LastFailureTold)
            {
                TellResult(service, false, "", LocalizationUids.CloudLoadFailed);
            }
        });
    }

    /// <summary>Shows whether a cloud load is allowed, or the time left and a countdown that updates each second.</summary>
    public void CheckAllowCloundLoad()
    {
        KeepCoolDownWithinItsLength(Context.Profile);
        if (ShowCloudLoadCaption())
        {
            return;
        }
        StopSequence(countdown);
        countdown = StartSequence(CloudLoadTimeCheck());
    }

    private IEnumerator CloudLoadTimeCheck()
    {
        while (!ShowCloudLoadCaption())
        {
            yield return Wait.Seconds(1f);
        }
        countdown = null;
    }

    /// <summary>Writes the cloud-load caption; true when the load is allowed.</summary>
    private bool ShowCloudLoadCaption()
    {
        var user = Context.Profile;
        if (user.AllowCloudLoad())
        {
            SetCaption(cloudLoadText, ServiceTexts.Tr(ServiceTexts.LoadAvailable), onColor);
            return true;
        }
        var left = user.cloudLoadCoolTime - Context.Platform.Clock.LocalNow;
        SetCaption(cloudLoadText, string.Format(System.Globalization.CultureInfo.InvariantCulture, ServiceTexts.Tr(ServiceTexts.LoadCountdown), left.Hours, left.Minutes, left.Seconds), offColor);
        return false;
    }

    /// <summary>
    /// A clock moved back (by hand, a time zone, a restored machine) must not stretch the cool-down: it never ends
    /// later than its own length from now.
    /// </summary>
    private void KeepCoolDownWithinItsLength(UserInfoDataBase user)
    {
        var latest = Context.Platform.Clock.LocalNow + GoogleServiceSystem.CloudLoadCoolDown;
        if (user.cloudLoadCoolTime > latest)
        {
            user.SetCloudLoadCoolTime(latest);
        }
    }

    public void ButtonTermsOfUse() => ShowPage(termsOfUseUrl((int)Context.Profile.language), LocalizationUids.TermsOfUse);

    public void ButtonPrivacyPolicy() => ShowPage(privacyPolicyUrl((int)Context.Profile.language), LocalizationUids.PrivacyPolicy);

    /// <summary>
    /// A page of the game's folder shows in the game's own panel (a desktop may have no browser); a web address,
    /// or a scene without the panel, goes to the browser.
    /// </summary>
    private void ShowPage(string address, string titleUid)
    {
        if (Context.View<LegalPageView>() is { } panel && !address.Contains("://", StringComparison.Ordinal))
        {
            panel.Open(address, titleUid);
            return;
        }
        Context.Platform.Device.OpenUrl(address);
    }

    // ---- the game service and the window (desktop additions)

    public void ButtonLeaderboards() => Context.GameService?.ShowLeaderboardUI();

    public void ButtonAchievements() => Context.GameService?.ShowAchievementsUI();

    /// <summary>Signs out while signed in; signs in while signed out (the row shows the outcome).</summary>
    public void ButtonSignInOut()
    {
        if (Context.GameService is not { } service || Context.Platform.GameService is not { } client)
        {
            return;
        }
        if (client.IsSignedIn)
        {
            service.LogoutGPGS();
            RefreshServiceRow();
            return;
        }
        service.LoginGPGS(ok =>
        {
            service.EmptyAction(ok);
            RefreshServiceRow();
            if (!ok)
            {
                Context.Popups?.OpenTextPopup(ServiceTexts.LoginFailed, false, PopupView.DefaultSubject);
            }
        });
    }

    /// <summary>F11 switches full screen wherever the player is.</summary>
    protected override void FrameTick()
    {
        if (Context.Platform.Input.GetKeyDown(Key.F11))
        {
            ButtonFullScreen();
        }
    }

    public void ButtonFullScreen()
    {
        Context.Platform.Device.ToggleFullScreen();
        RefreshFullScreen();
    }

    /// <summary>Asks the host for a frame rate (it applies and stores it) and lights the choice it kept.</summary>
    public void ButtonFrameRate(int index)
    {
        if (index >= 0 && index < FrameRateChoices.Length)
        {
            Context.Platform.Device.ChooseFrameRate(FrameRateChoices[index]);
        }
        RefreshFrameRate();
    }

    private void RefreshFrameRate()
    {
        var chosen = Context.Platform.Device.ChosenFrameRate;
        for (var i = 0; i < frameRateButtons.Length && i < FrameRateChoices.Length; i++)
        {
            RefreshButton(frameRateButtons[i], FrameRateChoices[i] == chosen);
        }
    }

    /// <summary>The account line and the sign-in button's caption.</summary>
    public void RefreshServiceRow()
    {
        var client = Context.Platform.GameService;
        if (accountText is not null)
        {
            accountText.text = client is null ? ServiceTexts.Tr(LocalizationUids.NoGameService)
                : client.IsSignedIn ? string.Format(ServiceTexts.Tr(LocalizationUids.SignedInAs), PrintableText.OneLine(client.AccountName, 40))
                : ServiceTexts.Tr(LocalizationUids.SignedOut);
        }
        if (signInText is not null)
        {
            signInText.text = ServiceTexts.Tr(client is { IsSignedIn: true } ? LocalizationUids.SignOut : LocalizationUids.SignIn);
        }
    }

    private void RefreshFullScreen()
    {
        if (fullScreenText is not null)
        {
            fullScreenText.color = Context.Platform.Device.IsFullScreen ? onColor : offColor;
        }
    }

    private void TellResult(GoogleServiceSystem service, bool ok, string doneUid, string failedUid)
    {
        if (ok)
        {
            if (doneUid.Length > 0)
            {
                Context.Popups?.OpenTextPopup(doneUid, true, PopupView.DefaultSubject);
            }
            return;
        }
        if (service.CloudPlayedLonger is { } times)
        {
            var asked = string.Format(System.Globalization.CultureInfo.InvariantCulture, ServiceTexts.Tr(LocalizationUids.CloudPlayedLonger),
                PlayedText(times.Cloud), PlayedText(times.Local));
            if (Context.View<CloudQuestionPopupView>() is { } question)
            {
                question.Ask(asked, () =>
                {
                    service.ApproveReplacingLonger();
                    Inst?.ButtonCloudSave();
                });
            }
            else
            {
                Context.Popups?.OpenTextPopup(asked, false, PopupView.DefaultSubject);
            }
            return;
        }
        var uid = service.LastFailure switch
        {
            GameServiceStatus.Conflict => LocalizationUids.CloudConflict,
            _ => failedUid,
        };
        Context.Popups?.OpenTextPopup(uid, false, PopupView.DefaultSubject);
    }

    /// <summary>A played time as the countdown writes one: "16h 5m 3s", the hours counted in full.</summary>
    internal static string PlayedText(TimeSpan t)
        => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(long)t.TotalHours}h {t.Minutes}m {t.Seconds}s");

    private void RefreshOnOffButton(UIText[] buttonText, bool onOff)
    {
        if (buttonText.Length < 2)
        {
            return;
        }
        SetColor(buttonText[0], onOff ? onColor : offColor);
        SetColor(buttonText[1], onOff ? offColor : onColor);
    }

    private void RefreshButton(UIText buttonText, bool onOff) => SetColor(buttonText, onOff ? onColor : offColor);

    private static void SetColor(UIText? t, Color c)
    {
        if (t is not null)
        {
            t.color = c;
        }
    }

    private static void SetCaption(UIText? t, string text, Color c)
    {
        if (t is not null)
        {
            t.text = text;
            t.color = c;
        }
    }
}
