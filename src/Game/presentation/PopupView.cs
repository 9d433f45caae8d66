namespace Vexaldin.Game.Presentation;

/// <summary>A reward waiting to be shown.</summary>
public readonly record struct ItemRewardPopupData(string displayName, float count, Sprite? icon);

/// <summary>A text waiting to be shown.</summary>
public readonly record struct TextPopupData(string subject, string displayName, bool positive);

/// <summary>
/// The popup every part of the game tells the player things through: an item reward (name, amount, icon) or a
/// text (subject and message). While one shows, new requests wait; each close shows the next one, item rewards
/// before texts, each queue in arrival order. Requests carry the game's own texts (Korean messages, uids); they
/// are shown in the player's language through the localization table, where each is its own uid.
/// </summary>
public sealed class PopupView : BaseViewEscapeStatic<PopupView>
{
    public const string DefaultSubject = "안내";

    public StateAnimator? animator;
    public SceneObject? itemPopupRoot;
    public SceneObject? textPopupRoot;
    public UIText? itemNameText;
    public UIText? countText;
    public UIImage? iconImage;
    public UIText? subjectText;
    public UIText? centerText;
    public Queue<ItemRewardPopupData> itemPopupStacks = new();
    public Queue<TextPopupData> textPopupStacks = new();

    private static readonly WaitSeconds BannerWait = Wait.Seconds(PopupMotion.BannerHold);

    // set while a battle banner has the screen: requests wait in the queues and the first shows after it
    private bool held;

    /// <summary>Requests are waiting for a banner to end before the first of them shows.</summary>
    public bool IsHeld => held;

    /// <summary>Shows an item reward now, or queues it while a popup is showing.</summary>
    public void OpenItemRewardPopup(string displayName, float count, Sprite? icon)
    {
        if (IsActive() || held)
        {
            itemPopupStacks.Enqueue(new ItemRewardPopupData(displayName, count, icon));
            return;
        }
        if (Context.Sound is { } sound)
        {
            sound.PlayOneShot(sound.upgradeSound, 0.6f);
        }
        Open();
        itemPopupRoot?.SetActive(true);
        textPopupRoot?.SetActive(false);
        if (itemNameText is not null)
        {
            itemNameText.text = GameDataBase.Localized(displayName);
        }
        if (countText is not null)
        {
            countText.text = FormatCount(count);
        }
        if (iconImage is not null)
        {
            iconImage.sprite = icon;
            iconImage.color = iconImage.color.WithAlpha(icon is null ? 0f : 1f);
        }
        PlayPopup();
    }

    /// <summary>Shows a text now, or queues it (with its subject and flag) while a popup is showing.</summary>
    public void OpenTextPopup(string displayName, bool positive, string subject = DefaultSubject)
    {
        if (IsActive() || held)
        {
            textPopupStacks.Enqueue(new TextPopupData(subject, displayName, positive));
            return;
        }
        Open();
        itemPopupRoot?.SetActive(false);
        textPopupRoot?.SetActive(true);
        if (subjectText is not null)
        {
            subjectText.text = GameDataBase.Localized(subject);
        }
        if (centerText is not null)
        {
            centerText.text = GameDataBase.Localized(displayName);
        }
        PlayPopup();
    }

    /// <summary>Closes, then shows the next waiting request: item rewards first.</summary>
    public override void Close()
    {
        base.Close();
        ShowNext();
    }

    private void ShowNext()
    {
        if (itemPopupStacks.Count > 0)
        {
            var d = itemPopupStacks.Dequeue();
            OpenItemRewardPopup(d.displayName, d.count, d.icon);
        }
        else if (textPopupStacks.Count > 0)
        {
            var d = textPopupStacks.Dequeue();
            OpenTextPopup(d.displayName, d.positive, d.subject);
        }
    }

    /// <summary>"+" and the amount rounded to a whole number with grouped thousands (exact past seven digits).</summary>
    public static string FormatCount(float count) => "+" + Amounts.Whole(count);

    protected override void Start() => StartSequence(ShowPendingStorageProblems());

    // messages about the saved game (a record that could not be read, a save that failed) wait for the first
    // frame after start-up, and later for the next frame, in the player's language
    private IEnumerator ShowPendingStorageProblems()
    {
        var problems = StorageProblems.Of(Context.Prefs);
        while (true)
        {
            yield return Wait.NextFrame;
            if (problems.Pending.Count == 0)
            {
                continue;
            }
            foreach (var uid in problems.Drain())
            {
                OpenTextPopup(uid, false);
            }
        }
    }

    private void PlayPopup() => animator?.Play(PopupMotion.StateName, 0, 0f);

    /// <summary>
    /// A banner shows now (the stage-clear banner) and the rewards that come with it are about to be asked for:
    /// they wait for the banner's second and the first then shows, with its sound, in the back-key list and
    /// taking clicks. A popup already on screen stays as it is, and the rewards queue behind it as ever.
    /// </summary>
    public void HoldForBanner()
    {
        if (IsActive() || held)
        {
            return;
        }
        held = true;
        StartSequence(ReleaseAfterBanner());
    }

    private IEnumerator ReleaseAfterBanner()
    {
        yield return BannerWait;
        held = false;
        if (!IsActive())
        {
            ShowNext();
        }
    }
}
