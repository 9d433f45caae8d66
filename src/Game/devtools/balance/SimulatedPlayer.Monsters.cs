namespace Vexaldin.Game.DevTools.Balance;

// The monster panel: a captured monster goes into an empty open slot at once (the monster list's Equip, then the
// slot), a slot is bought from the slot chooser, a monster's level and the monster gems are bought in the list
// and the gem tab. The list keeps only the rows in view, so the player turns the wheel until the monster's row
// comes.
public sealed partial class SimulatedPlayer
{
    /// <summary>A collected monster out of the slots and an open empty slot for it, or null.</summary>
    private (int Monster, int Slot)? EquipWanted()
    {
        var user = User;
        var progress = Context.Progress;
        var slot = 0;
        for (var s = 1; s <= user.monsterSlotOpenLevel && s <= user.equipedMonsterIdxs.Count; s++)
        {
            if (user.equipedMonsterIdxs[s - 1] == 0)
            {
                slot = s;
                break;
            }
        }
        if (slot == 0 || Context.View<MonsterView>() is null)
        {
            return null;
        }
        var monster = UnequippedMonster(user, progress);
        return monster > 0 ? (monster, slot) : null;
    }

    /// <summary>The lowest collected monster whose row offers Equip (its boss cleared, in no slot), or 0.</summary>
    private static int UnequippedMonster(UserInfoDataBase user, UserBattleDataBase progress)
    {
        var best = 0;
        foreach (var r in user.monsterUpgradeLevels)
        {
            if ((best == 0 || r.idx < best) && progress.IsClearedBoss(r.idx) && !user.IsEquipedMonster(r.idx))
            {
                best = r.idx;
            }
        }
        return best;
    }

    /// <summary>Puts <paramref name="monster"/> into <paramref name="slot"/>: its row's Equip, then the slot.</summary>
    private IEnumerator<bool> Equip(int monster, int slot)
    {
        for (var i = 0; i < Step_Limit * 4 && !(Context.View<MonsterEquipView>() is { } open && open.IsActive() && open.curSelectIdx == monster); i++)
        {
            if (!ClickMonsterRowButton(monster, static row => row.equipButtonObj))
            {
                yield break;
            }
            yield return true;
        }
        if (Context.View<MonsterEquipView>()?.slotRoot?.FindChild("Slot" + slot) is not { } slotButton || !Pressable(slotButton))
        {
            yield break;
        }
        hands.Click(slotButton);
        yield return true;
    }

    /// <summary>One step toward the button of a monster's row: the list shown, the row scrolled into view, the click.</summary>
    private bool ClickMonsterRowButton(int monster, Func<MonsterUpgradeContentChild, SceneObject?> button)
    {
        if (!Showing(Screen.MonsterList))
        {
            return ClickToward(Screen.MonsterList);
        }
        if (MonsterRow(monster) is { } row && button(row) is { } target)
        {
            return Pressable(target) ? hands.Click(target) : ScrollToward(target);
        }
        return ScrollMonsterList(monster);
    }

    private MonsterUpgradeContentChild? MonsterRow(int monster) => shop.ShownMonsterRow(monster);

    /// <summary>A wheel notch over the monster list toward the row of <paramref name="monster"/>.</summary>
    private bool ScrollMonsterList(int monster)
    {
        if (Context.View<MonsterUpgradeView>()?.scrollView is not { content: { } content } list)
        {
            return false;
        }
        var lowest = int.MaxValue;
        foreach (var o in content.Children)
        {
            if (o.ActiveInHierarchy && o.GetComponent<MonsterUpgradeContentChild>() is { } row)
            {
                lowest = Math.Min(lowest, row.idx);
            }
        }
        var area = UILayout.ScreenRect(list.Owner);
        hands.Wheel(new Vector2(area.x + area.width / 2, area.y + area.height / 2), monster < lowest ? 1 : -1);
        return true;
    }

    private bool ShowingMonsterScreen(Screen screen) => screen switch
    {
        Screen.MonsterList => Context.View<MonsterView>()?.IsActive() == true && Context.View<MonsterUpgradeView>()?.rootView?.ActiveInHierarchy == true
            && Context.View<MonsterEquipView>()?.IsActive() != true,
        Screen.MonsterGems => Context.View<MonsterView>()?.IsActive() == true && Context.View<MonsterGemUpgradeView>()?.rootView?.ActiveInHierarchy == true
            && Context.View<MonsterEquipView>()?.IsActive() != true,
        Screen.MonsterSlots => Context.View<MonsterEquipView>()?.IsActive() == true,
        _ => false,
    };

    private bool ClickTowardMonsterScreen(Screen screen)
    {
        if (Context.View<MonsterView>() is not { } panel)
        {
            return false;
        }
        if (screen == Screen.MonsterSlots)
        {
            // the slot chooser comes with a monster to place: the Equip of one out of the slots
            var user = User;
            var monster = UnequippedMonster(user, Context.Progress);
            return monster > 0 && ClickMonsterRowButton(monster, static row => row.equipButtonObj);
        }
        if (Context.View<MonsterEquipView>() is { } chooser && chooser.IsActive())
        {
            return ClickIfPressable(chooser.Owner.Find("RootView/ButtonClose"));
        }
        if (!panel.IsActive())
        {
            return ClickBar("ButtonMonsters");
        }
        return ClickIfPressable(panel.Owner.Find("RootView/Tabs/Tab" + (screen == Screen.MonsterGems ? MonsterView.Gems_Tab : MonsterView.List_Tab)));
    }

    private bool CloseMonsterPanels()
    {
        if (Context.View<MonsterEquipView>() is { } chooser && chooser.IsActive())
        {
            return ClickIfPressable(chooser.Owner.Find("RootView/ButtonClose"));
        }
        if (Context.View<MonsterView>() is { } panel && panel.IsActive())
        {
            return ClickIfPressable(panel.Owner.Find("RootView/ButtonClose"));
        }
        return false;
    }
}
