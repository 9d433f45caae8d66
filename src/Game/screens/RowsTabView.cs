namespace Vexaldin.Game.Screens;

/// <summary>
/// A tab view whose rows are the children of <see cref="contentRootTrans"/>, with their parts in <see cref="rows"/>:
/// showing the tab refreshes every row (row numbers from <see cref="FirstRow"/> on), and a tab that stands in for
/// the home screen reopens it when it hides.
/// </summary>
public abstract class RowsTabView<T, TRow> : ToggleViewBase<T> where T : RowsTabView<T, TRow> where TRow : class
{
    public SceneObject? contentRootTrans;

    /// <summary>The parts of each row, in row order, as the builder made them.</summary>
    public readonly List<TRow> rows = new();

    /// <summary>The player's profile, whose records the rows show and change.</summary>
    protected static UserInfoDataBase User => UserDataBase<UserInfoDataBase>.Inst;

    /// <summary>The number of the first child row (0 or 1, as the tab numbers its rows).</summary>
    protected abstract int FirstRow { get; }

    /// <summary>Hiding this tab reopens the home screen.</summary>
    protected virtual bool ReopensHome => false;

    public override void ActiveAction()
    {
        base.ActiveAction();
        RefreshView();
    }

    public override void InactiveAction()
    {
        base.InactiveAction();
        if (ReopensHome)
        {
            HomeView.Inst?.Open();
        }
    }

    /// <summary>Refreshes every row.</summary>
    public virtual void RefreshView()
    {
        for (var idx = FirstRow; idx < rows.Count + FirstRow; idx++)
        {
            RefreshContent(idx);
        }
    }

    /// <summary>Fills the row of number <paramref name="idx"/>.</summary>
    public abstract void RefreshContent(int idx);

    /// <summary>The parts of row number <paramref name="idx"/>, or null when the view has none.</summary>
    public TRow? RowOf(int idx)
    {
        var k = idx - FirstRow;
        return k >= 0 && k < rows.Count ? rows[k] : null;
    }
}
