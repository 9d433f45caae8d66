using System.Runtime.Serialization.Formatters.Binary;
using Vexaldin.Engine.Device;

namespace Vexaldin.Game.Tests.Records;

/// <summary>The platform's real object serializer, used only to check our bytes.</summary>
internal static class Oracle
{
    /// <summary>The whole stream buffer after serializing, zero tail included, as the game stores it.</summary>
    public static byte[] StoredBytes(object graph)
    {
        var ms = new MemoryStream();
#pragma warning disable SYSLIB0011
        new BinaryFormatter().Serialize(ms, graph);
#pragma warning restore SYSLIB0011
        return ms.GetBuffer().AsSpan(0, ms.Capacity).ToArray();
    }

    public static object Read(byte[] bytes)
    {
#pragma warning disable SYSLIB0011
        return new BinaryFormatter().Deserialize(new MemoryStream(bytes));
#pragma warning restore SYSLIB0011
    }
}

/// <summary>Record graphs with fixed time stamps, so their bytes are reproducible.</summary>
internal static class Graphs
{
    public static readonly DateTime Created = new(2024, 1, 2, 3, 4, 5, DateTimeKind.Local);

    public static UserInfoDataBase DefaultProfile()
    {
        var u = new UserInfoDataBase { firstStartTime = Created, cloudLoadCoolTime = Created.AddHours(5) };
        return u;
    }

    /// <summary>A profile a while into the game: monsters collected and levelled, a collection book, money.</summary>
    public static UserInfoDataBase PlayedProfile()
    {
        var u = DefaultProfile();
        u.AddGold(123456.5f);
        u.AddGem(321f);
        u.language = SystemLanguage.Japanese;
        u.tutorialClear = true;
        u.weaponSlotOpenLevel = 5;
        u.AddWeaponUpgradeLevel(1);
        u.AddWeaponUpgradeCount(2);
        u.AddGemUpgradeLevel(3);
        u.AddMonGemUpgradeLevel(4);
        foreach (var m in new[] { 1, 2, 3, 5, 8 })
        {
            u.AddMonsterUpgradeLevel(m);
        }
        u.AddMonsterUpgradeLevel(3);
        u.EquipMonster(1, 3);
        u.EquipMonster(2, 5);
        u.SetCollection(BookType.Boss, 3);
        u.SetCollection(BookType.Enemy, 7);
        u.SetCollection(BookType.Enemy, 9);
        return u;
    }

    public static UserBattleDataBase DefaultProgress() => new();

    public static UserBattleDataBase PlayedProgress(int normalCleared = 40, int bossCleared = 6)
    {
        var b = new UserBattleDataBase();
        for (var n = 1; n <= normalCleared; n++)
        {
            b.AddClearNormalList(n);
            b.SetHighestNormalStageNum(n + 1);
        }
        for (var n = 1; n <= bossCleared; n++)
        {
            b.AddClearBossList(n);
            b.SetHighestBossStageNum(n + 1);
        }
        b.SetLateSelectNormalStageNum(b.highestNormalStage);
        b.SetLateSelectBossStageNum(2);
        return b;
    }
}
