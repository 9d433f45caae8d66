/*
 * Tests the weapon tab and the weapon grid of a slot by calling their button methods and comparing
 * profile, row texts, popups, battle and stored save. Open starts the battle in English with a
 * prepared profile and shows the hero's panel. Stored, Popups and Shown are internal because the
 * other panel tests use them too. The classes after it measure memory use while the grid scrolls,
 * read the saved tour profiles from the source tree and check the drawn weapon pictures.
 */
using System.Globalization;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.UI;
using Vexaldin.Game.Content;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;
using Vexaldin.Game.Screens;
using Vexaldin.Game.Tests.Battle;

namespace Vexaldin.Game.Tests.Panels;

/// <summary>The weapon tab (gold upgrades, grade-ups, slot purchases) and the weapon grid of a slot.</summary>
public sealed class WeaponScreenTests : InvariantCultureTest
{
    private static UserInfoDataBase User => BattleBed.User;

    private static WeaponUpgradeView View => WeaponUpgradeView.Inst;

    /// <summary>
    /// Slots are numbered from 1 while the content root's children start at 0, so slot 3 is child
    /// 2.
    /// </summary>
    private static SceneObject Row(int idx) => View.contentRootTrans!.GetChild(idx - 1);

    private static string Text(SceneObject row, string path) => row.Find(path)!.GetComponent<UIText>()!.text;

    /// <summary>
    /// Reads the node's own flag, which suits rows that swap one button for another.
    /// </summary>
    private static bool Shows(SceneObject row, string path) => row.Find(path)!.ActiveSelf;

    /// <summary>The battle with the hero's panel open at the weapon tab, in English.</summary>
    private static BattleBed Open(Action<UserInfoDataBase>? profile = null)
    {
        var bed = new BattleBed(profile: u =>
        {
            // Set before the callback so that a test can choose another language, as the
            // last-weapon test does.
            u.language = Engine.Device.SystemLanguage.English;
            profile?.Invoke(u);
        });
        bed.UntilPlaying();
        VexaldinView.Inst.Open();
        bed.Step();
        return bed;
    }

    /// <summary>The profile as last saved to the preference store.</summary>
    internal static UserInfoDataBase Stored(BattleBed bed)
    {
        // The reason a record could not be decoded becomes the assertion message, so a broken save
        // explains itself in the test output.
        Assert.True(Core.StorageText.TryDecodeRecord<UserInfoDataBase>(bed.Platform.Prefs.GetString("UserInfoDataBase"), out var p, out var problem), problem);
        return p!;
    }

    /// <summary>The text popups as the player reads them: the one showing, then the waiting ones.</summary>
    internal static List<string> Popups() => PopupView.Inst.IsActive()
        ? new[] { PopupView.Inst.centerText!.text }.Concat(PopupView.Inst.textPopupStacks.Select(p => GameDataBase.Localized(p.displayName))).ToList()
        : new List<string>();

    /// <summary>A message of the game's own as the player reads it: through its row, in the profile's language.</summary>
    internal static string[] Shown(params string[] messages) => messages.Select(GameDataBase.Localized).ToArray();

    [Fact]
    public void TheTenthUpgradeTurnsTheRowToAGradeUpAndShowsTheNextWeaponsPower()
    {
        using var bed = Open(u =>
        {
            u.weaponsUpgradeLevels[0].level = 3;
            // One step short of ten: the next press brings the count to 10, where the row offers a
            // grade-up in place of an upgrade.
            u.weaponsUpgradeLevels[0].count = 9;
            u.gold = 1_000_000;
        });
        var row = Row(1);
        Assert.True(Shows(row, "UpgradeRoot/ButtonUpgrade"));
        Assert.False(Shows(row, "UpgradeRoot/ButtonGradeUp"));
        Assert.Equal("Lv.3", Text(row, "UpgradeRoot/TextGrade"));
        Assert.Equal("+9", Text(row, "UpgradeRoot/TextUpgrade"));
        Assert.Equal($"Damage +{GameDataBase.CalculateWeaponPower(3, 9)} → Damage +{GameDataBase.CalculateWeaponPower(3, 10)}", Text(row, "UpgradeRoot/TextInfo"));
        Assert.Equal(((double)GameDataBase.CalculateWeaponUpgradeCost(3, 9)).ToString("#,##0", CultureInfo.InvariantCulture),
            Text(row, "UpgradeRoot/ButtonUpgrade/CostRoot/TextCost"));

        // The balance is kept before the press, and the charge is then checked against the price
        // at count 9, the one the row showed, not the price of the state reached.
        var gold = User.gold;
        View.ButtonUpgrade(1);
        Assert.Equal(gold - GameDataBase.CalculateWeaponUpgradeCost(3, 9), User.gold);
        Assert.Equal(10, User.GetWeaponUpgradeCount(1));
        Assert.False(Shows(row, "UpgradeRoot/ButtonUpgrade"));
        Assert.True(Shows(row, "UpgradeRoot/ButtonGradeUp"));
        Assert.Equal(GameDataBase.CalculateWeaponGradeUpCost(3).ToString(CultureInfo.InvariantCulture), Text(row, "UpgradeRoot/ButtonGradeUp/CostRoot/TextCost"));
        // At count 10 the next step is no longer count 11 but level 4 with count 0, and the text
        // has to preview that weapon.
        Assert.Equal($"Damage +{GameDataBase.CalculateWeaponPower(3, 10)} → Damage +{GameDataBase.CalculateWeaponPower(4, 0)}", Text(row, "UpgradeRoot/TextInfo"));
        // Gold is a float, and a custom number format keeps about seven digits of a float. Going
        // through double prints larger balances in full.
        Assert.Equal(((double)User.gold).ToString("#,##0", CultureInfo.InvariantCulture), MoneyView.Inst.goldText!.text);
    }

    [Fact]
    public void TheLastWeaponShowsMaxAndItsUpgradeDoesNothing()
    {
        using var bed = Open(u =>
        {
            u.language = Engine.Device.SystemLanguage.Korean;
            u.weaponsUpgradeLevels[1].level = GameDataBase.MaxWeaponIdx();
            // The count stays below 10 so that the row still has its upgrade button and the cap
            // comes from the level alone.
            u.weaponsUpgradeLevels[1].count = 4;
            u.gold = 1e9f;
        });
        // Draws the rows again from the prepared records before their texts are read.
        View.RefreshView();
        var row = Row(2);
        Assert.Equal("MAX", Text(row, "UpgradeRoot/ButtonUpgrade/CostRoot/TextCost"));
        Assert.Equal("최대치", Text(row, "UpgradeRoot/ButtonUpgrade/Text"));
        // The expected text names grade 504 outright, so this also pins the value that
        // MaxWeaponIdx has to return.
        Assert.Equal($"공격력 +{((double)GameDataBase.CalculateWeaponPower(504, 4)).ToString("#,##0", CultureInfo.InvariantCulture)} (MAX)", Text(row, "UpgradeRoot/TextInfo"));
        Assert.Equal(PriceTag.Max_Skin, row.Find("UpgradeRoot/ButtonUpgrade")!.GetComponent<PriceTag>()!.SkinName);
        var gold = User.gold;
        View.ButtonUpgrade(2);
        Assert.Equal((gold, 4), (User.gold, User.GetWeaponUpgradeCount(2)));
        Assert.Empty(Popups());
    }

    [Fact]
    public void SlotsAreBoughtStrictlyInOrderAtTheNextSlotsPrice()
    {
        // The profile starts with two open slots, which makes slot 3 the next one. The 1,000 gems
        // cover both prices, 50 and 300, so a refusal of slot 4 is about order and not about
        // money.
        using var bed = Open(u => u.gem = 1000);
        Assert.True(Shows(Row(3), "ButtonPurchase"));
        Assert.False(Shows(Row(3), "UpgradeRoot"));
        Assert.Equal("50", Text(Row(3), "ButtonPurchase/CostRoot/TextCost"));
        Assert.Equal("300", Text(Row(4), "ButtonPurchase/CostRoot/TextCost"));
        Assert.Equal(PriceTag.Gem_Skin, Row(3).Find("ButtonPurchase")!.GetComponent<PriceTag>()!.SkinName);
        // Slot 4 wears the maximum skin although it is affordable, because slot 3 has to be opened
        // first.
        Assert.Equal(PriceTag.Max_Skin, Row(4).Find("ButtonPurchase")!.GetComponent<PriceTag>()!.SkinName);

        View.ButtonSlotPurchase(4);
        Assert.Equal(Shown("이전 슬롯을 확장해야 합니다."), Popups());
        Assert.Equal("Notice", PopupView.Inst.subjectText!.text); // "안내", in English
        Assert.Equal((2, 1000f), (User.weaponSlotOpenLevel, User.gem));
        // Closes the notice before the purchase that is meant to succeed.
        PopupView.Inst.Close();

        View.ButtonSlotPurchase(3);
        // 1,000 − 50 = 950: the refused attempt on slot 4 has cost nothing.
        Assert.Equal((3, 950f), (User.weaponSlotOpenLevel, User.gem));
        Assert.True(Shows(Row(3), "UpgradeRoot"));
        Assert.False(Shows(Row(3), "ButtonPurchase"));
        Assert.Equal(PriceTag.Gem_Skin, Row(4).Find("ButtonPurchase")!.GetComponent<PriceTag>()!.SkinName); // slot 4 is next now
        Assert.NotNull(bed.Player.weaponObjs[2]); // the battle holds the new slot's weapon at once
        bed.Step(); // the save is written at the frame's end
        Assert.Equal(3, Stored(bed).weaponSlotOpenLevel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AShortageShowsItsPopupAndChangesNothingWhileAnExactBalanceLeavesZero(bool exact)
    {
        // The price of a fresh slot, level 1 with count 0. The balance is either exactly this or
        // one gold less, the two sides of the limit.
        var cost = GameDataBase.CalculateWeaponUpgradeCost(1, 0);
        using var bed = Open(u => u.gold = exact ? cost : cost - 1);
        View.ButtonUpgrade(1);
        if (exact)
        {
            Assert.Equal((0f, 1), (User.gold, User.GetWeaponUpgradeCount(1)));
            Assert.Empty(Popups());
        }
        else
        {
            Assert.Equal((cost - 1, 0), (User.gold, User.GetWeaponUpgradeCount(1)));
            Assert.Equal(Shown("금화가 부족해서 강화할 수 없습니다."), Popups());
            // The line above runs both sides through the same lookup and would pass even without a
            // translation; this fixed text makes sure there is one.
            Assert.Equal("Not enough gold to upgrade.", Popups()[0]); // the Korean message, read in English
        }
    }

    [Theory]
    [InlineData(4, 5)] // showing its newest weapon: the slot moves on to the new one
    [InlineData(2, 2)] // showing an older skin: it keeps it
    public void AGradeUpMovesTheSkinOnlyWhenItShowedTheNewestWeapon(int skin, int after)
    {
        using var bed = Open(u =>
        {
            u.weaponsUpgradeLevels[0].level = 4;
            u.weaponsUpgradeLevels[0].count = 10;
            // Level 4 makes weapon 4 the newest. Equipping 4 or 2 is what separates the two cases.
            u.SetEquipWeapon(1, skin);
            u.gem = 100;
        });
        View.RefreshView();
        View.ButtonGradeUp(1);
        Assert.Equal((5, 0), (User.GetWeaponUpgradeLevel(1), User.GetWeaponUpgradeCount(1)));
        Assert.Equal(after, User.GetEquipedWeaponIdx(1));
        Assert.Equal(100 - GameDataBase.CalculateWeaponGradeUpCost(4), User.gem);
        Assert.True(View.gradeUpEffect!.ActiveSelf);
        // There is one effect object for the view, and it is moved under the icon of the slot that
        // was graded up.
        Assert.Same(Row(1).Find("UpgradeRoot/ImageIcon"), View.gradeUpEffect.Parent);
        Assert.Equal(after.ToString(CultureInfo.InvariantCulture), bed.Player.weaponObjs[0]!.Name);
        // The battle must already use the new grade's damage, without a frame in between.
        Assert.Equal(GameDataBase.GetAllStats()[StatType.Damage], bed.View.GetStat(StatType.Damage));
        bed.Step(); // the save is written at the frame's end
        Assert.Equal(5, Stored(bed).GetWeaponUpgradeLevel(1));
    }

    [Fact]
    public void AGradeUpWithoutGemsShowsItsPopupAndChangesNothing()
    {
        using var bed = Open(u =>
        {
            // The count is full and the level is the starting 1, so the missing gems are the one
            // thing in the way.
            u.weaponsUpgradeLevels[0].count = 10;
            u.gem = 0;
        });
        View.ButtonGradeUp(1);
        Assert.Equal((1, 10), (User.GetWeaponUpgradeLevel(1), User.GetWeaponUpgradeCount(1)));
        Assert.Equal(Shown("보석이 부족해서 강화할 수 없습니다."), Popups());
    }

    [Fact]
    public void TheGridChoosesAReachedWeaponForTheSlotAndIgnoresACoveredOne()
    {
        // Level 3 means weapons 1 to 3 have been reached; the first row of six therefore holds
        // both open and covered cells.
        using var bed = Open(u => u.weaponsUpgradeLevels[0].level = 3);
        WeaponSkinView.Inst.Open(1);
        bed.Step();
        var list = WeaponSkinView.Inst.scrollView!;
        Assert.Equal(84, list.RowCount); // 504 weapons, 6 a row
        var cells = list.RowObject(0)!.GetComponent<InfinityBaseItemGridParent>()!.childs.Cast<WeaponSkinContentChild>().ToArray();
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6" }, cells.Select(c => c.Owner.Name));
        Assert.Equal(new[] { true, true, true, false, false, false }, cells.Select(c => c.iconImage!.Enabled));
        // The cover is the exact opposite of the icon: a cell shows its picture or its cover,
        // never both.
        Assert.Equal(new[] { false, false, false, true, true, true }, cells.Select(c => c.blindObj!.ActiveSelf));
        Assert.Equal(WeaponSkinContentChild.Selected_Color, cells[0].backImage!.color);

        // Cell 4 is weapon 5, beyond level 3, so the slot keeps weapon 1. Cell 1 below is weapon 2
        // and is accepted.
        cells[4].ButtonSelect();
        Assert.Equal(1, User.GetEquipedWeaponIdx(1));
        cells[1].ButtonSelect();
        Assert.Equal(2, User.GetEquipedWeaponIdx(1));
        Assert.Equal(WeaponSkinContentChild.Selected_Color, cells[1].backImage!.color);
        Assert.Equal(WeaponSkinContentChild.Unselected_Color, cells[0].backImage!.color);
        // the battle takes the skin at once, with the panel still open
        Assert.Equal("2", bed.Player.weaponObjs[0]!.Name);
        // One Escape closes the grid, which was opened last, and leaves the hero's panel beneath
        // it open.
        bed.Platform.Input.TapKey(Engine.Device.Key.Escape);
        bed.Step();
        Assert.False(WeaponSkinView.Inst.IsActive());
        Assert.True(VexaldinView.Inst.IsActive());
        VexaldinView.Inst.Close();
        Assert.Equal("2", bed.Player.weaponObjs[0]!.Name);
    }

    // W again (or the bar button) closes the hero's panel, and the grid opened from it goes with it
    [Theory]
    [InlineData("key")]
    [InlineData("button")]
    public void ClosingTheHerosPanelClosesItsWeaponGrid(string how)
    {
        using var bed = Open(u => u.weaponsUpgradeLevels[0].level = 3);
        WeaponSkinView.Inst.Open(1);
        bed.Step();
        Assert.True(WeaponSkinView.Inst.IsActive());
        // The key goes through the input system and the button through the bar found in the scene,
        // so both routes to closing the panel are covered.
        if (how == "key")
        {
            bed.Platform.Input.TapKey(Engine.Device.Key.W);
        }
        else
        {
            bed.Scene.FindFirst<ButtonBar>()!.Owner.FindChild("ButtonWeapons")!.GetComponent<UIButton>()!.Click();
        }
        bed.Step(2);
        Assert.False(VexaldinView.Inst.IsActive());
        Assert.False(WeaponSkinView.Inst.IsActive());
        Assert.False(WeaponSkinView.Inst.rootView!.ActiveInHierarchy);
        // The grid must also leave the Escape list, or a later key press could be spent on a view
        // that is no longer showing.
        Assert.DoesNotContain(EscapeSystem.Inst.escapeActions, a => ReferenceEquals(a.View, WeaponSkinView.Inst));
    }

    [Fact]
    public void AGridOfSevenWeaponsInRowsOfThreeHasThreeRowsAndHidesCellsEightAndNine()
    {
        using var bed = Open(u => u.weaponsUpgradeLevels[0].level = 7);
        var view = WeaponSkinView.Inst;
        var template = view.scrollView!.rowTemplate!;
        // The row template decides how many cells a row has, so those after the third are removed.
        // This has to happen before the grid opens and builds its rows.
        foreach (var extra in template.GetComponentsInChildren<WeaponSkinContentChild>(includeInactive: true).Skip(3))
        {
            // Detached first, so the template no longer holds the cell whether or not Destroy acts
            // at once.
            extra.Owner.SetParent(null);
            extra.Owner.Destroy();
        }
        view.weaponCount = 7;
        view.Open(1);
        bed.Step();
        // Seven weapons at three a row fill two rows and start a third. That last row keeps its
        // three cells, named 7, 8 and 9, but shows the first alone.
        Assert.Equal(3, view.scrollView.RowCount);
        var last = view.scrollView.RowObject(2)!.GetComponent<InfinityBaseItemGridParent>()!.childs;
        Assert.Equal(new[] { "7", "8", "9" }, last.Select(c => c.Owner.Name));
        Assert.Equal(new[] { true, false, false }, last.Select(c => c.Owner.ActiveSelf));
    }
}

/// <summary>
/// Measures the grid's memory use while it scrolls. Classes sharing this collection do not run in
/// parallel with one another.
/// </summary>
[Collection(Serial.Name)]
public sealed class WeaponGridScrollTests
{
    [Fact]
    public void ScrollingTheGridAllocatesNothingOnceItsRowsExist()
    {
        using var bed = new BattleBed(profile: u => u.weaponsUpgradeLevels[0].level = 200);
        bed.UntilPlaying();
        VexaldinView.Inst.Open();
        WeaponSkinView.Inst.Open(1);
        var list = WeaponSkinView.Inst.scrollView!;
        var r = UILayout.ScreenRect(list.Owner);
        // The pointer is placed at the centre of the list so that the wheel turns reach it.
        bed.Platform.Input.PointerMove(new System.Numerics.Vector2(r.x + r.width / 2, r.y + r.height / 2));
        var direction = -1f;
        long allocated = 0;
        // The 60 frames with negative numbers are a warm-up in which rows and caches may be
        // created; the 240 from frame 0 are measured, 8 seconds at 30 frames a second.
        for (var frame = -60; frame < 240; frame++)
        {
            // The enemy is refilled each frame so that a kill and its rewards cannot add
            // allocations of their own. This happens before the counter is read.
            bed.View.curEnemy!.hp = bed.View.curEnemy.maxHp = 1e30f;
            // Turns round within 1 of the end and again at the top, so the list keeps moving
            // throughout. A negative wheel value scrolls down, a positive one back up.
            if (list.ScrollPosition >= list.MaxScroll - 1)
            {
                direction = 1;
            }
            else if (list.ScrollPosition <= 0)
            {
                direction = -1;
            }
            bed.Platform.Input.Wheel = direction;
            // The counter covers this thread alone, so work on other threads does not disturb the
            // difference.
            var before = GC.GetAllocatedBytesForCurrentThread();
            bed.Seconds(1.0 / 30);
            if (frame >= 0)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        // Guards against an empty success: a list that stood still would allocate nothing either.
        // A positive direction means that the end was reached.
        Assert.True(list.ScrollPosition > 0 || direction > 0, "the grid did not scroll");
        Assert.Equal(0, allocated);
    }
}

/// <summary>
/// Reads the tour saves from the source tree and checks that each language's file holds the same
/// money, monsters and progress.
/// </summary>
public sealed class TourProfileTests
{
    [Theory]
    [InlineData("ko", Engine.Device.SystemLanguage.Korean)]
    [InlineData("en", Engine.Device.SystemLanguage.English)]
    [InlineData("ja", Engine.Device.SystemLanguage.Japanese)]
    public void TheTourProfilesHoldTheMoneyAndMonstersTheTourExpects(string name, Engine.Device.SystemLanguage language)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder until a parent contains the tour script. At the
        // file system's root the parent is null, which ends the loop and fails the check below.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "src", "Game", "devtools", "upgrades-tour.script")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        var text = File.ReadAllText(Path.Combine(dir!.FullName, "src", "Game", "devtools", $"upgrades-tour.{name}.save"));
        Assert.True(Core.SaveTransfer.TryReadPayload(text, out var records, out var problem), problem);
        // Single also fails when the save holds no profile or more than one.
        var p = records!.OfType<UserInfoDataBase>().Single();
        Assert.Equal((1_000_000f, 10_000f, language, true, true), (p.gold, p.gem, p.language, p.tutorialClear, p.languageSelectClear));
        Assert.Equal(new[] { (1, 1), (2, 1) }, p.monsterUpgradeLevels.Select(m => (m.idx, m.level)));
        // The defeated bosses are kept in the battle record, not in the profile, so both records
        // must be in the file.
        Assert.Equal(new[] { 1, 2 }, records!.OfType<UserBattleDataBase>().Single().clearBossList);
    }
}

/// <summary>
/// Checks that the weapon pictures are drawn, shared out over a few textures, kept for reuse and
/// limited to grades 1 to 504.
/// </summary>
public sealed class WeaponThumbnailTests
{
    [Fact]
    public void AllWeaponPicturesAreDrawnOnceOnFewPagesAndOutOfRangeGradesHaveNone()
    {
        // Builds the pictures within this call, so the readiness check and the lookups below need
        // no waiting.
        WeaponThumbnails.BuildNow();
        Assert.True(WeaponThumbnails.IsReady);
        Assert.True(WeaponThumbnails.Version > 0);
        var sprites = Enumerable.Range(1, 504).Select(WeaponThumbnails.Get).ToList();
        Assert.All(sprites, s => Assert.Equal((96f, 96f), (s!.Rect.width, s.Rect.height)));
        // 504 pictures on 6 textures, 84 a page on average; counting distinct textures would
        // reveal a texture per weapon.
        Assert.Equal(6, sprites.Select(s => s!.Texture).Distinct().Count());
        Assert.Same(sprites[0], WeaponThumbnails.Get(1)); // kept, not drawn again
        Assert.Null(WeaponThumbnails.Get(0));
        Assert.Null(WeaponThumbnails.Get(505));
        // the pictures are not blank: some pixels of weapon 1's cell are inked
        var s1 = sprites[0]!;
        var inked = 0;
        for (var y = 0; y < 96; y++)
        {
            for (var x = 0; x < 96; x++)
            {
                // Pixels are four bytes each, stored row by row, and + 3 picks the fourth byte. On
                // a texture 1,000 wide with the cell at (96, 0), x = 2 and y = 1 give 1 × 4,000 +
                // 98 × 4 + 3 = 4,395.
                inked += s1.Texture.Pixels[((int)s1.Rect.y + y) * s1.Texture.Width * 4 + ((int)s1.Rect.x + x) * 4 + 3] > 128 ? 1 : 0;
            }
        }
        // At least 200 of the 9,216 pixels must be inked, and at most half, 4,608, so a cell
        // filled solid fails as well as a blank one.
        Assert.InRange(inked, 200, 96 * 96 / 2);
    }
}
