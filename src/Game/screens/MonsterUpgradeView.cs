using System.Globalization;
using Vexaldin.Game.Content;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Screens;

/// <summary>
/// The monster list: one row per ally monster (<see cref="MonsterUpgradeContentChild"/>) in a recycling list,
/// drawn again every time the tab is shown. A row's texts are kept for as long as its monster's level and the
/// language stay the same, so that scrolling, which reloads the rows coming into view, formats nothing.
/// </summary>
public sealed class MonsterUpgradeView : ToggleViewBase<MonsterUpgradeView>
{
    public RecyclingList? scrollView;

    private readonly RowTexts?[] texts = new RowTexts?[GameDataBase.MaxMonsterIdx() + 1];

    private ProfileWatch? watch;

    private int shownIcons = -1;

    public override void ActiveAction()
    {
        base.ActiveAction();
        // a monster's level or place changes its row: the rows in view redraw
        (watch ??= new ProfileWatch(c =>
        {
            if (c.Kind is ProfileChangeKind.MonsterRow or ProfileChangeKind.MonsterEquip)
            {
                scrollView?.Refresh();
            }
        })).Start(Context.Profile);
        RefreshScrollView();
    }

    public override void InactiveAction()
    {
        watch?.Stop();
        base.InactiveAction();
    }

    protected override void OnDestroy() => watch?.Stop();

    /// <summary>One row per monster (none for a negative count), and every row in view drawn again.</summary>
    public void RefreshScrollView()
    {
        shownIcons = MonsterIcons.Version;
        scrollView?.SetRowCount(Math.Max(0, GameDataBase.MaxMonsterIdx()));
    }

    // icons painted in the background arrive a moment after the list opens: the rows in view show them then
    protected override void FrameTick()
    {
        if (shownIcons != MonsterIcons.Version && ActiveSelf())
        {
            shownIcons = MonsterIcons.Version;
            scrollView?.Refresh();
        }
    }

    /// <summary>The texts of monster <paramref name="idx"/>'s row at <paramref name="level"/>, formatted when they changed.</summary>
    internal RowTexts TextsOf(int idx, int level)
    {
        var language = Context.Profile.language;
        var t = idx >= 0 && idx < texts.Length ? texts[idx] ??= new RowTexts() : new RowTexts();
        if (t.level != level || t.language != language)
        {
            t.Fill(level, language);
        }
        return t;
    }

    /// <summary>A row's texts as last formatted, and the level and language they were formatted for.</summary>
    internal sealed class RowTexts
    {
        public int level = -1;
        public SystemLanguage language;
        public string upgrade = "";
        public string info = "";
        public string cost = "";

        public void Fill(int at, SystemLanguage lang)
        {
            level = at;
            language = lang;
            var m = ScreenTexts.Localized(nameof(StatType.MonDamage));
            var b = ScreenTexts.Localized(nameof(StatType.DamagePer2));
            var power = Amounts.Plain(GameDataBase.CalculateMonsterPower(at));
            var bonus = Amounts.Plain(GameDataBase.CalculateMonsterBonusWeaponPower(at));
            upgrade = string.Format(CultureInfo.InvariantCulture, "+{0}", at);
            if (at < GameDataBase.MaxMonsterUpgrade())
            {
                info = Format("{0} +{1} → ", m, power)
                    + Format("{0} +{1}", m, Amounts.Plain(GameDataBase.CalculateMonsterPower(at + 1)))
                    + Format("\n{0} +{1}% → ", b, bonus)
                    + Format("{0} +{1}%", b, Amounts.Plain(GameDataBase.CalculateMonsterBonusWeaponPower(at + 1)));
                cost = Amounts.Plain(GameDataBase.CalculateMonsterUpgradeCost(at));
            }
            else
            {
                info = Format("{0} +{1} (MAX)", m, power) + Format("\n{0} +{1}% (MAX)", b, bonus);
                cost = "MAX";
            }
        }

        private static string Format(string format, string a, string b) => string.Format(CultureInfo.InvariantCulture, format, a, b);
    }
}
