/*
 * Calls the methods of the profile and progress records directly on fresh objects and checks the
 * fields they leave behind, with nothing written to the store. Time comes from the manual clock
 * that RecordTestBase sets up before each test, so moments compare exactly and move only through
 * Advance. Tracks, slots, monsters and stages are numbered from 1 in the calls, while the lists
 * behind them are indexed from 0.
 */
using Vexaldin.Engine.Device;

namespace Vexaldin.Game.Tests.Records;

public class RecordOperationTests : RecordTestBase
{
    [Fact]
    public void A_new_profile_has_the_starting_values()
    {
        var u = new UserInfoDataBase();
        Assert.Equal((0f, 0f, 2, 2), (u.gold, u.gem, u.weaponSlotOpenLevel, u.monsterSlotOpenLevel));
        Assert.Equal((true, true, false, false, false), (u.soundBgmOn, u.soundEffectOn, u.tutorialClear, u.languageSelectClear, u.autoAttack));
        Assert.Equal(SystemLanguage.Korean, u.language);
        // Serialized enums are stored as their number, so renumbering Korean would change the
        // language read from existing saves.
        Assert.Equal(23, (int)u.language);
        Assert.Equal(Enumerable.Repeat(1, 8), u.equipedWeaponIdxs);
        Assert.Equal(Enumerable.Repeat(0, 5), u.equipedMonsterIdxs);
        Assert.Equal(Enumerable.Range(1, 8).Select(i => (i, 1, 0)), u.weaponsUpgradeLevels.Select(r => (r.idx, r.level, r.count)));
        Assert.Equal(Enumerable.Range(1, 8).Select(i => (i, 0, 0)), u.gemUpgradeLevels.Select(r => (r.idx, r.level, r.count)));
        Assert.Equal(Enumerable.Range(1, 4).Select(i => (i, 0, 0)), u.monsterGemUpgradeLevels.Select(r => (r.idx, r.level, r.count)));
        Assert.Empty(u.monsterUpgradeLevels);
        Assert.Empty(u.books!);
        Assert.Equal(Clock.LocalNow, u.firstStartTime);
        // DateTime equality compares ticks and ignores Kind, so Kind has to be checked by itself.
        Assert.Equal(DateTimeKind.Local, u.cloudLoadCoolTime.Kind);
    }

    [Fact]
    public void Money_is_spent_only_when_there_is_enough_and_capped_when_added()
    {
        var u = new UserInfoDataBase();
        u.AddGold(50);
        Assert.False(u.UseGold(50.5f));
        Assert.Equal(50f, u.gold);
        Assert.True(u.UseGold(50));
        Assert.Equal(0f, u.gold);
        u.AddGold(999999000f);
        u.AddGold(5000f);
        // Floats near a billion are 64 apart, so the expected cap is written as the exact
        // representable value; the sum, about 1000004000, is cut down to it.
        Assert.Equal(999999872f, u.gold);
        u.AddGem(UserInfoDataBase.Max_Gem);
        u.AddGem(1);
        Assert.Equal(999999872f, u.gem);
        Assert.True(u.UseGem(999999872f));
        Assert.False(u.UseGem(1));
    }

    [Fact]
    public void Weapon_and_gem_tracks()
    {
        var u = new UserInfoDataBase();
        u.AddWeaponUpgradeCount(3);
        u.AddWeaponUpgradeCount(3);
        Assert.Equal(2, u.GetWeaponUpgradeCount(3));
        u.AddWeaponUpgradeLevel(3);
        // Raising the level also clears the count of 2 built up before it.
        Assert.Equal((2, 0), (u.GetWeaponUpgradeLevel(3), u.GetWeaponUpgradeCount(3)));
        u.SetEquipWeapon(8, 17);
        Assert.Equal(17, u.GetEquipedWeaponIdx(8));
        u.AddGemUpgradeLevel(8);
        u.AddMonGemUpgradeLevel(4);
        Assert.Equal((1, 1, 0), (u.GetGemUpgradeLevel(8), u.GetMonGemUpgradeLevel(4), u.GetGemUpgradeLevel(1)));
    }

    [Fact]
    public void Asking_about_a_monster_collects_it_at_level_zero()
    {
        var u = new UserInfoDataBase();
        Assert.False(u.IsCollectedMonster(7));
        // This getter writes: it adds a row at level 0 for an unknown monster, which is why the
        // not-collected check has to come first.
        Assert.Equal(0, u.GetMonsterUpgradeLevel(7));
        Assert.True(u.IsCollectedMonster(7));
        Assert.Equal((7, 0, 0), (u.monsterUpgradeLevels[0].idx, u.monsterUpgradeLevels[0].level, u.monsterUpgradeLevels[0].count));

        // For a monster without a row, one call both adds the row and raises it, so it ends at
        // level 1, not 0.
        u.AddMonsterUpgradeLevel(9);
        Assert.Equal((9, 1, 0), (u.monsterUpgradeLevels[1].idx, u.monsterUpgradeLevels[1].level, u.monsterUpgradeLevels[1].count));
        u.AddMonsterUpgradeLevel(7);
        Assert.Equal(1, u.GetMonsterUpgradeLevel(7));
        Assert.Equal(2, u.monsterUpgradeLevels.Count);
    }

    [Fact]
    public void Equipping_and_unequipping_monsters()
    {
        var u = new UserInfoDataBase();
        u.EquipMonster(1, 3);
        u.EquipMonster(4, 3);
        u.EquipMonster(2, 5);
        Assert.True(u.IsEquipedMonster(3));
        // Unequipping goes by monster number, not by slot: slots 1 and 4, both given monster 3,
        // end as 0, which marks an empty slot.
        u.UnequipMonster(3);
        Assert.Equal(new[] { 0, 5, 0, 0, 0 }, u.equipedMonsterIdxs);
        Assert.False(u.IsEquipedMonster(3));
        Assert.Equal(5, u.GetEquipedMonsterIdx(2));
    }

    [Fact]
    public void The_book_is_created_on_first_use_and_holds_each_number_once()
    {
        var u = new UserInfoDataBase { books = null };
        // The query itself creates the missing dictionary and an empty list for Boss, so the
        // lookup below does not throw.
        Assert.False(u.IsCollected(BookType.Boss, 2));
        Assert.NotNull(u.books);
        Assert.Empty(u.books![BookType.Boss]);
        u.SetCollection(BookType.Boss, 2);
        u.SetCollection(BookType.Boss, 2);
        u.SetCollection(BookType.Enemy, 2);
        Assert.Equal(new[] { 2 }, u.books[BookType.Boss]);
        Assert.True(u.IsCollected(BookType.Enemy, 2));
    }

    [Fact]
    public void A_cloud_load_is_allowed_only_after_the_cool_down()
    {
        var u = new UserInfoDataBase();
        u.SetCloudLoadCoolTime(Clock.LocalNow.AddSeconds(1));
        Assert.False(u.AllowCloudLoad());
        Clock.Advance(1);
        Assert.False(u.AllowCloudLoad()); // the same moment is not later
        Clock.Advance(0.001);
        Assert.True(u.AllowCloudLoad());
    }

    [Fact]
    public void Stage_progress()
    {
        var b = new UserBattleDataBase();
        Assert.Equal((1, 1, 1, 1), (b.highestNormalStage, b.lateSelectNormalStageNum, b.highestBossStage, b.lateSelectBossStageNum));
        Assert.Empty(b.clearBossList);
        Assert.Empty(b.clearNormalStageList);

        b.SetHighestNormalStageNum(9);
        // The highest stage can only rise: 5 after 9 is ignored, while 12 replaces it.
        b.SetHighestNormalStageNum(5);
        Assert.Equal(9, b.highestNormalStage);
        b.SetHighestNormalStageNum(12);
        Assert.Equal(12, b.highestNormalStage);
        b.SetHighestBossStageNum(3);
        b.SetHighestBossStageNum(2);
        Assert.Equal(3, b.highestBossStage);

        // The selected stage has no such rule and may go back, here to 4, below the highest 12.
        b.SetLateSelectNormalStageNum(4);
        b.SetLateSelectBossStageNum(1);
        Assert.Equal((4, 1), (b.lateSelectNormalStageNum, b.lateSelectBossStageNum));

        b.AddClearBossList(3);
        b.AddClearBossList(3);
        b.AddClearNormalList(8);
        Assert.Equal(new[] { 3 }, b.clearBossList);
        Assert.True(b.IsClearedBoss(3));
        Assert.False(b.IsClearedBoss(4));
        Assert.True(b.IsClearedNormalStage(8));
        // Stage 3 stays uncleared although boss 3 is cleared, because the two lists are separate.
        Assert.False(b.IsClearedNormalStage(3));
    }
}
