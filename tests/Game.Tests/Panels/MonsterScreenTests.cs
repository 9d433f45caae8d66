/*
 * Checks the monster panel and its gem tab through the real battle scene: a test prepares the
 * profile, opens the panel, calls the button handlers and then reads both the user record and the
 * texts on the screen. Each test class has an Open helper that starts the bed, waits until the
 * battle is playing and opens its tab. Monsters, slots and gem tracks are numbered from 1 in the
 * handlers, while lists, arrays and child objects count from 0, which is where the many "- 1" come
 * from. The battle itself takes over changes when the panel closes.
 */
using System.Globalization;
using System.Numerics;
using Vexaldin.Engine.Audio;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.UI;
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;
using Vexaldin.Game.Screens;
using Vexaldin.Game.Tests.Battle;

namespace Vexaldin.Game.Tests.Panels;

/// <summary>The monster panel on the real scene: the list, the slot chooser and the monster gem tab.</summary>
public sealed class MonsterScreenTests : InvariantCultureTest
{
    private static UserInfoDataBase User => BattleBed.User;

    private static RecyclingList List => MonsterUpgradeView.Inst.scrollView!;

    /// <summary>The battle with the monster panel open, boss stages <paramref name="cleared"/> won (their monsters at level 1).</summary>
    private static BattleBed Open(SystemLanguage language, int[] cleared, Action<UserInfoDataBase>? profile = null)
    {
        // The profile is filled before the battle starts. The caller owns the returned bed and
        // disposes it.
        var bed = new BattleBed(profile: u =>
        {
            u.language = language;
            foreach (var n in cleared)
            {
                u.AddMonsterUpgradeLevel(n);
            }
            // Runs last, so a test can overwrite the language or the levels set above.
            profile?.Invoke(u);
        });
        // Beaten bosses are kept in the progress record, apart from the monsters in the user
        // record. A row is unlocked by the beaten boss, so both have to be filled in.
        foreach (var n in cleared)
        {
            BattleBed.Progress.AddClearBossList(n);
        }
        bed.UntilPlaying();
        MonsterView.Inst.Open();
        bed.Step();
        return bed;
    }

    /// <summary>The row object that shows monster <paramref name="idx"/>, scrolled into view.</summary>
    private static MonsterUpgradeContentChild Row(BattleBed bed, int idx)
    {
        // The list keeps objects just for the rows near the view, and RowObject gives null for the
        // others. Those objects are reused while scrolling, so ask again for a row instead of
        // holding on to one.
        if (List.RowObject(idx - 1) is null)
        {
            List.ScrollToRow(idx - 1);
            bed.Step();
        }
        return List.RowObject(idx - 1)!.GetComponent<MonsterUpgradeContentChild>()!;
    }

    private static string Text(UIText? t) => t!.text;

    /// <summary>
    /// The text on the screen comes first, followed by the texts still waiting. A closed popup
    /// gives an empty list, which lets a test state that nothing was reported.
    /// </summary>
    private static List<string> Popups() => PopupView.Inst.IsActive()
        ? new[] { PopupView.Inst.centerText!.text }.Concat(PopupView.Inst.textPopupStacks.Select(p => p.displayName)).ToList()
        : new List<string>();

    [Fact]
    public void TheListHasARowPerMonsterAndALockedOneShowsItsCoverUntilItsBossIsBeaten()
    {
        using var bed = Open(SystemLanguage.English, new[] { 1 });
        Assert.Equal(GameDataBase.MaxMonsterIdx(), List.RowCount);
        var row = Row(bed, 7);
        Assert.Equal("Monster7", row.Owner.Name);
        Assert.False(row.upgradeRoot!.ActiveSelf);
        Assert.True(row.blindRoot!.ActiveSelf);
        Assert.Equal("No.7", Text(row.blindNumText));
        Assert.False(User.IsCollectedMonster(7)); // a locked row makes no record

        // Adds the beaten boss but no monster record: the refresh has to create that record
        // itself.
        BattleBed.Progress.AddClearBossList(7);
        row.Refresh();
        Assert.True(row.upgradeRoot.ActiveSelf);
        Assert.False(row.blindRoot.ActiveSelf);
        Assert.Equal("Golem", Text(row.nameText));
        Assert.Equal("+0", Text(row.upgradeText));
        Assert.True(row.equipButtonObj!.ActiveSelf);
        Assert.False(row.unequipButtonObj!.ActiveSelf);
        // showing an available monster gives it its level-0 record, which counts in the stats
        Assert.True(User.IsCollectedMonster(7));
        Assert.Equal(0, User.GetMonsterUpgradeLevel(7));
    }

    /// <summary>
    /// The longer side becomes 158.4 and the other follows by the same factor: 200 × 100 is scaled
    /// by 158.4 / 200 = 0.792, which gives 158.4 × 79.2.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 158.4f, 79.2f)]
    [InlineData(100, 200, 79.2f, 158.4f)]
    [InlineData(160, 160, 158.4f, 158.4f)]
    public void APictureIsFittedIntoTheSquareKeepingItsProportions(int width, int height, float w, float h)
    {
        using var bed = Open(SystemLanguage.English, new[] { 1 });
        // A sprite of known size under the name "1", the monster's number, replaces the real
        // icons; the refresh then picks it up.
        var sprite = new Sprite(new Texture(width, height), name: "1");
        var atlas = new SpriteAtlas("Monster");
        atlas.Add("1", sprite);
        SpriteSystem.Inst.monsterIcons = atlas;
        var row = Row(bed, 1);
        row.Refresh();
        Assert.Same(sprite, row.iconImage!.sprite);
        var size = row.iconImage.Owner.GetComponent<RectTransform>()!.sizeDelta;
        Assert.Equal(w, size.X, 3);
        Assert.Equal(h, size.Y, 3);
        Assert.Equal(new Vector2(w, h), MonsterUpgradeContentChild.PictureSize(new Vector2(width, height)));
    }

    /// <summary>
    /// Monster 2 deals 950 plus 50 for each level, so level 3 shows 950 + 150 = 1100 and 1150 after
    /// the next one; the bonus grows by 1 % a level. Level 1000 has no next value and drops the
    /// arrow. The price at level 999 is a float, and floats of that size lie 32 apart, so
    /// 498,003,499 becomes 498,003,488.
    /// </summary>
    [Theory]
    [InlineData(0, "Monster Damage +950 → Monster Damage +1000\nExtra Damage Bonus +0% → Extra Damage Bonus +1%", "1000", "Upgrade")]
    [InlineData(3, "Monster Damage +1100 → Monster Damage +1150\nExtra Damage Bonus +3% → Extra Damage Bonus +4%", "1009", "Upgrade")]
    [InlineData(999, "Monster Damage +50900 → Monster Damage +50950\nExtra Damage Bonus +999% → Extra Damage Bonus +1000%", "498003488", "Upgrade")] // 498,003,499 in single precision
    [InlineData(1000, "Monster Damage +50950 (MAX)\nExtra Damage Bonus +1000% (MAX)", "MAX", "MAX")]
    public void ARowShowsTheDamageNowAndAfterTheNextLevelAndItsPrice(int level, string info, string cost, string caption)
    {
        // Index 0 is the record added first, here that of monster 2; the records are not placed by
        // monster number.
        using var bed = Open(SystemLanguage.English, new[] { 2 }, u => u.monsterUpgradeLevels[0].level = level);
        var row = Row(bed, 2);
        Assert.Equal("+" + level.ToString(CultureInfo.InvariantCulture), Text(row.upgradeText));
        Assert.Equal(info, Text(row.infoText));
        Assert.Equal(cost, Text(row.costText));
        Assert.Equal(caption, Text(row.upgradeButtonText));
        Assert.Equal(level >= 1000 ? PriceTag.Max_Skin : PriceTag.Short_Skin, row.priceTag!.SkinName); // no gold in the bed
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGoldUpgradeTakesItsPriceOrShowsTheShortageAndSavesNothing(bool enough)
    {
        var cost = GameDataBase.CalculateMonsterUpgradeCost(1);
        // One gold too little is the closest case to the limit; with exactly the price the
        // purchase goes through and leaves 0.
        using var bed = Open(SystemLanguage.Korean, new[] { 1 }, u => u.gold = enough ? cost : cost - 1);
        // The stored text is taken before the press and compared at the end. A gold upgrade
        // changes the record in memory and does not write it at once, even when it succeeds.
        var stored = bed.Platform.Prefs.GetString("UserInfoDataBase");
        var row = Row(bed, 1);
        row.ButtonUpgrade();
        if (enough)
        {
            Assert.Equal((0f, 2), (User.gold, User.GetMonsterUpgradeLevel(1)));
            Assert.Equal("+2", Text(row.upgradeText));
            Assert.Equal("0", MoneyView.Inst.goldText!.text);
            Assert.Empty(Popups());
        }
        else
        {
            Assert.Equal((cost - 1, 1), (User.gold, User.GetMonsterUpgradeLevel(1)));
            Assert.Equal(new[] { "금화가 부족해서 강화할 수 없습니다." }, Popups());
            Assert.Equal("안내", PopupView.Inst.subjectText!.text);
        }
        Assert.Equal(stored, bed.Platform.Prefs.GetString("UserInfoDataBase"));
    }

    [Fact]
    public void ARowAtItsMaximumIgnoresItsButton()
    {
        // With gold in plenty, nothing but the level cap can stop the purchase, and reaching the
        // cap is not reported as a shortage.
        using var bed = Open(SystemLanguage.English, new[] { 1 }, u =>
        {
            u.monsterUpgradeLevels[0].level = GameDataBase.MaxMonsterUpgrade();
            u.gold = 1e9f;
        });
        Row(bed, 1).ButtonUpgrade();
        Assert.Equal((1e9f, 1000), (User.gold, User.GetMonsterUpgradeLevel(1)));
        Assert.Empty(Popups());
    }

    [Fact]
    public void SlotsAreBoughtInOrderAndTheViewStaysOpenUntilASecondPressPlacesTheMonster()
    {
        using var bed = Open(SystemLanguage.Korean, new[] { 1 }, u => u.gem = 1000);
        var shots = AudioMixer.Of(bed.Platform);
        Row(bed, 1).ButtonEquip();
        var view = MonsterEquipView.Inst;
        Assert.True(view.IsActive());
        // The chooser remembers which monster is to be placed; the slot buttons pass just the slot
        // number.
        Assert.Equal(1, view.curSelectIdx);
        var slot3 = view.slotRoot!.GetChild(2);
        // The second child of a slot is its lock cover with the price on it, the first is the
        // picture of the monster in it.
        Assert.True(slot3.GetChild(1).ActiveSelf);
        Assert.Equal("-150", slot3.GetChild(1).GetComponentInChildren<UIText>(true)!.text);
        Assert.Equal("-2000", view.slotRoot.GetChild(4).GetChild(1).GetComponentInChildren<UIText>(true)!.text);

        // Slot 5 is refused because the slots before it are still locked. That is checked before
        // the gems are, so the message is about the order and not about the price of 2000.
        view.ButtonEquip(5);
        Assert.Equal(new[] { "이전 슬롯을 확장해야 합니다." }, Popups());
        PopupView.Inst.Close();
        // Counted beforehand, because the mixer may already have played this sound; the purchase
        // must add exactly one.
        var played = shots.Played.Count(p => p.Clip == SoundSystem.Inst.upgradeSound && p.Volume == 0.6f);

        // The first press on a locked slot buys it and does nothing more: 1000 - 150 leaves 850
        // gems.
        view.ButtonEquip(3);
        Assert.Equal((3, 1000f - 150), (User.monsterSlotOpenLevel, User.gem));
        Assert.Equal(played + 1, shots.Played.Count(p => p.Clip == SoundSystem.Inst.upgradeSound && p.Volume == 0.6f));
        Assert.True(view.IsActive());
        Assert.False(slot3.GetChild(1).ActiveSelf); // open now, and empty: the monster is not placed yet
        Assert.False(slot3.GetChild(0).ActiveSelf);
        Assert.Equal(0, User.GetEquipedMonsterIdx(3));

        view.ButtonEquip(4); // 900 gems, 850 left
        Assert.Equal(new[] { "보석이 부족해서 확장할 수 없습니다." }, Popups());
        Assert.Equal((3, 850f), (User.monsterSlotOpenLevel, User.gem));
        PopupView.Inst.Close();

        // The same button again: the slot is open now, so this press places the monster and closes
        // the chooser.
        view.ButtonEquip(3);
        Assert.Equal(1, User.GetEquipedMonsterIdx(3));
        Assert.False(view.IsActive());
        var row = Row(bed, 1);
        Assert.False(row.equipButtonObj!.ActiveSelf);
        Assert.True(row.unequipButtonObj!.ActiveSelf);
    }

    [Fact]
    public void EquippingIntoAnOccupiedSlotReplacesItsMonsterWhichCanBeEquippedAgain()
    {
        // The array is indexed by slot and holds monster numbers, with 0 for an empty slot. Here
        // monster 1 sits in slot 1.
        using var bed = Open(SystemLanguage.English, new[] { 1, 2 }, u => u.equipedMonsterIdxs[0] = 1);
        Assert.True(Row(bed, 1).unequipButtonObj!.ActiveSelf);
        Row(bed, 2).ButtonEquip();
        var slot1 = MonsterEquipView.Inst.slotRoot!.GetChild(0);
        Assert.True(slot1.GetChild(0).ActiveSelf); // monster 1's picture
        Assert.False(slot1.GetChild(MonsterEquipView.Empty_Mark_Child).ActiveSelf);
        Assert.True(MonsterEquipView.Inst.slotRoot.GetChild(1).GetChild(MonsterEquipView.Empty_Mark_Child).ActiveSelf);

        MonsterEquipView.Inst.ButtonEquip(1);
        // Monster 2 takes the place and monster 1 is not moved to another slot.
        Assert.Equal(new[] { 2, 0, 0, 0, 0 }, User.equipedMonsterIdxs);
        Assert.True(Row(bed, 1).equipButtonObj!.ActiveSelf);
        Assert.True(Row(bed, 2).unequipButtonObj!.ActiveSelf);
    }

    [Fact]
    public void UnequipEmptiesEverySlotThatHeldTheMonster()
    {
        // Writes the same monster into slots 1 and 3 directly in the record. Unequipping goes by
        // monster number, so it has to clear both.
        using var bed = Open(SystemLanguage.English, new[] { 3 }, u =>
        {
            u.monsterSlotOpenLevel = 3;
            u.equipedMonsterIdxs[0] = 3;
            u.equipedMonsterIdxs[2] = 3;
        });
        var row = Row(bed, 3);
        row.ButtonUnequip();
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, User.equipedMonsterIdxs);
        Assert.True(row.equipButtonObj!.ActiveSelf);
    }

    [Fact]
    public void ClosingThePanelRebuildsTheStatsAndTheAlliesOnTheFieldAtOnce()
    {
        using var bed = Open(SystemLanguage.English, new[] { 1, 2 }, u => u.equipedMonsterIdxs[0] = 1);
        // An ally on the field is named by its monster number.
        var first = bed.View.curAllyList[0];
        Assert.Equal("1", first!.Name);
        Row(bed, 2).ButtonUpgrade(); // no gold: nothing
        User.gold = 5000;
        Row(bed, 2).ButtonUpgrade();
        Row(bed, 2).ButtonEquip();
        MonsterEquipView.Inst.ButtonEquip(2);
        Assert.Null(bed.View.curAllyList[1]); // the battle is not touched while the panel is open
        // Read after the upgrade but before closing, so this is still the old value.
        var damage = bed.View.GetStat(StatType.MonDamage);

        // The checks follow without a frame in between: Close itself has to bring the stats and
        // the allies up to date.
        MonsterView.Inst.Close();
        Assert.Equal("2", bed.View.curAllyList[1]!.Name);
        Assert.Same(first, bed.View.curAllyList[0]); // the ally that stays keeps its object and its cycle
        // One level of monster 2 is worth 50 damage. The next line compares with freshly computed
        // stats, so the battle's copy cannot drift from the rules.
        Assert.Equal(damage + 50, bed.View.GetStat(StatType.MonDamage));
        Assert.Equal(GameDataBase.GetAllStats()[StatType.MonDamage], bed.View.GetStat(StatType.MonDamage));
    }

    [Fact]
    public void ClosingThePanelClosesItsSlotChooserAndTheBackKeyClosesTheChooserFirst()
    {
        using var bed = Open(SystemLanguage.English, new[] { 1 });
        Row(bed, 1).ButtonEquip();
        // The view opened last is closed first: one back key takes the chooser and leaves the
        // panel open.
        EscapeSystem.Inst.OnBackKey();
        Assert.False(MonsterEquipView.Inst.IsActive());
        Assert.True(MonsterView.Inst.IsActive());

        Row(bed, 1).ButtonEquip();
        MonsterView.Inst.Close();
        Assert.False(MonsterEquipView.Inst.IsActive());
        // The chooser's entry has to go along with the panel's. One left behind would swallow the
        // next back key on a view that is already closed.
        Assert.Empty(EscapeSystem.Inst.escapeActions);
    }

    [Fact]
    public void TheListScrollsWithTheWheelAndByDraggingAndReloadsTheRowsComingIntoView()
    {
        using var bed = Open(SystemLanguage.English, new[] { 1 });
        var rect = UILayout.ScreenRect(List.Owner);
        var over = new Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2);
        bed.Platform.Input.PointerPosition = over;
        bed.Platform.Input.Wheel = -3;
        bed.Step();
        Assert.Equal(3 * List.wheelStep, List.ScrollPosition, 1);
        // The row at the top edge: with a padding of 10, a pitch of 100 and a position of 330, 320
        // / 100 is cut to 3, and row 3 shows "No.4". The cover's number can be read because just
        // monster 1 is unlocked.
        var first = (int)((List.ScrollPosition - List.paddingTop) / List.Pitch);
        Assert.Equal("No." + (first + 1).ToString(CultureInfo.InvariantCulture), Text(List.RowObject(first)!.GetComponent<MonsterUpgradeContentChild>()!.blindNumText));

        // Without this the list would glide on after the release and the distance could not be
        // bounded.
        List.inertia = false;
        var at = List.ScrollPosition;
        bed.Platform.Input.PointerDown(over);
        bed.Step();
        // Ten moves of 30 make 300 in total. Dragging upwards scrolls down, and the range below
        // allows for up to 100 of the way not turning into scrolling.
        for (var i = 1; i <= 10; i++)
        {
            bed.Platform.Input.PointerMove(over - new Vector2(0, 30 * i));
            bed.Step();
        }
        bed.Platform.Input.PointerUp(over - new Vector2(0, 300));
        bed.Step();
        Assert.InRange(List.ScrollPosition, at + 200, at + 300);

        List.ScrollPosition = List.MaxScroll;
        bed.Step();
        // The last row has index 53 and shows monster 54. Its number, name and text must have been
        // replaced when the row object came into view.
        var last = List.RowObject(GameDataBase.MaxMonsterIdx() - 1)!.GetComponent<MonsterUpgradeContentChild>()!;
        Assert.Equal((54, "Monster54", "No.54"), (last.idx, last.Owner.Name, Text(last.blindNumText)));
    }

    [Fact]
    public void TheMonsterKeyOpensThePanelAtItsListAndItTakesThePlaceOfTheHerosPanel()
    {
        // Opens the panel by its key, so the bed is started here without the Open helper.
        using var bed = new BattleBed();
        bed.UntilPlaying();
        VexaldinView.Inst.Open();
        bed.Step();
        bed.Platform.Input.TapKey(Key.M);
        bed.Step();
        Assert.True(MonsterView.Inst.IsActive());
        Assert.True(MonsterUpgradeView.Inst.ActiveSelf());
        Assert.False(MonsterGemUpgradeView.Inst.ActiveSelf());
        Assert.False(VexaldinView.Inst.IsActive()); // one side panel at a time
        // A single entry, that of the monster panel: the panel it replaced has also taken its
        // back-key entry away.
        Assert.Equal(new[] { MonsterView.Inst }, EscapeSystem.Inst.escapeActions.Select(a => a.View));
        // The same key closes the panel again.
        bed.Platform.Input.TapKey(Key.M);
        bed.Step();
        Assert.False(MonsterView.Inst.IsActive());
    }
}

/// <summary>The monster gem tab: four tracks with their units and caps, bought with gems and saved.</summary>
public sealed class MonsterGemScreenTests : InvariantCultureTest
{
    private static MonsterGemUpgradeView View => MonsterGemUpgradeView.Inst;

    /// <summary>
    /// idx is the track number from 1 to 4, and path leads from the track's row to one of its
    /// texts.
    /// </summary>
    private static string Text(int idx, string path) => View.contentRootTrans!.GetChild(idx - 1).Find(path)!.GetComponent<UIText>()!.text;

    private static BattleBed Open(SystemLanguage language, Action<UserInfoDataBase> profile)
    {
        var bed = new BattleBed(profile: u =>
        {
            u.language = language;
            profile(u);
        });
        bed.UntilPlaying();
        MonsterView.Inst.Open();
        // The panel opens on the monster list, so the gem tab has to be chosen after it is open.
        ToggleButtonSystem.Inst.ActiveToggleViewByNameNumber(MonsterView.Group_Name, MonsterView.Gems_Tab);
        bed.Step();
        return bed;
    }

    /// <summary>
    /// Effects by level: track 1 adds 2.5 % a level (500 gives 1250 %); track 2 starts at 10 s and
    /// loses 0.1 s a level (80 gives 2 s); track 3 is 3 % plus 1 a level (35 gives 38 %); track 4
    /// is 100 % plus 1 a level (100 gives 200 %). At its cap a track shows one value and no price.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Lv.0 Monster Damage Bonus", "+0% → +2.5%", "-5")]
    [InlineData(2, 0, "Lv.0 Monster Attack Interval", "+10sec → +9.9sec", "-10")]
    [InlineData(3, 2, "Lv.2 Monster Critical Chance", "+5% → +6%", "-125")]
    [InlineData(4, 10, "Lv.10 Monster Critical Damage", "+110% → +111%", "-55")]
    [InlineData(1, 500, "Lv.500 Monster Damage Bonus", "+1250% (MAX)", "MAX")]
    [InlineData(2, 80, "Lv.80 Monster Attack Interval", "+2sec (MAX)", "MAX")]
    [InlineData(3, 35, "Lv.35 Monster Critical Chance", "+38% (MAX)", "MAX")]
    [InlineData(4, 100, "Lv.100 Monster Critical Damage", "+200% (MAX)", "MAX")]
    public void ARowShowsItsLevelItsEffectInItsUnitAndItsPriceOrItsCap(int idx, int level, string name, string info, string cost)
    {
        using var bed = Open(SystemLanguage.English, u => u.monsterGemUpgradeLevels[idx - 1].level = level);
        Assert.Equal(name, Text(idx, "TextName"));
        Assert.Equal(info, Text(idx, "TextInfo"));
        Assert.Equal(cost, Text(idx, "ButtonUpgrade/CostRoot/TextCost"));
        Assert.Equal(cost == "MAX" ? "Max" : "Upgrade", Text(idx, "ButtonUpgrade/Text"));
    }

    [Fact]
    public void AtItsCapTheSpeedRowReadsMaximumInKorean()
    {
        using var bed = Open(SystemLanguage.Korean, u => u.monsterGemUpgradeLevels[1].level = 80);
        Assert.Equal("+2초 (MAX)", Text(2, "TextInfo"));
        Assert.Equal("최대치", Text(2, "ButtonUpgrade/Text"));
        // Track 1 is not at its cap, which shows that the caption is set row by row.
        Assert.Equal("강화", Text(1, "ButtonUpgrade/Text"));
    }

    [Fact]
    public void APurchaseTakesTheGemsRaisesTheTrackAndSavesWhileAShortageChangesNothing()
    {
        // 30 gems pay for the first level at 25 and leave 5, too few for the second at 50, so one
        // profile covers both outcomes.
        using var bed = Open(SystemLanguage.Korean, u => u.gem = 30);
        View.ButtonUpgrade(3); // 25
        Assert.Equal((5f, 1), (BattleBed.User.gem, BattleBed.User.GetMonGemUpgradeLevel(3)));
        Assert.Equal("-50", Text(3, "ButtonUpgrade/CostRoot/TextCost"));
        Assert.Equal("5", MoneyView.Inst.gemText!.text);
        bed.Step(); // the save is written at the frame's end
        // Decodes the text that was really stored, since the record in memory would show the new
        // level even if nothing had been saved.
        Assert.True(StorageText.TryDecodeRecord<UserInfoDataBase>(bed.Platform.Prefs.GetString("UserInfoDataBase"), out var stored, out _));
        Assert.Equal(1, stored!.GetMonGemUpgradeLevel(3));

        View.ButtonUpgrade(3);
        Assert.Equal((5f, 1), (BattleBed.User.gem, BattleBed.User.GetMonGemUpgradeLevel(3)));
        Assert.Equal("보석이 부족해서 강화할 수 없습니다.", PopupView.Inst.centerText!.text);
    }

    [Fact]
    public void ATrackAtItsCapIgnoresItsButton()
    {
        // Index 3 is track 4. With 1000 gems at hand, the cap is what stops the purchase, and it
        // does so without a popup.
        using var bed = Open(SystemLanguage.English, u =>
        {
            u.monsterGemUpgradeLevels[3].level = 100;
            u.gem = 1000;
        });
        View.ButtonUpgrade(4);
        Assert.Equal((1000f, 100), (BattleBed.User.gem, BattleBed.User.GetMonGemUpgradeLevel(4)));
        Assert.False(PopupView.Inst.IsActive());
    }
}
