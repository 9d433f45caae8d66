/*
 * Starts the whole game on a headless platform with a prepared profile and walks it through its
 * screens, handing each stop's draw list to a visitor. Run loads the main scene twice: FirstRun
 * shows the chooser and tutorial, then a fresh load serves the battle, the button bar and the
 * popups. At each step something is opened, Settle runs frames until it has appeared, and Stop
 * records the showing views and calls the visitor. The recorded names are compared at the end with
 * the views present in the scene, and the run fails if one was missed.
 */
using Vexaldin.Engine;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Services;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Content;
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;
using Vexaldin.Game.Screens;
using Vexaldin.Game.Services;

namespace Vexaldin.Game.Tests.Texts;

/// <summary>
/// The real game, with its real content, headless, put through every screen a player can reach: the battle and
/// its banners, the first run's chooser and tutorial, each button of the bar with each tab it shows, the
/// sub-screens and every popup. At each stop the frame's draw list is handed to a visitor with the stop's name.
/// Every view of the scene must be shown at some stop, so a new screen cannot slip past the tour.
/// </summary>
internal sealed class ScreenTour : IDisposable
{
    /// <summary>
    /// Moved by Settle together with the frames, so that the platform's clock and the game time
    /// passed to RunFrame advance by the same amount.
    /// </summary>
    private readonly ManualClock clock = new();
    /// <summary>
    /// Names of the view types seen showing at some stop. It grows over the whole run, FirstRun
    /// included, and is checked at the end of Run.
    /// </summary>
    private readonly HashSet<string> shownViews = new(StringComparer.Ordinal);
    /// <summary>
    /// Group and number of the tabs already visited. It is shared by all buttons of the bar, so a
    /// tab that can be seen from two of them is toured once.
    /// </summary>
    private readonly HashSet<(string, int)> touredTabs = new();

    /// <param name="language">The profile's language.</param>
    /// <param name="rich">Enough gold and gems for every price (the payable look), or none (the unpayable look).</param>
    public ScreenTour(SystemLanguage language, bool rich)
    {
        Language = language;
        Platform = new Platform(clock, new PreferenceStore(), seed: 3);
        GameApp.Configure(Platform);
        var profile = new UserInfoDataBase { language = language, tutorialClear = true, languageSelectClear = true };
        if (rich)
        {
            profile.gold = 5_000_000f;
            profile.gem = 50_000f;
        }
        for (var m = 1; m <= 3; m++)
        {
            profile.monsterUpgradeLevels.Add(new UserInfoDataBase.UpgradeLevelData(m, m, 0));
        }
        // Both records are written to the preferences before any scene is loaded, encoded and
        // under the key the game's own databases use, so the game starts from them as from a saved
        // player.
        Platform.Prefs.SetString(UserDataBase<UserInfoDataBase>.Key, StorageText.Encode(profile));
        // boss stages 1 to 3 beaten: the monster list shows those three as owned
        var progress = new UserBattleDataBase { highestBossStage = 4, clearBossList = [1, 2, 3] };
        Platform.Prefs.SetString(UserDataBase<UserBattleDataBase>.Key, StorageText.Encode(progress));
    }

    public SystemLanguage Language { get; }

    public Platform Platform { get; }

    /// <summary>
    /// Looked up at each use because Run replaces the scene by loading it again. It is null until
    /// the first load.
    /// </summary>
    public Scene Scene => Platform.Scenes.Active!;

    /// <summary>Views no stop needs to show: they hold no text.</summary>
    private static readonly string[] Textless = [nameof(LoadingView)];

    /// <summary>Runs the whole tour; <paramref name="visit"/> gets each stop's name and frame.</summary>
    public void Run(Action<string, DrawList> visit)
    {
        // Comes first because it changes the saved profile and loads its own scene. The load that
        // follows gives the rest of the tour a clean scene with the tutorial and the chooser
        // already done.
        FirstRun(visit);

        Platform.Scenes.LoadNow(MainScene.Name);
        Settle(1.5);
        Stop("battle", visit);
        var battle = BattleView.Inst;
        foreach (var (name, banner) in new[] { ("go banner", battle.goObj), ("clear banner", battle.clearObj), ("fail banner", battle.loseObj), ("time over banner", battle.timeOverObj), ("boss retry", battle.bossRetryButtonObj), ("loading", battle.loadingObj) })
        {
            if (banner is null)
            {
                continue;
            }
            // Each banner is put back as it was found, so that it does not cover the next stop and
            // one that was already showing stays so. Banners that are null are passed over.
            var was = banner.ActiveSelf;
            banner.SetActive(true);
            Settle(0.1);
            Stop(name, visit);
            banner.SetActive(was);
        }
        // a damage number at its full strength (a player reads it before it fades), a normal one and a critical one
        if (battle.curEnemy is { } enemy)
        {
            // Shares of the enemy's hp rather than fixed numbers, so neither blow asks for more
            // than a fifth of it.
            enemy.OnTakeDamage(enemy.hp * 0.1f, false, false);
            enemy.OnTakeDamage(enemy.hp * 0.2f, true, false);
        }
        // Exactly two frames: enough for the numbers to be drawn, too few for them to fade.
        Settle(2.0 / 30);
        Stop("damage numbers", visit);
        Settle(1.5);
        MoneyView.Inst.ShowGainMoneyEffect(MoneyType.Gold, 1250);
        MoneyView.Inst.ShowGainMoneyEffect(MoneyType.Gem, 10);
        Settle(4.0 / 30);
        Stop("money gained", visit);
        battle.ButtonUsePotion1(); // with the gems to pay; without, the button only shakes
        battle.ButtonUsePotion2();
        Settle(0.5);
        Stop("potions", visit);
        // their time runs out (and the automatic attack's fading damage numbers with it) before the panels
        battle.curPotionCoolTime1 = 0;
        battle.curPotionCoolTime2 = 0;
        Settle(2.0);
        // The battle is paused for one stop and has to be continued afterwards, before the bar and
        // the popups are toured.
        battle.ButtonPuase();
        Settle(0.3);
        Stop("pause", visit);
        battle.ButtonContinue();
        Settle(0.3);

        Bar(visit);
        Popups(visit);

        // Inactive components are included, since a screen never opened is just what this looks
        // for. Views are compared by type name, so showing one instance is enough for its type.
        // This runs last because the set is complete only then.
        var missing = Scene.FindAll<Component>(includeInactive: true)
            .Select(c => c.GetType())
            .Where(IsView)
            .Select(t => t.Name)
            .Distinct()
            .Where(n => !shownViews.Contains(n) && !Textless.Contains(n))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(missing.Count == 0, "the tour never shows these views; give each a stop: " + string.Join(", ", missing));
    }

    private void FirstRun(Action<string, DrawList> visit)
    {
        var profile = UserDataBase<UserInfoDataBase>.Inst;
        // The constructor sets both flags to true. They are kept here and put back at the end, so
        // FirstRun leaves the saved profile as it found it.
        var (tutorial, chooser) = (profile.tutorialClear, profile.languageSelectClear);
        profile.tutorialClear = false;
        profile.languageSelectClear = false;
        // Saved before the load, so that the scene starts with both flags off and shows the
        // chooser and the tutorial.
        profile.Save();
        Platform.Scenes.LoadNow(MainScene.Name);
        Settle(0.5);
        Stop("language chooser", visit);
        // Hides the chooser directly instead of picking a language, which leaves the profile's
        // language as the tour was given it. The tutorial shows after it.
        BattleView.Inst.languageView!.SetActive(false);
        Settle(1.5);
        Stop("tutorial", visit);
        // Fetched again after the load instead of using the earlier reference, so the flags are
        // set on the instance the game now holds. They are saved because Run loads the scene again
        // next.
        profile = UserDataBase<UserInfoDataBase>.Inst;
        profile.tutorialClear = tutorial;
        profile.languageSelectClear = chooser;
        profile.Save();
    }

    // every button of the bar, and under each every tab that the opened panel shows, and its sub-screens
    private void Bar(Action<string, DrawList> visit)
    {
        var bar = Scene.FindFirst<ButtonBar>()!;
        foreach (var entry in bar.entries)
        {
            var name = "bar " + entry.button.Owner.Name;
            entry.button.Click();
            Settle(0.6);
            Stop(name, visit);
            SubScreens(name, visit);
            // The list is taken once, after the panel has opened. Choosing a tab can change which
            // tabs are visible without disturbing the loop, but tabs that first appear inside
            // another tab are not added to this round.
            foreach (var (group, tab) in VisibleTabs())
            {
                // Add returns false for a tab already toured under this or an earlier button.
                if (!touredTabs.Add((group, tab.number)))
                {
                    continue;
                }
                ToggleButtonSystem.Inst.ActiveToggleViewByNameNumber(group, tab.number);
                Settle(0.6);
                Stop($"{name} tab {tab.Owner.Name}", visit);
                SubScreens($"{name} tab {tab.Owner.Name}", visit);
            }
            // The next button has to be pressed with no panel of this one left over.
            CloseAll();
        }
    }

    /// <summary>
    /// Flattens the groups into pairs of group name and tab, and keeps the tabs that are active
    /// together with all their parents, so those of closed panels drop out.
    /// </summary>
    private List<(string Group, ToggleButtonBase Tab)> VisibleTabs()
        => ToggleButtonSystem.Inst.toggleButtons
            .SelectMany(g => g.Value.Select(t => (g.Key, t)))
            .Where(t => t.t.Owner.ActiveInHierarchy)
            .ToList();

    // the screens a panel's own buttons open
    private void SubScreens(string where, Action<string, DrawList> visit)
    {
        if (WeaponSkinView.Inst is { } skins && VexaldinView.Inst.IsShowingTab(VexaldinView.Weapons_Tab) && !skins.IsActive())
        {
            skins.Open(1);
            Settle(0.6);
            Stop(where + " weapon skins", visit);
            skins.Close();
            Settle(0.3);
        }
        // Runs while the list shows the normal stages. Unlike the other blocks it does not close
        // what it opened; the list stays up until CloseAll.
        if (StageSelectView.Inst is { } stages && stages.IsActive() && stages.curSelectMode == BattleModeType.Normal)
        {
            stages.Open(2); // the capture stages, with the monster each one yields
            Settle(0.6);
            Stop(where + " capture stages", visit);
        }
        if (MonsterEquipView.Inst is { } equip && MonsterView.Inst.IsActive() && !equip.IsActive())
        {
            equip.Open(1);
            Settle(0.6);
            Stop(where + " monster slots", visit);
            equip.Close();
            Settle(0.3);
        }
        if (SettingView.Inst is { } settings && settings.IsActive())
        {
            // One leaderboard without entries and, below, an empty list of achievements: the
            // popups are shown with their empty look, and no service has to answer.
            LeaderboardPopupView.Inst.Open(new[] { new Leaderboard(GPGSIds.leaderboard_total_damage, null, Array.Empty<LeaderboardEntry>()) });
            Settle(0.6);
            Stop(where + " leaderboards", visit);
            LeaderboardPopupView.Inst.Close();
            AchievementPopupView.Inst.Open(Array.Empty<AchievementProgress>());
            Settle(0.6);
            Stop(where + " achievements", visit);
            AchievementPopupView.Inst.Close();
            Settle(0.3);
            // the terms with the browser button beside OK, then the policy scrolled to its end
            Platform.Device.CanOpenPages = true;
            settings.ButtonTermsOfUse();
            Settle(0.6);
            Stop(where + " terms of use", visit);
            LegalPageView.Inst.Close();
            Platform.Device.CanOpenPages = false;
            settings.ButtonPrivacyPolicy();
            LegalPageView.Inst.scroll!.ScrollPosition = float.MaxValue;
            Settle(0.6);
            Stop(where + " privacy policy", visit);
            LegalPageView.Inst.Close();
            // Filled with two sample play times in the invariant culture, so the text does not
            // depend on the machine's settings. The answer does nothing, as the question is closed
            // without one.
            CloudQuestionPopupView.Inst.Ask(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                GameDataBase.Localized(LocalizationUids.CloudPlayedLonger), "16h 30m 0s", "0h 0m 1s"), static () => { });
            Settle(0.6);
            Stop(where + " cloud question", visit);
            CloudQuestionPopupView.Inst.Close();
            Settle(0.3);
        }
        if (VexaldinView.Inst.IsShowingTab(ShopView.Tab_Number) && !AdvertFilmView.Inst.IsPlaying)
        {
            AdvertFilmView.Inst.TryPlay(static () => { }, static () => { }, out _);
            // Two seconds in, the film is still running. Waiting its full length on top of that
            // passes the end by two seconds, which brings up the end card. Both callbacks are
            // empty, so no reward is given.
            Settle(2.0);
            Stop(where + " advert", visit);
            Settle(AdvertFilmView.Film_Seconds);
            Stop(where + " advert end card", visit);
            AdvertFilmView.Inst.Close();
            Settle(0.3);
        }
    }

    /// <summary>
    /// Each popup is opened directly through its view instead of by playing up to it, and closed
    /// before the next. Texts, rewards and pictures are samples of what the game itself passes in.
    /// </summary>
    private void Popups(Action<string, DrawList> visit)
    {
        var gem = SpriteSystem.Inst.GetGemSprite();
        Show("text popup", visit, () => PopupView.Inst.OpenTextPopup("보석이 부족해서 강화할 수 없습니다.", false), PopupView.Inst.Close);
        Show("random upgrade popup", visit, () => PopupView.Inst.OpenTextPopup(RandomUpgradeView.Inst.GetNameText(1) + "\n" + RandomUpgradeView.Inst.GetStatText(1), true, RandomUpgradeView.Popup_Subject), PopupView.Inst.Close);
        Show("gem reward popup", visit, () => PopupView.Inst.OpenItemRewardPopup(BattleView.Gem_Reward_Name, 10, gem), PopupView.Inst.Close);
        Show("monster reward popup", visit, () => PopupView.Inst.OpenItemRewardPopup(BattleView.Monster_Reward_Name, 1, SpriteSystem.Inst.GetAllyMonsterIcon("1")), PopupView.Inst.Close);
        Show("simple popup with a picture", visit, () => SimplePopupView.Inst.Open("보석획득", gem), SimplePopupView.Inst.Close);
        Show("simple popup", visit, () => SimplePopupView.Inst.Open("강화 비용이 초기화되었습니다."), SimplePopupView.Inst.Close);
        Show("good notice", visit, () => NoticePopupView.Inst.SimpleOpen(LocalizationUids.CloudSaveDone, true), NoticePopupView.Inst.Close);
        Show("bad notice", visit, () => NoticePopupView.Inst.SimpleOpen(LocalizationUids.CloudSaveFailed, false), NoticePopupView.Inst.Close);
        Show("rate popup", visit, RatePopupView.Inst.Open, RatePopupView.Inst.Close);
        Show("wait screen", visit, () => LockView.Inst.InitOpen(ServiceTexts.Saving), LockView.Inst.Close);
        // Opened by the Escape key itself. With another screen open the key would close that one
        // instead, so this relies on the popups before it being closed.
        Show("exit popup", visit, () => Platform.Input.TapKey(Key.Escape), EscapePopupView.Inst.Close);
    }

    /// <summary>
    /// Opening gets 24 frames to finish its movement before the stop and closing gets 9, so that
    /// one popup is not still visible in the next one's frame.
    /// </summary>
    private void Show(string name, Action<string, DrawList> visit, Action open, Action close)
    {
        open();
        Settle(0.8);
        Stop(name, visit);
        close();
        Settle(0.3);
    }

    private void CloseAll()
    {
        // Each Escape closes the topmost screen. The count is checked before each press because
        // Escape with nothing open brings up the exit popup. The limit of six ends the loop even
        // if a screen keeps its action registered.
        for (var i = 0; i < 6 && EscapeSystem.Inst.escapeActions.Count > 0; i++)
        {
            Platform.Input.TapKey(Key.Escape);
            Settle(0.1);
        }
        Settle(0.4);
    }

    /// <summary>
    /// Looks at the views after the last frame of Settle and hands over that same frame, so what is
    /// recorded as shown belongs to what the visitor receives. Calling it without a Settle after a
    /// change would pass on the old picture.
    /// </summary>
    private void Stop(string name, Action<string, DrawList> visit)
    {
        foreach (var c in Scene.FindAll<Component>(includeInactive: true))
        {
            if (IsView(c.GetType()) && ViewIsShowing(c))
            {
                shownViews.Add(c.GetType().Name);
            }
        }
        visit(name, Platform.Frame);
    }

    private static bool IsView(Type t)
    {
        // Climbs the base classes looking for BaseViewStatic<> with any type argument. The open
        // generic type has to be compared, because each view closes it with its own argument and
        // they share no single base type to test against.
        for (var b = t.BaseType; b is not null; b = b.BaseType)
        {
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(BaseViewStatic<>))
            {
                return true;
            }
        }
        return false;
    }

    private static bool ViewIsShowing(Component view)
    {
        // Read by reflection, since the views have no common type to call through. Both names must
        // stay public: a view without IsActive() counts as never shown and fails the tour, and one
        // without a rootView field is judged by its owner instead.
        var isActive = view.GetType().GetMethod("IsActive", Type.EmptyTypes);
        var root = view.GetType().GetField("rootView")?.GetValue(view) as SceneObject;
        return isActive?.Invoke(view, null) is true && (root?.ActiveInHierarchy ?? view.Owner.ActiveInHierarchy);
    }

    /// <summary>Runs frames of 1/30 s of game time.</summary>
    public void Settle(double seconds)
    {
        // Rounded to whole frames with at least one: 0.1 s gives 3, 2.0 / 30 gives 2, and 0 still
        // gives 1, so that a change made just before is always drawn.
        var frames = Math.Max(1, (int)Math.Round(seconds * 30));
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(1.0 / 30);
            Platform.RunFrame(1.0 / 30);
        }
    }

    public void Dispose() => Platform.Dispose();
}
