/*
 * Runs the popup, loading, rating and button code inside a UiScene and checks what ends up shown,
 * logged or played. Each scene must exist before a view is reached through its static Inst, and
 * the using declaration ends it with the test. Setup that has to precede start-up, such as sounds,
 * pending messages or the language, goes into the callback given to UiScene. After that the tests
 * open, close, click or step frames, and read the views' own fields.
 */
using System.Globalization;
using Vexaldin.Engine.Graphics;
using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Tests;

public sealed class PopupQueueTests
{
    /// <summary>
    /// Both icons share one white pixel, so only the sprite name tells them apart in the lines
    /// Showing builds.
    /// </summary>
    private static readonly Sprite GemIcon = new(Texture.WhitePixel, name: "Gem");
    private static readonly Sprite MonsterIcon = new(Texture.WhitePixel, name: "7");

    // what the popup shows now, as one line
    private static string Showing()
    {
        // An inactive popup gives "-". Otherwise the active state of itemPopupRoot decides which
        // set of fields is read, since rewards and texts fill different ones.
        var p = PopupView.Inst;
        if (!p.IsActive())
        {
            return "-";
        }
        return p.itemPopupRoot!.ActiveSelf
            ? $"item {p.itemNameText!.text} {p.countText!.text} {p.iconImage!.sprite?.Name}"
            : $"text [{p.subjectText!.text}] {p.centerText!.text}";
    }

    /// <summary>
    /// Notes what shows before the first Close and again after each one, so n popups give n + 1
    /// lines and the last is "-". The loop ends only when the queue has run dry.
    /// </summary>
    private static List<string> CloseAll()
    {
        var seen = new List<string> { Showing() };
        while (PopupView.Inst.IsActive())
        {
            PopupView.Inst.Close();
            seen.Add(Showing());
        }
        return seen;
    }

    [Fact]
    public void RewardsThatArriveDuringATextWaitAndComeOutBeforeLaterTexts()
    {
        // The clip serves as an identity: sounds() keeps only the played entries that hold this
        // very object, whatever else the mixer has played.
        var upgrade = Engine.Audio.AudioClip.FromFloat("upgrade", new float[64], 1);
        using var ui = new UiScene((scene, _) => scene.Create("Sound").AddComponent<SoundSystem>().upgradeSound = upgrade);
        var played = Engine.Audio.AudioMixer.Of(ui.Platform).Played;
        List<float> sounds() => played.Where(r => r.Clip == upgrade).Select(r => r.Volume).ToList();
        {
            var p = PopupView.Inst;
            // Nothing is open yet, so this text shows at once and the four calls after it have to
            // queue. They arrive as reward, text, text, reward and come out as reward, reward,
            // text, text, each kind in its own order.
            p.OpenTextPopup("금화가 부족해서 강화할 수 없습니다.", false);
            p.OpenItemRewardPopup("보석획득", 30, GemIcon);
            p.OpenTextPopup("첫째", true);
            // The third argument replaces the heading 안내 that the other texts get.
            p.OpenTextPopup("1\n2", true, "랜덤 강화");
            p.OpenItemRewardPopup("몬스터획득", 1, MonsterIcon);
            Assert.Empty(sounds()); // queued rewards make no sound yet

            Assert.Equal(new[]
            {
                "text [안내] 금화가 부족해서 강화할 수 없습니다.",
                "item 보석획득 +30 Gem",
                "item 몬스터획득 +1 7",
                "text [안내] 첫째",
                "text [랜덤 강화] 1\n2",
                "-",
            }, CloseAll());
            Assert.Equal(new[] { 0.6f, 0.6f }, sounds()); // once per reward, as it shows
        }
    }

    [Fact]
    public void TheBackKeyOnAShowingPopupShowsTheNextAndKeepsThePopupListed()
    {
        using var ui = new UiScene();
        PopupView.Inst.OpenTextPopup("하나", true);
        PopupView.Inst.OpenTextPopup("둘", true);
        // Back closes the first text and the second takes its place in the same call. One escape
        // action must remain: none would leave the second popup deaf to the key, and two would
        // leave one behind after the last close.
        ui.Back();
        Assert.Equal("text [안내] 둘", Showing());
        Assert.Single(Screens.EscapeSystem.Inst.escapeActions);
        ui.Back();
        Assert.Equal("-", Showing());
        Assert.Empty(Screens.EscapeSystem.Inst.escapeActions);
    }

    /// <summary>
    /// 1234.6 rounds up to 1,235, zero still gets its plus sign, and 999999872 is a value a float
    /// holds exactly, so all nine digits must come out.
    /// </summary>
    [Theory]
    [InlineData(1234.6f, "+1,235")]
    [InlineData(0f, "+0")]
    [InlineData(999999872f, "+999,999,872")]
    public void TheRewardAmountIsRoundedAndGrouped(float count, string shown)
    {
        // The expected commas are those of the invariant culture, whatever the machine uses. The
        // finally block puts the old culture back even when the assertion fails.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(shown, PopupView.FormatCount(count));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void TheSimplePopupPutsItsTextAboveAPictureOrInTheCentreAndQueuesTheRest()
    {
        using var ui = new UiScene();
        var s = SimplePopupView.Inst;
        // A text with a picture uses topText and both images, one without uses centerText alone.
        // The second call waits because the first is showing.
        s.Open("사진과 함께", GemIcon);
        s.Open("글만");
        Assert.True(s.topText!.Enabled && s.centerImage!.Enabled && s.centerImageBack!.Enabled);
        Assert.False(s.centerText!.Enabled);
        Assert.Equal("사진과 함께", s.topText.text);
        // This Close brings up the queued text, so the view stays active and the parts used by the
        // picture must be switched off again.
        s.Close();
        Assert.True(s.IsActive());
        Assert.False(s.topText.Enabled || s.centerImage.Enabled || s.centerImageBack.Enabled);
        Assert.Equal("글만", s.centerText.text);
        s.Close();
        Assert.False(s.IsActive());
    }

    [Fact]
    public void ASecondFadeWhileTheFirstActionWaitsIsRefusedAndTheFirstRunsOnce()
    {
        using var ui = new UiScene();
        var runs = new List<string>();
        // The first action is still waiting when the second call comes. The refusal is logged
        // within that call, before any frame runs.
        LoadingView.Inst.FadeOpen(() => runs.Add("first"));
        LoadingView.Inst.FadeOpen(() => runs.Add("second"));
        Assert.Contains("ssssssssssssssssssss", ui.Platform.Log.Recent.Last());
        // Forty frames let the fade finish. The list then shows that the first action ran once and
        // that the second was dropped, not queued.
        for (var i = 0; i < 40; i++)
        {
            ui.Frame();
        }
        Assert.Equal(new[] { "first" }, runs);
        Assert.False(LoadingView.Inst.IsActive());
    }

    [Fact]
    public void TheRatePopupsButtonsCloseIt()
    {
        using var ui = new UiScene();
        // The two buttons close differently: ButtonOk on the following frame, ButtonClose within
        // the click. The popup is therefore opened afresh for the second.
        RatePopupView.Inst.Open();
        RatePopupView.Inst.rootView!.FindChild("ButtonOk")!.GetComponent<Engine.UI.UIButton>()!.Click();
        Assert.True(RatePopupView.Inst.IsActive()); // it waits one frame
        ui.Frame();
        Assert.False(RatePopupView.Inst.IsActive());
        RatePopupView.Inst.Open();
        RatePopupView.Inst.rootView!.FindChild("ButtonClose")!.GetComponent<Engine.UI.UIButton>()!.Click();
        Assert.False(RatePopupView.Inst.IsActive());
    }
}

/// <summary>
/// Storage messages wait in a Pending list found through the preferences, and are moved from there
/// to the popup queue at start-up or on a later frame.
/// </summary>
public sealed class StorageProblemPopupTests
{
    [Fact]
    public void MessagesAboutTheSavedGameShowInThePlayersLanguageAfterStartUpAndLaterAtTheNextFrame()
    {
        using var ui = new UiScene((scene, _) =>
        {
            // queued before start-up, as a record read unreadable is
            Core.StorageProblems.Of(scene.Platform.Prefs).Pending.AddRange([Core.StorageProblems.UnreadableMessage, "둘째"]);
            // the rule book with its packaged table, and a profile that reads English
            scene.Create("Rules").AddComponent<Vexaldin.Game.Rules.GameDataBase>().Load();
            // The language is set before start-up shows the first message, because the text is
            // looked up for the player's language.
            UserDataBase<UserInfoDataBase>.Inst.language = Engine.Device.SystemLanguage.English;
        });
        // The first check compares with the lookup itself, and the literal beginning in the next
        // one ties it to the English wording of the packaged table.
        Assert.Equal(Vexaldin.Game.Rules.GameDataBase.Inst.FindLocalizationsText(Core.StorageProblems.UnreadableMessage), PopupView.Inst.centerText!.text);
        Assert.StartsWith("Part of your saved game", PopupView.Inst.centerText.text, StringComparison.Ordinal);
        Assert.Equal("Notice", PopupView.Inst.subjectText!.text); // "안내", in English
        // Pending is already empty although only the first message shows: the second has moved to
        // the popup's own queue and appears on Close.
        Assert.Empty(Core.StorageProblems.Of(ui.Platform.Prefs).Pending);
        PopupView.Inst.Close();
        Assert.Equal("둘째", PopupView.Inst.centerText.text);
        // Closes the last start-up message, so that the active popup found below can only come
        // from the new one.
        PopupView.Inst.Close();

        // a save that fails during play is told at the next frame
        Core.StorageProblems.Of(ui.Platform.Prefs).Pending.Add(Core.StorageProblems.DiskFullMessage);
        ui.Frame();
        Assert.True(PopupView.Inst.IsActive());
        Assert.StartsWith("The game could not be saved: the disk is full", PopupView.Inst.centerText.text, StringComparison.Ordinal);
    }
}

public sealed class ButtonSoundTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AClickOnAButtonPlaysItsClickUnlessTheButtonIsSwitchedOff(bool interactable, int clicks)
    {
        var click = Engine.Audio.AudioClip.FromFloat("click", new float[64], 1);
        // Filled in by the callback while the scene is being built, so it is set by the time of
        // the click.
        Engine.Scenes.SceneObject button = null!;
        using var ui = new UiScene((scene, canvas) =>
        {
            scene.Create("Sound").AddComponent<SoundSystem>().defaultButtonSound = click;
            var b = Content.UiKit.Button(scene, canvas, "Button", "확인", "btn_green_f", Content.UiKit.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 80));
            b.interactable = interactable; // the kit's buttons carry their click
            button = b.Owner;
        });
        ui.Click(button);
        Assert.Equal(clicks, Engine.Audio.AudioMixer.Of(ui.Platform).Played.Count(r => r.Clip == click));
    }
}
