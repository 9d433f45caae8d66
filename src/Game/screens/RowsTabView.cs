using Vexaldin.Game.Presentation;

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
    protected UserInfoDataBase User => Context.Profile;

    /// <summary>The number of the first child row (0 or 1, as the tab numbers its rows).</summary>
    protected abstract int FirstRow { get; }

    /// <summary>Hiding this tab reopens the home screen.</summary>
    protected virtual bool ReopensHome => false;

    private ProfileWatch? watch;

    public override void ActiveAction()
    {
        base.ActiveAction();
        // a shown tab follows the records: a purchase changes them, and the rows concerned redraw themselves
        (watch ??= new ProfileWatch(OnProfileChanged)).Start(Context.Profile);
        RefreshView();
    }

    public override void InactiveAction()
    {
        watch?.Stop();
        base.InactiveAction();
        if (ReopensHome)
        {
            Context.View<HomeView>()?.Open();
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

    /// <summary>A change of the profile while the tab shows: the rows it concerns redraw (none by default).</summary>
    protected virtual void OnProfileChanged(ProfileChange change)
    {
    }

    /// <summary>Whether the tab follows the profile now (it does while shown).</summary>
    public bool Watching => watch?.On == true;

    protected override void OnDestroy() => watch?.Stop();

    /// <summary>The parts of row number <paramref name="idx"/>, or null when the view has none.</summary>
    public TRow? RowOf(int idx)
    {
        var k = idx - FirstRow;
        return k >= 0 && k < rows.Count ? rows[k] : null;
    }
}
