namespace Vexaldin.Game.DevTools.Balance;

// The monster panel's purchases: a monster's gold level (the lowest: every level adds the same), the next slot
// (only with a monster to place in it, since the slot chooser opens from a monster's Equip) and the monster gems.
public sealed partial class PurchaseOffers
{
    partial void AddMonsterPurchases(List<Purchase> list, Build build, Func<Action<Build>, double> gain)
    {
        if (Context.View<MonsterView>() is null)
        {
            return;
        }
        var user = User;
        var progress = Context.Progress;
        UserInfoDataBase.UpgradeLevelData? lowest = null;
        var unequipped = false;
        foreach (var r in user.monsterUpgradeLevels)
        {
            if (!progress.IsClearedBoss(r.idx))
            {
                continue; // its row is still covered
            }
            unequipped |= !user.IsEquipedMonster(r.idx);
            if (r.level < GameDataBase.MaxMonsterUpgrade() && (lowest is null || r.level < lowest.level))
            {
                lowest = r;
            }
        }
        if (lowest is not null)
        {
            var idx = lowest.idx;
            var k = user.monsterUpgradeLevels.IndexOf(lowest);
            list.Add(new Purchase(Track.MonsterUpgrade, MoneyType.Gold, GameDataBase.CalculateMonsterUpgradeCost(lowest.level),
                gain(b => b.monsterLevels[k]++), Screen.MonsterList, idx,
                () => MonsterRowButton(idx), () => MonsterLevel(idx)));
        }
        if (unequipped && build.monsterSlots < RecordCheck.MonsterSlots)
        {
            var next = build.monsterSlots + 1;
            list.Add(new Purchase(Track.MonsterSlot, MoneyType.Gem, GameDataBase.CalculateMonsterSlotPurchaseCost(next),
                gain(b => b.monsterSlots++), Screen.MonsterSlots, next,
                () => Context.View<MonsterEquipView>()?.slotRoot?.FindChild("Slot" + next), () => User.monsterSlotOpenLevel));
        }
        for (var idx = 1; idx <= RecordCheck.MonsterGemTracks; idx++)
        {
            var track = idx;
            var level = build.monGemLevel[idx - 1];
            if (level >= GameDataBase.MaxMonGemUpgradeLevel(idx))
            {
                continue;
            }
            list.Add(new Purchase(Track.MonsterGem, MoneyType.Gem, GameDataBase.CalculateMonGemUpgradeCost(idx, level),
                gain(b => b.monGemLevel[track - 1]++), Screen.MonsterGems, idx,
                () => Row(Context.View<MonsterGemUpgradeView>()?.contentRootTrans, track - 1)?.FindChild("ButtonUpgrade"), () => User.GetMonGemUpgradeLevel(track)));
        }
    }

    /// <summary>The upgrade button of the monster's row when the list shows that row now.</summary>
    private SceneObject? MonsterRowButton(int idx) => ShownMonsterRow(idx)?.upgradeRoot?.FindChild("ButtonUpgrade");

    /// <summary>The row of the monster list that shows monster <paramref name="idx"/> now (the list keeps only the rows in view), or null.</summary>
    internal MonsterUpgradeContentChild? ShownMonsterRow(int idx)
    {
        if (Context.View<MonsterUpgradeView>()?.scrollView?.content is not { } content)
        {
            return null;
        }
        foreach (var o in content.Children)
        {
            if (o.ActiveInHierarchy && o.GetComponent<MonsterUpgradeContentChild>() is { } row && row.idx == idx)
            {
                return row;
            }
        }
        return null;
    }

    private long MonsterLevel(int idx)
    {
        foreach (var r in User.monsterUpgradeLevels)
        {
            if (r.idx == idx)
            {
                return r.level;
            }
        }
        return -1;
    }
}
