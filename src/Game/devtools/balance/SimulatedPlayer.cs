namespace Vexaldin.Game.DevTools.Balance;

/// <summary>
/// A built-in player that behaves like a person at the screen: it chooses a language and ends the tutorial on
/// the first start, taps the battle at a steady rate, closes reward popups after a moment, retries a field boss
/// that got away once it has grown strong enough, drinks potions when they turn a lost fight into a won one,
/// tries the next capture stage, and spends gold and gems by its policy in the panels. It looks at the screen
/// and the records but changes nothing itself: everything it does is a click, a wheel turn or a key of
/// <see cref="PlayerHands"/>, routed by the engine like a person's input.
/// </summary>
public sealed partial class SimulatedPlayer
{
    /// <summary>Frames a person takes to react to a popup or a new button (half a second).</summary>
    public const int Reaction_Frames = 15;

    /// <summary>
    /// The desktop's tap on the battle: Space attacks as a click on the battle area does (and costs no hit test,
    /// which a click every few frames would).
    /// </summary>
    public const Key Tap_Key = Key.Space;

    private readonly Platform platform;
    private readonly PurchaseOffers shop;
    private readonly PlayerHands hands;
    private readonly BalanceOptions options;
    private readonly double tapsPerFrame;
    private double tapCredit;
    private long frame;
    private long popupSeenAt = -1;

    public SimulatedPlayer(Platform platform, PlayerHands hands, BalanceOptions options)
    {
        this.platform = platform;
        shop = new PurchaseOffers(platform);
        this.hands = hands;
        this.options = options;
        var fps = platform.Loop.TargetFrameRate > 0 ? platform.Loop.TargetFrameRate : 30;
        tapsPerFrame = options.TapsPerSecond / fps;
    }

    /// <summary>What the player paid for, per track (from the prices it saw on the buttons it pressed).</summary>
    public SpentLedger Spent { get; } = new();

    /// <summary>Purchases made so far.</summary>
    public long Purchases { get; private set; }

    /// <summary>Taps on the battle so far.</summary>
    public long Taps { get; private set; }

    // the newest scene's, looked up once a frame: a language change restarts the scene under the player
    private GameContext? frameContext;

    private GameContext Context => frameContext ??= GameContext.Of(platform);

    private BattleView? Battle => Context.Battle;

    /// <summary>Decides the input of frame <paramref name="number"/>, looking at the scene as the last frame left it.</summary>
    public void BeforeFrame(long number)
    {
        frame = number;
        frameContext = null;
        var battle = Battle;
        if (battle is null || frame == 0)
        {
            return;
        }
        if (FirstRun(battle) || ClosePopups() || DrinkPotions(battle) || RetryFieldBoss(battle) || TryCapture(battle) || Shop(battle))
        {
            return;
        }
        TapBattle();
    }

    /// <summary>Looks at what the frame did (purchases confirmed, fights decided).</summary>
    public void AfterFrame()
    {
        // the frame may have loaded the scene again
        frameContext = null;
        ConfirmPurchase();
        if (Battle is { } battle)
        {
            WatchFight(battle);
        }
    }

    // ------------------------------------------------------------------ the first start

    private bool FirstRun(BattleView battle)
    {
        if (battle.languageView is { ActiveInHierarchy: true } language)
        {
            if (language.Find("Panel/ButtonEnglish") is { } english)
            {
                hands.Click(english);
            }
            return true;
        }
        if (battle.tutorialObj is { ActiveInHierarchy: true } tutorial)
        {
            hands.Click(tutorial);
            return true;
        }
        return false;
    }

    // ------------------------------------------------------------------ popups

    /// <summary>Closes the popup on top after a moment (true while one is up: nothing else is clickable then).</summary>
    private bool ClosePopups()
    {
        var button = OpenPopupButton();
        if (button is null)
        {
            popupSeenAt = -1;
            return false;
        }
        if (popupSeenAt < 0)
        {
            popupSeenAt = frame;
        }
        if (frame - popupSeenAt >= Reaction_Frames)
        {
            hands.Click(button);
            popupSeenAt = -1;
        }
        return true;
    }

    /// <summary>The OK (or close) button of the popup that shows, if one does.</summary>
    private SceneObject? OpenPopupButton()
    {
        if (Context.Popups is { } popup && popup.IsActive())
        {
            return popup.rootView?.Find("Panel/ButtonOk");
        }
        if (Context.View<SimplePopupView>() is { } simple && simple.IsActive())
        {
            return simple.rootView?.Find("Panel/ButtonOk");
        }
        if (Context.View<NoticePopupView>() is { } notice && notice.IsActive())
        {
            return notice.rootView?.Find("Panel/ButtonOk");
        }
        if (Context.View<RatePopupView>() is { } rate && rate.IsActive())
        {
            return rate.rootView?.FindChild("ButtonClose");
        }
        return null;
    }

    // ------------------------------------------------------------------ the battle

    private void TapBattle()
    {
        tapCredit += tapsPerFrame;
        if (tapCredit < 1)
        {
            return;
        }
        tapCredit -= 1;
        hands.Tap(Tap_Key);
        Taps++;
    }
}
