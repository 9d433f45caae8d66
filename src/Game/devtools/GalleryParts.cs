namespace Vexaldin.Game.DevTools;

/// <summary>First tab of the gallery's toggle group.</summary>
public sealed class GalleryTabOne : ToggleViewBase<GalleryTabOne>
{
    public int shown;

    public override void ActiveAction()
    {
        base.ActiveAction();
        shown++;
    }
}

/// <summary>Second tab of the gallery's toggle group.</summary>
public sealed class GalleryTabTwo : ToggleViewBase<GalleryTabTwo>
{
}

/// <summary>Third tab of the gallery's toggle group (its button hides it again on a second click).</summary>
public sealed class GalleryTabThree : ToggleViewBase<GalleryTabThree>
{
}

/// <summary>A row of the gallery's long list: number, name, and a button that reports the row.</summary>
public sealed class GalleryRow : Component, IRecyclingRow
{
    public UIText? numberText;
    public UIText? nameText;
    public UIImage? back;
    public int index;

    private static readonly string[] Names = { "불꽃 도끼", "얼음 창", "번개 단검", "대지 망치", "바람 활", "그림자 낫", "빛의 검" };

    public void Reload(RecyclingList list, int index)
    {
        this.index = index;
        if (numberText is not null)
        {
            numberText.text = $"No. {index + 1:000}";
        }
        if (nameText is not null)
        {
            nameText.text = $"{Names[index % Names.Length]} +{index / Names.Length}";
        }
        if (back is not null)
        {
            back.color = index % 2 == 0 ? new Color(1, 1, 1, 1) : new Color(0.86f, 0.9f, 1f, 1);
        }
    }

    /// <summary>The row's button: tells which row it was, through the popup.</summary>
    public void ButtonSelect() => GameContext.Of(this).Popups!.OpenTextPopup($"{index + 1}번 줄을 골랐습니다.", true);
}
