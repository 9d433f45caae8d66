namespace Vexaldin.Game.Screens;

/// <summary>
/// A tab view whose rows are the children of <see cref="contentRootTrans"/>: showing the tab refreshes every row
/// (row numbers from <see cref="FirstRow"/> on), and a tab that stands in for the home screen reopens it when it
/// hides.
/// </summary>
public abstract class RowsTabView<T> : ToggleViewBase<T> where T : RowsTabView<T>
{
    public SceneObject? contentRootTrans;

    /// <summary>The player's profile, whose records the rows show and change.</summary>
    protected static UserInfoDataBase User => UserDataBase<UserInfoDataBase>.Inst;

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
            HomeView.Inst?.Open();
        }
    }

    /// <summary>Refreshes every row.</summary>
    public virtual void RefreshView()
    {
        if (contentRootTrans is null)
        {
            return;
        }
        for (var idx = FirstRow; idx < contentRootTrans.ChildCount + FirstRow; idx++)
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

    /// <summary>The row of number <paramref name="idx"/>, or null when the view has none.</summary>
    protected SceneObject? RowOf(int idx)
    {
        var k = idx - FirstRow;
        return contentRootTrans is not null && k >= 0 && k < contentRootTrans.ChildCount ? contentRootTrans.GetChild(k) : null;
    }
}
