/*
 * Drives a showcase of UI views whose references are assigned from outside the class. Start wakes
 * the views, sets the first tab, the list and the input listener, and then runs OpenKind once for
 * each sample. OpenKind, QueueText, QueueThree and Fade can be called again later to repeat a
 * sample. FrameTick reads the popup's two waiting stacks and mirrors their sizes in a text line.
 */
namespace Vexaldin.Game.DevTools;

/// <summary>Runs the gallery: joins the toggle buttons, fills the list, opens every popup with sample content.</summary>
public sealed class GallerySystem : Component
{
    private GameContext Context => GameContext.Of(this);

    public PopupView? popup;
    public SimplePopupView? simplePopup;
    public NoticePopupView? noticePopup;
    public EscapePopupView? escapePopup;
    public RatePopupView? ratePopup;
    public LockView? lockView;
    public LoadingView? loadingView;
    public UIText? loadingCount;
    public UIText? queueText;
    public UIInputField? input;
    public UIText? inputResult;
    public RecyclingList? list;

    private int fades;
    /// <summary>
    /// Starts at -1, which no pair of counts can give, so the first tick writes the line even when
    /// nothing waits.
    /// </summary>
    private int shownQueue = -1;

    protected override void Start()
    {
        // The whole list is gathered before the first LateStart call, so components created during
        // those calls are not part of this pass. Inactive objects are included so that hidden
        // views get the call too.
        var lateStarts = new List<ILateStart>();
        foreach (var root in Owner.Scene!.Roots)
        {
            root.CollectComponents(lateStarts, includeInactive: true);
        }
        foreach (var l in lateStarts)
        {
            l.LateStart();
        }
        Context.View<ToggleButtonSystem>()!.ActiveToggleViewByNameNumber(GalleryScene.TabGroup, 1);
        list?.SetRowCount(GalleryScene.ListRows);
        input?.onEndEdit.AddListener(this, (g, text) => g.ShowInput(text));
        // The bound must match the cases of OpenKind, 0 to 6; a kind added there is not opened
        // here until it is raised.
        for (var i = 0; i < 7; i++)
        {
            OpenKind(i);
        }
    }

    /// <summary>Opens one popup kind with its sample content (0 reward popup … 6 loading fade).</summary>
    public void OpenKind(int kind)
    {
        switch (kind)
        {
            case 0:
                popup?.OpenItemRewardPopup("보석획득", 1234.6f, Context.Sprites!.GetGemSprite() ?? GemStandIn());
                break;
            case 1:
                simplePopup?.Open("새로운 몬스터가 합류했습니다!", Context.Sprites!.GetAllyMonsterIcon("1") ?? GemStandIn());
                break;
            case 2:
                noticePopup?.SimpleOpen("클라우드에 저장되었습니다.", true);
                break;
            case 3:
                escapePopup?.Open();
                break;
            case 4:
                ratePopup?.Open();
                break;
            case 5:
                // Kind 5 works as a switch: a second call closes the lock view that the first one
                // opened.
                if (lockView is not null && lockView.IsActive())
                {
                    lockView.Close();
                }
                else
                {
                    lockView?.InitOpen("저장하는 중입니다. 잠시만 기다려주세요.");
                }
                break;
            case 6:
                Fade();
                break;
        }
    }

    public void QueueText() => popup?.OpenTextPopup("금화가 부족해서 강화할 수 없습니다.", false);

    /// <summary>Two texts and a reward while a popup shows: the reward comes out first.</summary>
    public void QueueThree()
    {
        if (popup is null)
        {
            return;
        }
        // With no popup on screen, one text is opened first so that the three requests below have
        // something to wait behind.
        if (!popup.IsActive())
        {
            QueueText();
        }
        popup.OpenTextPopup("강화 비용이 초기화되었습니다.", true);
        popup.OpenTextPopup("공격력 +3%\n치명타 확률 +1%", true, "랜덤 강화");
        popup.OpenItemRewardPopup("몬스터획득", 1, Context.Sprites!.GetAllyMonsterIcon("3") ?? GemStandIn());
    }

    public void Fade() => loadingView?.FadeOpen(() =>
    {
        // Counted inside the callback, so a call without a loading view leaves the number
        // unchanged.
        fades++;
        if (loadingCount is not null)
        {
            loadingCount.text = $"전투 화면 ({fades})";
        }
    });

    private void ShowInput(string text)
    {
        if (inputResult is not null)
        {
            inputResult.text = text.Length == 0 ? "입력 전" : $"입력: {text}";
        }
    }

    protected override void FrameTick()
    {
        if (popup is null || queueText is null)
        {
            return;
        }
        // Packs both counts into one number to spot a change: 2 rewards and 3 texts give 203. The
        // counts stay distinct while fewer than 100 texts wait.
        var n = popup.itemPopupStacks.Count * 100 + popup.textPopupStacks.Count;
        if (n != shownQueue)
        {
            shownQueue = n;
            queueText.text = $"대기 중: 보상 {popup.itemPopupStacks.Count} · 안내 {popup.textPopupStacks.Count}";
        }
    }

    private static Sprite? gem;

    // a cut-gem picture for when the content has no icons
    private static Sprite GemStandIn() => gem ??= UiSkin.Disc("#7FF0D8", "#1E9E8C", "#0E4F47");
}
