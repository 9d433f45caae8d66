namespace Vexaldin.Game.DevTools;

/// <summary>
/// The developer's test panel operations: restart or wipe the game, add gold, gems, monsters or stages, and raise
/// every upgrade to its test maximum. A plain component; the panel's buttons call it with their arguments.
/// Arguments are not checked beyond what is said here (a negative amount lowers the money, below zero too),
/// but nothing it does leaves a store that the next start would refuse: levels stop at their caps and stages at
/// the last one.
/// </summary>
public sealed class TestModes : Component
{
    private GameContext Context => GameContext.Of(this);

    private UserInfoDataBase User => Context.Profile;

    private UserBattleDataBase Progress => Context.Progress;

    /// <summary>Weapon, gem, monster and monster gem levels the full stat aims at (each track stops at its cap).</summary>
    public const int Full_Weapon_Level = 504;
    public const int Full_Track_Level = 100;

    /// <summary>Loads the scene "Main" again after this frame: the whole start-up runs anew.</summary>
    public void ButtonRestartScene() => Context.Platform.Scenes.LoadScene(MainScene.Name);

    /// <summary>
    /// Deletes every key of the preference store, writes the store, forgets the records in memory (so that nothing
    /// of the old game is written back before the restart) and restarts: the next start-up creates default records.
    /// </summary>
    public void ButtonResetAll()
    {
        var prefs = Context.Platform.Prefs;
        prefs.DeleteAll();
        StorageProblems.AfterSave(prefs, prefs.Save());
        Context.Records.Clear();
        ButtonRestartScene();
    }

    /// <summary>
    /// Hands out up to <paramref name="count"/> ally monsters at level 1, the lowest numbers not owned first, until
    /// every monster is owned; then the monster list is redrawn.
    /// </summary>
    public void ButtonAddMonster(int count)
    {
        var user = User;
        for (var i = 0; i < count; i++)
        {
            // the rows are monsters 1 to n when they were collected in order; a gap is filled first
            if (FirstMissingMonster(user) is not { } idx)
            {
                break;
            }
            user.AddMonsterUpgradeLevel(idx);
        }
        RefreshMonsterList();
    }

    private static int? FirstMissingMonster(UserInfoDataBase user)
    {
        if (user.monsterUpgradeLevels.Count >= GameDataBase.MaxMonsterIdx())
        {
            return null;
        }
        for (var idx = 1; idx <= GameDataBase.MaxMonsterIdx(); idx++)
        {
            if (!user.IsCollectedMonster(idx))
            {
                return idx;
            }
        }
        return null;
    }

    /// <summary>Gold := the smaller of gold + <paramref name="point"/> and the cap; the money bar shows it.</summary>
    public void ButtonAddGold(float point)
    {
        var user = User;
        user.gold = MathF.Min(user.gold + point, UserInfoDataBase.Max_Gold);
        Context.Money?.RefreshMoneys();
    }

    /// <summary>Gems := the smaller of gems + <paramref name="point"/> and the cap; the money bar shows it.</summary>
    public void ButtonAddGem(float point)
    {
        var user = User;
        user.gem = MathF.Min(user.gem + point, UserInfoDataBase.Max_Gem);
        Context.Money?.RefreshMoneys();
    }

    /// <summary>The highest normal stage rises by <paramref name="num"/> when that is higher, up to the last stage.</summary>
    public void ButtonAddHighestStage(int num)
    {
        var progress = Progress;
        progress.highestNormalStage = Raised(progress.highestNormalStage, num, GameDataBase.LastNormalStageNum());
    }

    /// <summary>The highest boss stage rises by <paramref name="num"/> when that is higher, up to the last boss stage.</summary>
    public void ButtonAddBossHighestStage(int num)
    {
        var progress = Progress;
        progress.highestBossStage = Raised(progress.highestBossStage, num, GameDataBase.LastBossStageNum());
    }

    // in long arithmetic: a huge num must not wrap round to a lower stage
    private static int Raised(int highest, int num, int last)
    {
        var raised = Math.Min((long)highest + num, last);
        return raised > highest ? (int)raised : highest;
    }

    /// <summary>
    /// Every weapon slot at the last weapon, every gem track, every monster (owned, its boss cleared) and every
    /// monster gem track at the test level or its cap when lower; then everything is saved.
    /// </summary>
    public void ButtonSetFullStat()
    {
        var user = User;
        var progress = Progress;
        foreach (var row in user.weaponsUpgradeLevels)
        {
            row.level = Math.Min(Full_Weapon_Level, GameDataBase.MaxWeaponIdx());
        }
        foreach (var row in user.gemUpgradeLevels)
        {
            row.level = Math.Min(Full_Track_Level, GameDataBase.MaxGemUpgradeLevel(row.idx));
        }
        for (var i = 1; i <= GameDataBase.MaxMonsterIdx(); i++)
        {
            user.AddMonsterUpgradeLevel(i);
            foreach (var row in user.monsterUpgradeLevels)
            {
                if (row.idx == i)
                {
                    row.level = Math.Min(Full_Track_Level, GameDataBase.MaxMonsterUpgrade());
                }
            }
            progress.AddClearBossList(i);
        }
        foreach (var row in user.monsterGemUpgradeLevels)
        {
            row.level = Math.Min(Full_Track_Level, GameDataBase.MaxMonGemUpgradeLevel(row.idx));
        }
        DataBaseRoot.SaveUserDataAll();
    }

    private void RefreshMonsterList() => Context.View<MonsterUpgradeView>()?.RefreshScrollView();
}
