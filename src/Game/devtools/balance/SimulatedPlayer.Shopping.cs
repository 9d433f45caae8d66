using System.Runtime.InteropServices;

namespace Vexaldin.Game.DevTools.Balance;

// Spending: now and then, outside timed fights, the player looks whether its policy's next purchase is
// affordable; then it opens the panel, goes to the tab, scrolls the row into view, presses the button, and
// goes on while the next choice is affordable too, then closes the panel. One input a frame.
public sealed partial class SimulatedPlayer
{
    /// <summary>Frames between two looks at the prices while nothing is bought (half a second).</summary>
    public const int Look_Frames = 15;

    private const int Step_Limit = 12;

    private IEnumerator<bool>? trip;
    private long nextLook;
    private Purchase? pending;
    private long pendingSignature;
    private readonly Build build = new();

    // the offers of the last look and what they were made from: while the player saves up, a look every half
    // second finds the same build, and judging every purchase again was most of its time
    private List<Purchase>? offers;
    private readonly List<int> offersMadeFrom = new();
    private readonly List<int> offersKey = new();

    /// <summary>At every look that keeps the last offers, makes them anew too and counts those that differ (for a test).</summary>
    internal bool CheckKeptOffers { get; set; }

    /// <summary>Looks that kept the last offers; with <see cref="CheckKeptOffers"/>, the ones whose offers were stale.</summary>
    internal (int Kept, int Stale) KeptOffers { get; private set; }

    /// <summary>Presses that bought nothing (a price that changed in between, a button that was not there).</summary>
    public long MissedPresses { get; private set; }

    private UserInfoDataBase User => Context.Profile;

    /// <summary>Goes on with the shopping trip, or starts one when something is affordable; true when it used the frame.</summary>
    private bool Shop(BattleView battle)
    {
        if (trip is not null)
        {
            if (trip.MoveNext())
            {
                return true;
            }
            trip = null;
        }
        if (frame < nextLook)
        {
            return false;
        }
        nextLook = frame + Look_Frames;
        if (InTimedFight(battle) || (EquipWanted() is null && NextPurchase() is null))
        {
            return false;
        }
        trip = Trip();
        if (trip.MoveNext())
        {
            return true;
        }
        trip = null;
        return false;
    }

    /// <summary>A fight against the clock: the player keeps tapping instead of shopping.</summary>
    private static bool InTimedFight(BattleView battle) => battle.IsLimitBattle && battle.curBattleStateType == BattleStateType.Play;

    /// <summary>The policy's next purchase that the balance pays, gold first, then gems; null when none.</summary>
    private Purchase? NextPurchase()
    {
        var user = User;
        var offered = Offers(user);
        var gold = PurchaseOffers.Choose(offered, MoneyType.Gold, options.Policy);
        if (gold is not null && gold.Price <= user.gold)
        {
            return gold;
        }
        var gem = PurchaseOffers.Choose(offered, MoneyType.Gem, options.Policy);
        return gem is not null && gem.Price <= user.gem ? gem : null;
    }

    private List<Purchase> Offers(UserInfoDataBase user)
    {
        build.ReadFrom(user);
        shop.Inputs(build, offersKey);
        if (offers is null || !CollectionsMarshal.AsSpan(offersKey).SequenceEqual(CollectionsMarshal.AsSpan(offersMadeFrom)))
        {
            offers = shop.Offered(build, options.TapsPerSecond);
            offersMadeFrom.Clear();
            offersMadeFrom.AddRange(offersKey);
            return offers;
        }
        var stale = CheckKeptOffers && !PurchaseOffers.Same(offers, shop.Offered(build, options.TapsPerSecond));
        KeptOffers = (KeptOffers.Kept + 1, KeptOffers.Stale + (stale ? 1 : 0));
        return offers;
    }

    private IEnumerator<bool> Trip()
    {
        while (true)
        {
            if (EquipWanted() is { } equip)
            {
                var placed = Equip(equip.Monster, equip.Slot);
                var moved = false;
                while (placed.MoveNext())
                {
                    moved = true;
                    yield return true;
                }
                if (!moved || User.GetEquipedMonsterIdx(equip.Slot) != equip.Monster)
                {
                    MissedPresses++;
                    break;
                }
                continue;
            }
            if (NextPurchase() is not { } p)
            {
                break;
            }
            for (var i = 0; i < Step_Limit && !Showing(p.Screen); i++)
            {
                if (!ClickToward(p.Screen))
                {
                    break;
                }
                yield return true;
            }
            if (!Showing(p.Screen))
            {
                break;
            }
            var button = p.Button();
            for (var i = 0; i < Step_Limit * 4 && (button is null || !Pressable(button)); i++)
            {
                // a row of the monster list comes into being only as it scrolls into view
                var turned = button is null
                    ? p.Screen == Screen.MonsterList && ScrollMonsterList(p.Index)
                    : ScrollToward(button);
                if (!turned)
                {
                    break;
                }
                yield return true;
                button = p.Button();
            }
            if (button is null || !Pressable(button))
            {
                MissedPresses++;
                break;
            }
            pending = p;
            pendingSignature = p.Signature();
            hands.Click(button);
            yield return true;
            if (OpenPopupButton() is not null)
            {
                break; // a popup: close it first (the next look goes on)
            }
        }
        for (var i = 0; i < Step_Limit && ClosePanel(); i++)
        {
            yield return true;
        }
    }

    /// <summary>After the frame of a press: whether it bought what it was meant to.</summary>
    private void ConfirmPurchase()
    {
        if (pending is not { } p)
        {
            return;
        }
        pending = null;
        if (p.Signature() != pendingSignature)
        {
            Spent.Add(p.Track, p.Price);
            Purchases++;
        }
        else
        {
            MissedPresses++;
        }
    }

    // ------------------------------------------------------------------ finding one's way

    private bool Showing(Screen screen) => screen switch
    {
        Screen.HeroWeapons => Context.View<VexaldinView>()?.IsShowingTab(VexaldinView.Weapons_Tab) == true,
        Screen.HeroGems => Context.View<VexaldinView>()?.IsShowingTab(VexaldinView.Gems_Tab) == true,
        Screen.HeroChance => Context.View<VexaldinView>()?.IsShowingTab(VexaldinView.Chance_Tab) == true,
        Screen.HeroRandom => Context.View<VexaldinView>()?.IsShowingTab(VexaldinView.Random_Tab) == true,
        _ => ShowingMonsterScreen(screen),
    };

    /// <summary>One click toward the screen: its panel's bar button, then its tab; false when there is nothing to click.</summary>
    private bool ClickToward(Screen screen)
    {
        switch (screen)
        {
            case Screen.HeroWeapons:
            case Screen.HeroGems:
            case Screen.HeroChance:
            case Screen.HeroRandom:
                var hero = Context.View<VexaldinView>();
                if (hero is null)
                {
                    return false;
                }
                if (!hero.IsActive())
                {
                    return ClickBar(screen == Screen.HeroWeapons ? "ButtonWeapons" : "ButtonUpgrades");
                }
                var tab = screen switch
                {
                    Screen.HeroWeapons => VexaldinView.Weapons_Tab,
                    Screen.HeroGems => VexaldinView.Gems_Tab,
                    Screen.HeroChance => VexaldinView.Chance_Tab,
                    _ => VexaldinView.Random_Tab,
                };
                return ClickIfPressable(hero.Owner.Find("RootView/Tabs/Tab" + tab));
            default:
                return ClickTowardMonsterScreen(screen);
        }
    }

    private bool ClickBar(string name)
    {
        var bar = platform.Scenes.Active?.FindFirst<ButtonBar>();
        return ClickIfPressable(bar?.Owner.FindChild(name));
    }

    private bool ClickIfPressable(SceneObject? o)
    {
        if (o is null || !Pressable(o))
        {
            return false;
        }
        return hands.Click(o);
    }

    /// <summary>Closes one open panel with its close button; false when none is open.</summary>
    private bool ClosePanel()
    {
        if (Context.View<VexaldinView>() is { } hero && hero.IsActive())
        {
            return ClickIfPressable(hero.Owner.Find("RootView/ButtonClose"));
        }
        return CloseMonsterPanels();
    }

    /// <summary>Wholly in view and on top at its centre: a click there reaches it.</summary>
    private static bool Pressable(SceneObject o)
    {
        if (!o.ActiveInHierarchy || EventSystem.Of(o.Scene) is not { } events)
        {
            return false;
        }
        var full = UILayout.ScreenRect(o);
        var seen = UiLookup.VisibleRect(o);
        if (seen.width < full.width - 0.5f || seen.height < full.height - 0.5f)
        {
            return false;
        }
        if (o.GetComponent<UIButton>() is { } button && !button.IsInteractable())
        {
            return false;
        }
        var hit = events.Raycast(new Vector2(full.x + full.width / 2, full.y + full.height / 2));
        return EventSystem.FindHandler<IPointerClickHandler>(hit) == o;
    }

    /// <summary>Turns the wheel of the scroll area around <paramref name="o"/> one notch toward it; false when there is none.</summary>
    private bool ScrollToward(SceneObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
        {
            if (p.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
            {
                var area = UILayout.ScreenRect(p);
                var r = UILayout.ScreenRect(o);
                var centre = new Vector2(area.x + area.width / 2, area.y + area.height / 2);
                hands.Wheel(centre, r.y + r.height > area.y + area.height ? -1 : 1);
                return true;
            }
        }
        return false;
    }
}
