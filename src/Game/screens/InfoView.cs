namespace Vexaldin.Game.Screens;

/// <summary>
/// The stat sheet: row 0 the total damage, row 1 the total monster damage, then one row per stat of the stat
/// table (row stat + 2), each "name\nvalue unit"; the text of row k is on child 1 of child k of
/// <see cref="RowsTabView{T}.contentRootTrans"/>. Rebuilt every time the tab is shown.
/// </summary>
public sealed class InfoView : RowsTabView<InfoView>
{
    protected override int FirstRow => 0;

    /// <summary>Every row from one stat table.</summary>
    public override void RefreshView()
    {
        if (contentRootTrans is null)
        {
            return;
        }
        var stats = GameDataBase.GetAllStats();
        for (var k = 0; k < contentRootTrans.ChildCount; k++)
        {
            Fill(k, stats);
        }
    }

    public override void RefreshContent(int idx) => Fill(idx, GameDataBase.GetAllStats());

    private void Fill(int k, Dictionary<StatType, float> stats)
    {
        switch (k)
        {
            case 0:
                SetRow(0, Localized("TotalDamage") + "\n" + Amounts.Whole(GameDataBase.CalculateTotalDamage(stats)));
                break;
            case 1:
                SetRow(1, Localized("TotalMonsterDamage") + "\n" + Amounts.Whole(GameDataBase.CalculateTotalMonsterDamage(stats)));
                break;
            default:
                var stat = (StatType)(k - 2);
                if (stats.TryGetValue(stat, out var value))
                {
                    SetRow(k, Localized(stat.ToString()) + "\n" + WithUnit(stat, Amounts.Tenths(value)));
                }
                break;
        }
    }

    /// <summary>A stat's value with its unit: seconds for the potion times, none for the two damages, % otherwise.</summary>
    public static string WithUnit(StatType stat, string amount) => stat switch
    {
        StatType.Potion1Time or StatType.Potion2Time => ScreenTexts.Seconds(amount),
        StatType.Damage or StatType.MonDamage => amount,
        _ => amount + "%",
    };

    private void SetRow(int k, string text)
    {
        if (contentRootTrans is null || k >= contentRootTrans.ChildCount)
        {
            return;
        }
        var row = contentRootTrans.GetChild(k);
        if (row.ChildCount > 1 && row.GetChild(1).GetComponent<UIText>() is { } t)
        {
            t.text = text;
        }
    }

    private static string Localized(string uid) => GameDataBase.Localized(uid);
}
