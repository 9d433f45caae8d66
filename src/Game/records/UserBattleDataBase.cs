// Stored classes live in the global namespace: the save format names them without a namespace.

/// <summary>How far the player has come in normal and boss stages, and which stages were cleared once.</summary>
[Serializable]
public sealed class UserBattleDataBase : UserDataBase<UserBattleDataBase>
{
    // Declaration order is the stored member order.
    public int highestNormalStage = 1;
    public int lateSelectNormalStageNum = 1;
    public int highestBossStage = 1;
    public int lateSelectBossStageNum = 1;
    public List<int> clearBossList = new();
    public List<int> clearNormalStageList = new();

    public void SetHighestNormalStageNum(int num)
    {
        if (num > highestNormalStage)
        {
            highestNormalStage = num;
        }
    }

    public void SetHighestBossStageNum(int num)
    {
        if (num > highestBossStage)
        {
            highestBossStage = num;
        }
    }

    public void SetLateSelectNormalStageNum(int num) => lateSelectNormalStageNum = num;

    public void SetLateSelectBossStageNum(int num) => lateSelectBossStageNum = num;

    public void AddClearNormalList(int num)
    {
        if (!clearNormalStageList.Contains(num))
        {
            clearNormalStageList.Add(num);
        }
    }

    public bool IsClearedNormalStage(int num) => clearNormalStageList.Contains(num);

    public void AddClearBossList(int num)
    {
        if (!clearBossList.Contains(num))
        {
            clearBossList.Add(num);
        }
    }

    public bool IsClearedBoss(int num) => clearBossList.Contains(num);
}
