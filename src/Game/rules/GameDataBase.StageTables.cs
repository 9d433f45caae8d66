namespace Vexaldin.Game.Rules;

// Stage tables. The float arithmetic below is the game's balance: keep the order of operations.
public sealed partial class GameDataBase
{
    public const int Map_Count = 17;

    public static int LastNormalStageNum() => 10000;

    public static int LastBossStageNum() => 54;

    /// <summary>Stages 1–10 on map 1, 11–20 on map 2, … cycling every 170 stages.</summary>
    public static int GetNormalStageMapIdx(int stageNum)
    {
        var m = CeilToInt(stageNum / 10f) % Map_Count;
        return m == 0 ? Map_Count : m;
    }

    /// <summary>Boss stages 1–2 on map 1, 3–4 on map 2, … cycling every 34 stages.</summary>
    public static int GetBossStageMapIdx(int stageNum)
    {
        var m = CeilToInt(stageNum * 0.5f) % Map_Count;
        return m == 0 ? Map_Count : m;
    }

    public static float GetNormalStageGold(int num) => (float)(15 * num - 15) + 50f;

    public static float GetNormalStageGem(int num) => MathF.Min(2 * FloorToInt(num / 10f) + 10, 1000f);

    /// <summary>
    /// 50 plus 2·num² added num times, one single-precision addition after another; from stage 256 on the sum
    /// drifts below the closed form, and that drift is the game's health curve.
    /// </summary>
    public static float GetNormalStageEnemyHp(int num)
    {
        var hp = 50f;
        if (num >= 1)
        {
            var step = (float)(2 * num * num);
            for (var i = 0; i < num; i++)
            {
                hp += step;
            }
        }
        return hp;
    }

    public static int GetBossLevel(int num) => num switch
    {
        1 => 5,
        2 => 10,
        3 => 20,
        4 => 30,
        5 => 50,
        _ => 40 * num - 160,
    };

    /// <summary>50 plus (i + 4) for i = 1 to the boss level, added one by one in single precision.</summary>
    public static float GetBossStageGold(int num)
    {
        var level = GetBossLevel(num);
        var gold = 50f;
        for (var i = 1; i <= level; i++)
        {
            gold += i + 4;
        }
        return gold;
    }

    public static float GetBossStageGem(int num) => (float)(50 * num) + 50f;

    public static float GetBossStageEnemyHp(int num) => GetNormalStageEnemyHp(GetBossLevel(num));

    private static int CeilToInt(float f) => (int)MathF.Ceiling(f);

    private static int FloorToInt(float f) => (int)MathF.Floor(f);
}
