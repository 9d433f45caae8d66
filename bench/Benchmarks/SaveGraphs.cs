using System.Runtime.Serialization.Formatters.Binary;

namespace Vexaldin.Benchmarks;

/// <summary>The records the save benchmarks use, and the real serializer's way of storing them.</summary>
internal static class SaveGraphs
{
    /// <summary>A profile some hours into the game: monsters collected, a few upgrades, money.</summary>
    public static UserInfoDataBase TypicalProfile()
    {
        var u = new UserInfoDataBase();
        u.AddGold(1234567f);
        u.AddGem(850f);
        u.weaponSlotOpenLevel = 6;
        u.monsterSlotOpenLevel = 4;
        for (var s = 1; s <= 8; s++)
        {
            for (var i = 0; i < s; i++)
            {
                u.AddWeaponUpgradeLevel(s);
            }
            u.AddWeaponUpgradeCount(s);
            u.AddGemUpgradeLevel(s);
        }
        for (var m = 1; m <= 12; m++)
        {
            u.AddMonsterUpgradeLevel(m);
        }
        u.EquipMonster(1, 3);
        u.EquipMonster(2, 7);
        return u;
    }

    public static UserBattleDataBase TypicalProgress()
    {
        var b = new UserBattleDataBase();
        for (var n = 1; n <= 250; n++)
        {
            b.AddClearNormalList(n);
        }
        for (var n = 1; n <= 12; n++)
        {
            b.AddClearBossList(n);
        }
        b.SetHighestNormalStageNum(251);
        b.SetHighestBossStageNum(13);
        return b;
    }

    /// <summary>The real serializer's storage text: its whole stream buffer in Base64.</summary>
    public static string RealText(object graph)
    {
        var ms = new MemoryStream();
        new BinaryFormatter().Serialize(ms, graph);
        return Convert.ToBase64String(ms.GetBuffer(), 0, ms.Capacity);
    }

    public static object RealRead(string text) => new BinaryFormatter().Deserialize(new MemoryStream(Convert.FromBase64String(text)));
}
