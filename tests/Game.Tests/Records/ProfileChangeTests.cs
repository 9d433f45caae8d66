/*
 * Checks the change events a profile raises and the ProfileWatch that listens to them. A table
 * pairs each operation with the exact events it should raise, and one theory runs every row
 * against a new profile with a listener attached. The other tests cover how a grade-up moves the
 * shown weapon, that listeners do not reach the stored text, and that a watch can be started twice
 * and stopped without doubled or leftover subscriptions.
 */
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Screens;
using K = ProfileChangeKind;

namespace Vexaldin.Game.Tests.Records;

/// <summary>The profile's change events: one per change, none for an operation that changes nothing, never stored.</summary>
public class ProfileChangeTests : RecordTestBase
{
    /// <summary>
    /// Each row may first set fields directly, which raises nothing, and then call the operation.
    /// An event is expected only if a value really changed: adding 5 gold at Max_Gold is cut back
    /// to the cap, so it raises none. The number in an event is the row, slot or monster concerned;
    /// clearing one monster from two slots raises a single event without a number.
    /// </summary>
    private static readonly Dictionary<string, (Action<UserInfoDataBase> Act, ProfileChange[] Raised)> Operations = new()
    {
        ["UseGold with enough"] = (u => { u.gold = 10; u.UseGold(10); }, [new(K.Money)]),
        ["UseGold short"] = (u => { u.gold = 5; u.UseGold(10); }, []),
        ["UseGold of nothing"] = (u => u.UseGold(0), []),
        ["UseGem with enough"] = (u => { u.gem = 3; u.UseGem(2); }, [new(K.Money)]),
        ["AddGold"] = (u => u.AddGold(5), [new(K.Money)]),
        ["AddGold at the cap"] = (u => { u.gold = UserInfoDataBase.Max_Gold; u.AddGold(5); }, []),
        ["AddGem"] = (u => u.AddGem(1), [new(K.Money)]),
        ["GradeUpWeapon"] = (u => u.GradeUpWeapon(1), [new(K.WeaponGrade, 1)]),
        ["AddWeaponUpgradeLevel"] = (u => u.AddWeaponUpgradeLevel(2), [new(K.WeaponRow, 2)]),
        ["AddWeaponUpgradeCount"] = (u => u.AddWeaponUpgradeCount(3), [new(K.WeaponRow, 3)]),
        ["ResetWeaponUpgradeCount of a row at 0"] = (u => u.ResetWeaponUpgradeCount(3), []),
        ["ResetWeaponUpgradeCount"] = (u => { u.weaponsUpgradeLevels[2].count = 4; u.ResetWeaponUpgradeCount(3); }, [new(K.WeaponRow, 3)]),
        ["SetEquipWeapon of the same weapon"] = (u => u.SetEquipWeapon(2, 1), []),
        ["SetEquipWeapon"] = (u => u.SetEquipWeapon(2, 5), [new(K.WeaponSkin, 2)]),
        ["OpenWeaponSlot"] = (u => u.OpenWeaponSlot(), [new(K.WeaponSlots)]),
        ["AddGemUpgradeLevel"] = (u => u.AddGemUpgradeLevel(4), [new(K.GemTrack, 4)]),
        ["AddMonGemUpgradeLevel"] = (u => u.AddMonGemUpgradeLevel(2), [new(K.MonsterGemTrack, 2)]),
        ["AddMonsterUpgradeLevel of a new monster"] = (u => u.AddMonsterUpgradeLevel(7), [new(K.MonsterRow, 7)]),
        ["GetMonsterUpgradeLevel of a new monster"] = (u => u.GetMonsterUpgradeLevel(7), []),
        ["EquipMonster"] = (u => u.EquipMonster(1, 3), [new(K.MonsterEquip, 1)]),
        ["UnequipMonster of two slots"] = (u => { u.equipedMonsterIdxs[0] = u.equipedMonsterIdxs[3] = 3; u.UnequipMonster(3); }, [new(K.MonsterEquip)]),
        ["UnequipMonster of one not placed"] = (u => u.UnequipMonster(3), []),
        ["OpenMonsterSlot"] = (u => u.OpenMonsterSlot(), [new(K.MonsterSlots)]),
        ["SetCollection twice"] = (u => { u.SetCollection(BookType.Boss, 4); u.SetCollection(BookType.Boss, 4); }, [new(K.Book, 4)]),
        ["SetCloudLoadCoolTime"] = (u => u.SetCloudLoadCoolTime(u.cloudLoadCoolTime.AddSeconds(1)), [new(K.CloudTime)]),
        ["SetCloudLoadCoolTime of the same time"] = (u => u.SetCloudLoadCoolTime(u.cloudLoadCoolTime), []),
    };

    /// <summary>
    /// Only the names go to xunit as test data, which gives each row a readable case; the delegates
    /// are looked up inside the test.
    /// </summary>
    public static TheoryData<string> OperationNames => new(Operations.Keys);

    [Theory]
    [MemberData(nameof(OperationNames))]
    public void AnOperationRaisesOneEventPerChangeAndNoneWhenNothingChanged(string operation)
    {
        var (act, raised) = Operations[operation];
        var u = new UserInfoDataBase();
        var heard = new List<ProfileChange>();
        // Attached before the row runs, so an event raised by the row's own set-up would be heard
        // as well and fail the comparison.
        u.Changed += heard.Add;
        act(u);
        // Compares the lists in order and length, so a repeated event fails just like a missing
        // one.
        Assert.Equal(raised, heard);
    }

    /// <summary>
    /// Weapon 1 starts at level 1 with slot 1 showing 1; the grade-up gives level 2, resets the
    /// count from 10 to 0 and moves the slot to 2. Weapon 2 is at level 3 while its slot shows 1,
    /// so it rises to 4 and the slot stays at 1.
    /// </summary>
    [Fact]
    public void AGradeUpMovesOnlyASkinThatShowedTheNewestWeapon()
    {
        var u = new UserInfoDataBase();
        u.weaponsUpgradeLevels[0].count = 10;
        u.SetEquipWeapon(2, 1);
        u.weaponsUpgradeLevels[1].level = 3;
        u.GradeUpWeapon(1);
        u.GradeUpWeapon(2);
        Assert.Equal((2, 0, 2), (u.GetWeaponUpgradeLevel(1), u.GetWeaponUpgradeCount(1), u.GetEquipedWeaponIdx(1)));
        Assert.Equal((4, 1), (u.GetWeaponUpgradeLevel(2), u.GetEquipedWeaponIdx(2)));
    }

    [Fact]
    public void WatchersLeaveTheStoredTextAsItWas()
    {
        var u = new UserInfoDataBase();
        u.AddGold(1234.5f);
        var before = StorageText.Encode(u);
        // Adds a listener and changes nothing else, so a difference in the text could only come
        // from the event's subscribers being serialized.
        u.Changed += _ => { };
        Assert.Equal(before, StorageText.Encode(u));
        Assert.True(StorageText.TryDecodeRecord<UserInfoDataBase>(before, out var read, out _));
        Assert.Equal(0, read!.WatcherCount);
    }

    [Fact]
    public void AWatchHearsEachChangeOnceHoweverOftenItStartsAndNothingOnceStopped()
    {
        var u = new UserInfoDataBase();
        var heard = 0;
        var watch = new ProfileWatch(_ => heard++);
        watch.Start(u);
        // The second Start must not subscribe again, or the single AddGold below would be counted
        // twice.
        watch.Start(u);
        u.AddGold(1);
        watch.Stop();
        u.AddGold(1);
        Assert.Equal(1, heard);
        // Stopping has to remove the subscription from the profile itself; a watch that merely
        // ignored events would still be counted here.
        Assert.Equal(0, u.WatcherCount);
    }
}
