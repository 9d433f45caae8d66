/*
 * Checks that changing a record is enough to update what depends on it, and that requested saves
 * reach the preference store. Showing starts a battle whose enemy cannot fall, opens a panel and
 * steps a frame; the tests then change the profile, by a button or directly, and read the screen,
 * the battle or the store. Most reads come without a further frame, so an update that waited for
 * the next one would fail. The profile is a static that is replaced when the scene loads, so a
 * test that needs the old one has to keep its own reference.
 */
using System.Globalization;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.UI;
using Vexaldin.Game.Content;
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;
using Vexaldin.Game.Screens;
using Vexaldin.Game.Tests.Battle;

namespace Vexaldin.Game.Tests.Panels;

/// <summary>
/// The screens and the battle follow the profile by themselves: a change of the records alone redraws what
/// shows it; saves asked for in a frame are written once at its end and never lost.
/// </summary>
public sealed class WatchedRecordsTests : InvariantCultureTest
{
    private static UserInfoDataBase User => BattleBed.User;

    private static string Text(SceneObject row, string path) => row.Find(path)!.GetComponent<UIText>()!.text;

    /// <summary>The battle at a standstill (an enemy that does not fall), in English, with a panel showing.</summary>
    private static BattleBed Showing(Action open, Action<UserInfoDataBase>? profile = null)
    {
        var bed = new BattleBed(profile: u =>
        {
            u.language = Engine.Device.SystemLanguage.English;
            profile?.Invoke(u);
        });
        bed.UntilPlaying();
        // Set after UntilPlaying, when there is a current enemy to change. Both the health and its
        // maximum are raised, so the enemy is at full health and no kill changes the records in
        // the middle of a test.
        bed.View.curEnemy!.hp = bed.View.curEnemy.maxHp = 1e9f;
        open();
        bed.Step();
        return bed;
    }

    private static void HeroTab(int tab) => VexaldinView.Inst.ToggleTab(tab);

    /// <summary>
    /// Both cases must end in the same state: one goes through the screen's button, the other
    /// repeats its two record changes, payment and grade-up, by hand.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGradeUpReachesTheMoneyBarTheRowAndTheBattleWhetherBoughtOrMadeOnTheRecordAlone(bool bought)
    {
        using var bed = Showing(() => HeroTab(VexaldinView.Weapons_Tab), u =>
        {
            u.gem = 1000;
            u.weaponsUpgradeLevels[0].level = 4;
            u.weaponsUpgradeLevels[0].count = 10;
            // The slot shows weapon 4, its newest, so the grade-up also moves the shown weapon to
            // 5; with an older skin the weapon object checked at the end would keep its name.
            u.SetEquipWeapon(1, 4);
        });
        var before = bed.View.GetStat(StatType.Damage);
        var row = WeaponUpgradeView.Inst.contentRootTrans!.GetChild(0);

        if (bought)
        {
            WeaponUpgradeView.Inst.ButtonGradeUp(1);
        }
        else
        {
            // no screen and no battle operation is called: only the records change
            Assert.True(User.UseGem(GameDataBase.CalculateWeaponGradeUpCost(4)));
            // Raises the grade without taking gems, which is why UseGem is called separately
            // before it.
            User.GradeUpWeapon(1);
        }

        Assert.Equal(Amounts.Whole(User.gem), MoneyView.Inst.gemText!.text);
        Assert.Equal("Lv.5", Text(row, "UpgradeRoot/TextGrade"));
        Assert.Equal("+0", Text(row, "UpgradeRoot/TextUpgrade"));
        Assert.NotEqual(before, bed.View.GetStat(StatType.Damage));
        // The battle's figure is compared with a fresh calculation from the profile. Together with
        // the inequality above, this rules out a battle that still holds the old damage.
        Assert.Equal(GameDataBase.GetAllStats()[StatType.Damage], bed.View.GetStat(StatType.Damage));
        Assert.Equal("5", bed.Player.weaponObjs[0]!.Name);
    }

    [Fact]
    public void ChoosingTheSkinASlotAlreadyShowsLeavesTheHerosWeaponsAsTheyAre()
    {
        using var bed = Showing(() => HeroTab(VexaldinView.Weapons_Tab), u => u.weaponsUpgradeLevels[0].level = 3);
        WeaponSkinView.Inst.Open(1);
        bed.Step();
        var cells = WeaponSkinView.Inst.scrollView!.Owner.GetComponentsInChildren<WeaponSkinContentChild>();
        // The object itself is kept, because a rebuilt weapon would carry the same name and only a
        // reference comparison can tell the two apart.
        var held = bed.Player.weaponObjs[0];
        cells.First(c => c.idx == 1).ButtonSelect(); // the skin it shows
        Assert.Same(held, bed.Player.weaponObjs[0]);
        // Weapon 2 is within the slot's level of 3, so the choice is accepted and this time the
        // object is replaced.
        cells.First(c => c.idx == 2).ButtonSelect();
        Assert.Equal(2, User.GetEquipedWeaponIdx(1));
        Assert.Equal("2", bed.Player.weaponObjs[0]!.Name);
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), cells.First(c => c.idx == 2).backImage!.color);
    }

    /// <summary>
    /// Each name selects an arm of Screen. "monster slots" is served by the default arm, so a new
    /// name needs an arm of its own or it would silently run the slot case.
    /// </summary>
    public static TheoryData<string> Tabs => new() { "gems", "chance", "random", "monster gems", "monster list", "monster slots" };

    /// <summary>A profile, how to show a screen, a change of the records it shows, and what it shows after the change.</summary>
    private static (Action<UserInfoDataBase>? Profile, Action Open, Action Change, Func<string> Read, Func<string> Expected) Screen(string name) => name switch
    {
        "gems" => (null, () => HeroTab(VexaldinView.Gems_Tab), () => User.AddGemUpgradeLevel(1),
            () => Text(GemUpgradeView.Inst.contentRootTrans!.GetChild(0), "TextName"), () => "Lv.1 Damage Bonus"),
        "chance" => (null, () => HeroTab(VexaldinView.Chance_Tab), () => User.AddWeaponUpgradeCount(2),
            () => Text(PercentUpgradeView.Inst.contentRootTrans!.GetChild(2), "ButtonUpgrade/Text"), () => "Upgrade(1)"),
        // the first monster makes the random upgrade possible
        "random" => (null, () => HeroTab(VexaldinView.Random_Tab), () => User.AddMonsterUpgradeLevel(1),
            () => Text(RandomUpgradeView.Inst.contentRootTrans!.GetChild(0), "ButtonUpgrade/Text"), () => "Buy"),
        "monster gems" => (null, () =>
            {
                // The monster panel is opened before its tab is chosen, since the tab buttons are
                // addressed by group name and number.
                MonsterView.Inst.Open();
                ToggleButtonSystem.Inst.ActiveToggleViewByNameNumber(MonsterView.Group_Name, MonsterView.Gems_Tab);
            }, () => User.AddMonGemUpgradeLevel(3),
            () => Text(MonsterGemUpgradeView.Inst.contentRootTrans!.GetChild(2), "ButtonUpgrade/CostRoot/TextCost"),
            () => "-" + Amounts.Whole(GameDataBase.CalculateMonGemUpgradeCost(3, 1))),
        "monster list" => (WithMonsterOne, () => MonsterView.Inst.Open(), () => User.AddMonsterUpgradeLevel(1),
            () => MonsterRow(1).upgradeText!.text, () => MonsterUpgradeView.Inst.TextsOf(1, 2).upgrade),
        _ => (null, () => { MonsterView.Inst.Open(); MonsterEquipView.Inst.Open(1); }, () => User.OpenMonsterSlot(),
            () => MonsterEquipView.Inst.slotRoot!.GetChild(2).GetChild(1).ActiveSelf.ToString(), () => "False"), // slot 3's lock
    };

    /// <summary>
    /// Adding a level to a monster not yet owned gives it level 1. The "monster list" case then
    /// adds one more, which is why it expects the texts for level 2.
    /// </summary>
    private static void WithMonsterOne(UserInfoDataBase u)
    {
        u.AddMonsterUpgradeLevel(1);
        BattleBed.Progress.AddClearBossList(1);
    }

    /// <summary>
    /// Looks the row up by its monster number, not by its position in the scroll list, and throws
    /// when no such row has been built.
    /// </summary>
    private static MonsterUpgradeContentChild MonsterRow(int idx)
        => MonsterUpgradeView.Inst.scrollView!.Owner.GetComponentsInChildren<MonsterUpgradeContentChild>().First(c => c.idx == idx);

    [Theory]
    [MemberData(nameof(Tabs))]
    public void AShownScreenRedrawsWhatAChangeOfItsRecordsConcerns(string name)
    {
        var (profile, open, change, read, expected) = Screen(name);
        using var bed = Showing(open, profile);
        // The expected text must differ before the change; otherwise a screen that never redraws
        // would pass. Both values are functions so that they are evaluated anew after the change.
        Assert.NotEqual(expected(), read());
        change();
        Assert.Equal(expected(), read());
    }

    [Fact]
    public void AHiddenTabStopsWatchingAndNoWatcherOutlivesItsScene()
    {
        using var bed = Showing(() => HeroTab(VexaldinView.Gems_Tab));
        Assert.True(GemUpgradeView.Inst.Watching);
        HeroTab(VexaldinView.Chance_Tab);
        Assert.False(GemUpgradeView.Inst.Watching);
        Assert.True(PercentUpgradeView.Inst.Watching);
        // Several reloads are run because a watcher left behind by one scene could go unnoticed
        // the first time and pile up later.
        for (var reload = 0; reload < 3; reload++)
        {
            // Loading the scene replaces the profile, so the old one is held here to count its
            // watchers afterwards.
            var old = User;
            // At least two are expected: the money bar and the tab now showing.
            Assert.True(old.WatcherCount >= 2);
            bed.Platform.Scenes.LoadScene(MainScene.Name);
            bed.Step(2);
            Assert.NotSame(old, User);
            Assert.Equal(0, old.WatcherCount);
            // the new scene's money bar, and nothing more until a screen shows
            Assert.Equal(1, User.WatcherCount);
            // Opens a tab in the new scene so that the next round again starts with a screen
            // watching.
            HeroTab(VexaldinView.Gems_Tab);
            bed.Step();
        }
    }

    [Fact]
    public void SavesAskedInOneFrameAreWrittenOnceAtItsEnd()
    {
        using var bed = Showing(() => HeroTab(VexaldinView.Gems_Tab), u => u.gem = 1000);
        var prefs = bed.Platform.Prefs;
        // The stored text and the flush counter are noted together: the text shows whether the
        // content changed, the counter how often it was written.
        var stored = prefs.GetString("UserInfoDataBase");
        var flushes = prefs.FlushCount;
        GemUpgradeView.Inst.ButtonUpgrade(1);
        GemUpgradeView.Inst.ButtonUpgrade(2);
        HomeView.Inst.ButtonWeaponUpgrade(); // the profile alone
        // Three requests have been made, but the store must stay untouched until the frame ends.
        Assert.Equal((stored, flushes), (prefs.GetString("UserInfoDataBase"), prefs.FlushCount));
        bed.Step();
        Assert.Equal(flushes + 1, prefs.FlushCount);
        var saved = WeaponScreenTests.Stored(bed);
        Assert.Equal((1, 1), (saved.GetGemUpgradeLevel(1), saved.GetGemUpgradeLevel(2)));
        bed.Step(3);
        Assert.Equal(flushes + 1, prefs.FlushCount); // a frame that asks nothing writes nothing
    }

    /// <summary>
    /// None of the three cases steps a frame after the purchase, so the usual write at the frame's
    /// end never comes and the event itself has to bring the save out.
    /// </summary>
    [Theory]
    [InlineData("quit")]
    [InlineData("background")]
    [InlineData("scene loaded at once")]
    public void ASaveAskedForIsWrittenEvenWhenTheFrameDoesNotEnd(string how)
    {
        using var bed = Showing(() => HeroTab(VexaldinView.Gems_Tab), u => u.gem = 1000);
        GemUpgradeView.Inst.ButtonUpgrade(1);
        switch (how)
        {
            case "quit":
                bed.Platform.Quit();
                break;
            case "background":
                bed.Platform.Pause(true);
                break;
            default:
                // LoadNow changes the scene within the call, unlike LoadScene in the watcher test,
                // which is followed by frame steps.
                bed.Platform.Scenes.LoadNow(MainScene.Name);
                break;
        }
        Assert.Equal(1, WeaponScreenTests.Stored(bed).GetGemUpgradeLevel(1));
    }
}
