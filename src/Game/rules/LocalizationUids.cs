using Vexaldin.Game.Core;

namespace Vexaldin.Game.Rules;

/// <summary>
/// The uids the scene's UI texts are authored with; each has a row in the localization table, so a
/// typo here fails to compile instead of showing a raw key.
/// </summary>
public static class LocalizationUids
{
    // Battle screen: banners, buttons, potions, tutorial, first-run language chooser.
    public const string BattleGo = "BattleGo";
    public const string StageClear = "StageClear";
    public const string StageFailed = "StageFailed";
    public const string TimeOver = "TimeOver";
    public const string StageSelect = "StageSelect";
    public const string CaptureStageSelect = "CaptureStageSelect";
    public const string GiveUp = "GiveUp";
    public const string BossRetry = "BossRetry";
    public const string Pause = "Pause";
    public const string Continue = "Continue";
    public const string TimeLimit = "TimeLimit";
    public const string Loading = "Loading";
    public const string Potion1 = "Potion1";
    public const string Potion2 = "Potion2";
    public const string TutorialMessage = "TutorialMessage";
    public const string LanguageSelect = "LanguageSelect";

    /// <summary>The first-run chooser's title: asked before any language is chosen, so in all three.</summary>
    public const string LanguageSelectAll = "LanguageSelectAll";
    public const string LanguageKorean = "LanguageKorean";
    public const string LanguageEnglish = "LanguageEnglish";
    public const string LanguageJapanese = "LanguageJapanese";

    // Container titles and tab names.
    public const string Vexaldin = "Vexaldin";
    public const string Monster = "Monster";
    public const string WeaponUpgrade = "WeaponUpgrade";
    public const string GemUpgrade = "GemUpgrade";
    public const string PercentUpgrade = "PercentUpgrade";
    public const string RandomUpgrade = "RandomUpgrade";
    public const string Info = "Info";
    public const string Shop = "Shop";
    public const string MonsterUpgrade = "MonsterUpgrade";
    public const string MonsterGemUpgrade = "MonsterGemUpgrade";
    public const string WeaponSkin = "WeaponSkin";
    public const string MonsterEquip = "MonsterEquip";

    // The button bar's short labels (one per main panel).
    public const string BarWeapons = "BarWeapons";
    public const string BarUpgrades = "BarUpgrades";
    public const string BarMonsters = "BarMonsters";
    public const string BarStages = "BarStages";
    public const string BarShop = "BarShop";
    public const string BarSettings = "BarSettings";

    // Short labels of the tabs along a panel's top edge.
    public const string TabWeapons = "TabWeapons";
    public const string TabGems = "TabGems";
    public const string TabChance = "TabChance";
    public const string TabRandom = "TabRandom";
    public const string TabStats = "TabStats";
    public const string TabShop = "TabShop";
    public const string TabMonsters = "TabMonsters";
    public const string TabNormalStages = "TabNormalStages";
    public const string TabCaptureStages = "TabCaptureStages";

    // Row buttons and captions of the upgrade and monster screens.
    public const string GradeUp = "GradeUp";
    public const string Unlock = "Unlock";
    public const string Locked = "Locked";
    public const string Equip = "Equip";
    public const string Unequip = "Unequip";
    public const string Select = "Select";
    public const string ResetCount = "ResetCount";
    public const string ResetCountInfo = "ResetCountInfo";
    public const string SuccessRate = "SuccessRate";
    public const string Success = "Success";
    public const string Failed = "Failed";
    public const string RandomUpgradeInfo = "RandomUpgradeInfo";
    public const string MonsterLockedInfo = "MonsterLockedInfo";
    public const string MonsterEquipHint = "MonsterEquipHint";
    public const string Skin = "Skin";

    /// <summary>A track at its cap, on its button ("최대치" in Korean).</summary>
    public const string Maximum = "Maximum";
    public const string SlotNumber = "SlotNumber";
    public const string WeaponSkinHint = "WeaponSkinHint";

    // Stage select.
    public const string StageNumber = "StageNumber";
    public const string HighestStage = "HighestStage";
    public const string Start = "Start";
    public const string CaptureReward = "CaptureReward";
    public const string Captured = "Captured";

    // Popups.
    public const string Notice = "Notice";
    public const string Reward = "Reward";
    public const string Ok = "Ok";
    public const string Cancel = "Cancel";
    public const string Close = "Close";
    public const string ExitTitle = "ExitTitle";
    public const string ExitMessage = "ExitMessage";
    public const string Exit = "Exit";
    public const string RateTitle = "RateTitle";
    public const string RateMessage = "RateMessage";
    public const string Rate = "Rate";
    public const string Later = "Later";

    // Settings screen.
    public const string Setting = "Setting";
    public const string Bgm = "Bgm";
    public const string SoundFx = "SoundFx";
    public const string On = "On";
    public const string Off = "Off";
    public const string Language = "Language";
    public const string Cloud = "Cloud";
    public const string CloudSave = "CloudSave";
    public const string CloudLoad = "CloudLoad";
    public const string TermsOfUse = "TermsOfUse";
    public const string PrivacyPolicy = "PrivacyPolicy";

    // The game service, its screens, the window and the terms, on the settings screen.
    public const string GameService = "GameService";
    public const string Leaderboards = "Leaderboards";
    public const string Achievements = "Achievements";
    public const string SignIn = "SignIn";
    public const string SignOut = "SignOut";
    public const string SignedInAs = "SignedInAs";
    public const string SignedOut = "SignedOut";
    public const string NoGameService = "NoGameService";
    public const string Window = "Window";
    public const string FullScreen = "FullScreen";
    public const string FrameRateRow = "FrameRateRow";
    public const string FrameRateDisplay = "FrameRateDisplay";
    public const string FrameRate30 = "FrameRate30";
    public const string FrameRate60 = "FrameRate60";
    public const string Legal = "Legal";
    public const string BoardHighestStage = "BoardHighestStage";
    public const string BoardTotalDamage = "TotalDamage";
    public const string BoardTotalMonsterDamage = "TotalMonsterDamage";
    public const string YourBest = "YourBest";
    public const string YourBestRank = "YourBestRank";
    public const string BoardsUnreachable = "BoardsUnreachable";
    public const string NoScores = "NoScores";
    public const string NoAchievements = "NoAchievements";
    public const string ServiceUnavailable = "ServiceUnavailable";

    // The shop's advert and its film.
    public const string AdvertLoading = "AdvertLoading";
    public const string AdvertReady = "AdvertReady";
    public const string AdvertNotReady = "AdvertNotReady";
    public const string AdvertHouseNote = "AdvertHouseNote";
    public const string AdvertRewardIn = "AdvertRewardIn";
    public const string AdvertRewardEarned = "AdvertRewardEarned";
    public const string AdvertCloseEarly = "AdvertCloseEarly";
    public const string AdvertLine1 = "AdvertLine1";
    public const string AdvertLine2 = "AdvertLine2";
    public const string AdvertLine3 = "AdvertLine3";
    public const string AdvertLine4 = "AdvertLine4";

    // What a cloud transfer ended with, beyond the Korean texts of the settings screen.
    public const string CloudSaveDone = "CloudSaveDone";
    public const string CloudSaveFailed = "CloudSaveFailed";
    public const string CloudLoadFailed = "CloudLoadFailed";
    public const string CloudConflict = "CloudConflict";
    public const string CloudSaveUnloadable = "CloudSaveUnloadable";

    // Units after a number ("{0}" is the number).
    public const string Seconds = "UnitSeconds";

    // The terms of use and privacy policy panel.
    public const string OpenInBrowser = "OpenInBrowser";
    public const string LegalPageUnreadable = "LegalPageUnreadable";

    // The cloud save's question and the second start's notice.
    public const string CloudPlayedLonger = "CloudPlayedLonger";
    public const string CloudReplace = "CloudReplace";
    public const string CloudKeep = "CloudKeep";
    public const string AlreadyRunning = "AlreadyRunning";

    // Shop tab.
    public const string FreeGem = "FreeGem";
    public const string WatchVideo = "WatchVideo";
    public const string WatchVideoInfo = "WatchVideoInfo";

    // Developer test panel.
    public const string TestPanel = "TestPanel";
    public const string TestRestart = "TestRestart";
    public const string TestResetAll = "TestResetAll";
    public const string TestAddGold = "TestAddGold";
    public const string TestAddGem = "TestAddGem";
    public const string TestAddMonster = "TestAddMonster";
    public const string TestAddStage = "TestAddStage";
    public const string TestAddBossStage = "TestAddBossStage";
    public const string TestFullStat = "TestFullStat";
    public const string TestResetConfirm = "TestResetConfirm";
    public const string TestStatus = "TestStatus";
    public const string TestPanelHint = "TestPanelHint";

    // Frame-rate display and the icon tool of a development run.
    public const string FrameRate = "FrameRate";
    public const string FixedRate = "FixedRate";
    public const string IconToolHint = "IconToolHint";
    public const string IconToolNoTemplate = "IconToolNoTemplate";
    public const string IconToolCaptured = "capturing complete";
    public const string IconToolScreenSaved = "IconToolScreenSaved";
    public const string IconToolCaptureFailed = "IconToolCaptureFailed";

    // The saved game: a record or the whole file that could not be read, a save that failed and why (the
    // storage below the rule book names them).
    public const string SaveRecordUnreadable = StorageProblems.UnreadableMessage;
    public const string SaveFileUnreadable = StorageProblems.FileUnreadableMessage;
    public const string SaveFailed = StorageProblems.SaveFailedMessage;
    public const string SaveFailedDiskFull = StorageProblems.DiskFullMessage;
    public const string SaveFailedNoPermission = StorageProblems.NoPermissionMessage;

    // No font on the machine has a script's letters (told once a run, when the window opens).
    public const string FontMissingKorean = "FontMissingKorean";
    public const string FontMissingJapanese = "FontMissingJapanese";
    public const string FontMissingKoreanJapanese = "FontMissingKoreanJapanese";
}
