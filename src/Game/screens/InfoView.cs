namespace Vexaldin.Game.Screens;

/// <summary>
/// The stat sheet: row 0 the total damage, row 1 the total monster damage, then one row per stat of the stat
/// table (row stat + 2), each "name\nvalue unit". Rebuilt every time the tab is shown.
/// </summary>
public sealed class InfoView : ToggleViewBase<InfoView>
{
    /// <summary>Parent of the sheet's rows.</summary>
    public SceneObject? contentRootTrans;

    /// <summary>The text of each row, row k at entry k.</summary>
    public readonly List<UIText> rowTexts = new();

    public override void ActiveAction()
    {
        base.ActiveAction();
        RefreshView();
    }

    public void RefreshView()
    {
        if (rowTexts.Count == 0)
        {
            return;
        }
        var stats = GameDataBase.GetAllStats();
        var rows = rowTexts.Count;
        SetRow(0, Localized("TotalDamage") + "\n" + Amounts.Whole(GameDataBase.CalculateTotalDamage(stats)));
        SetRow(1, Localized("TotalMonsterDamage") + "\n" + Amounts.Whole(GameDataBase.CalculateTotalMonsterDamage(stats)));
        foreach (var (stat, value) in stats)
        {
            var row = (int)stat + 2;
            if (row < rows)
            {
                SetRow(row, Localized(stat.ToString()) + "\n" + WithUnit(stat, Amounts.Tenths(value)));
            }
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
        if (k < rowTexts.Count)
        {
            rowTexts[k].text = text;
        }
    }

    private static string Localized(string uid) => GameDataBase.Localized(uid);
}
