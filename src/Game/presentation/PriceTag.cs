using Vexaldin.Game.Core;

namespace Vexaldin.Game.Presentation;

/// <summary>
/// The look of a price button: the coloured skin ("btn_brown_f" for gold, "btn_green_f" for gems) while the
/// player can pay, "btn_common_f" while not, "btn_common_n" at a maximum, with the caption colours of
/// <see cref="ColorSystem"/>. Rows call <see cref="Set"/> or <see cref="SetMax"/> when they refresh; the look then
/// follows the balance by itself, so a button turns coloured the moment a battle pays enough.
/// </summary>
public sealed class PriceTag : Component
{
    private GameContext? context;

    private GameContext Context => context ??= GameContext.Of(this);

    public const string Gold_Skin = "btn_brown_f";
    public const string Gem_Skin = "btn_green_f";
    public const string Short_Skin = "btn_common_f";
    public const string Max_Skin = "btn_common_n";

    public UIImage? background;

    /// <summary>The caption whose colour follows the look (the button's "Text").</summary>
    public UIText? caption;

    public MoneyType currency;

    public float price;

    public bool atMax;

    private int shown = -1;

    /// <summary>Prices the button in <paramref name="money"/>; the look is brought up to date at once.</summary>
    public void Set(MoneyType money, float cost)
    {
        currency = money;
        price = cost;
        atMax = false;
        Refresh();
    }

    /// <summary>The button of a track at its cap: grey and flat whatever the balance.</summary>
    public void SetMax()
    {
        atMax = true;
        Refresh();
    }

    /// <summary>Whether the player can pay the price now.</summary>
    public bool Affordable
    {
        get
        {
            if (atMax)
            {
                return false;
            }
            var user = Context.Profile;
            return (currency == MoneyType.Gem ? user.gem : user.gold) >= price;
        }
    }

    /// <summary>The skin the button shows now.</summary>
    public string SkinName => atMax ? Max_Skin : !Affordable ? Short_Skin : currency == MoneyType.Gem ? Gem_Skin : Gold_Skin;

    public void Refresh()
    {
        var state = atMax ? 3 : !Affordable ? 2 : currency == MoneyType.Gem ? 1 : 0;
        if (state == shown)
        {
            return;
        }
        shown = state;
        if (background is not null)
        {
            background.sprite = UiSkin.Button(SkinName);
        }
        if (caption is not null && Context.View<ColorSystem>() is { } colors)
        {
            caption.color = state switch
            {
                0 => colors.enableBrownButtonTextColor,
                1 => colors.enableGreenButtonTextColor,
                _ => colors.disableBrownButtonTextColor,
            };
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void FrameTick() => Refresh();
}

/// <summary>
/// A price shown as text beside its currency's icon (the potions' gem prices): its colour follows the balance,
/// <see cref="affordableColor"/> while the player can pay, <see cref="shortColor"/> while not.
/// </summary>
public sealed class PriceText : Component
{
    private GameContext? context;

    private GameContext Context => context ??= GameContext.Of(this);

    public UIText? text;

    public MoneyType currency = MoneyType.Gem;

    /// <summary>The price now (it can change with an upgrade).</summary>
    public Func<float> price = static () => 0f;

    public Color affordableColor = Color.White;

    public Color shortColor = Color.Gray;

    public bool Affordable
    {
        get
        {
            var user = Context.Profile;
            return (currency == MoneyType.Gem ? user.gem : user.gold) >= price();
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void FrameTick() => Refresh();

    public void Refresh()
    {
        if (text is not null)
        {
            text.color = Affordable ? affordableColor : shortColor;
        }
    }
}
