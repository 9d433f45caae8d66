/*
 * Checks that the component references stored in the rows of the upgrade, info and monster equip
 * views point at the scene elements found by path under each view's root. Parts lists pairs of a
 * stored part and the path where its element must sit, and the test looks each path up and
 * compares by reference. The views are reached through their static Inst, so a BattleBed has to be
 * built and playing before the list is read. Child counts are then compared with row counts, which
 * catches a row element that has no entry in the view's list.
 */
using Vexaldin.Engine.Scenes;
using Vexaldin.Game.Screens;
using Vexaldin.Game.Tests.Battle;

namespace Vexaldin.Game.Tests.Panels;

/// <summary>
/// The parts the builders hand to the views are the elements of the names the scripts click and the dumps show:
/// a view that writes through a part writes into the element of that name.
/// </summary>
public sealed class RowPartsTests
{
    /// <summary>A part, and where its element sits by name under a root.</summary>
    private sealed record Named(string Where, Component Part, SceneObject? Root, string Path);

    /// <summary>
    /// An iterator: nothing in the body runs until the caller enumerates it, so the views are read
    /// at that moment and not at the call. Each enumeration builds the pairs again.
    /// </summary>
    private static IEnumerable<Named> Parts()
    {
        var weapons = WeaponUpgradeView.Inst;
        for (var idx = 1; idx <= 8; idx++)
        {
            var r = weapons.RowOf(idx)!;
            var slot = "Slot" + idx;
            yield return new("weapon icon", r.Icon, weapons.contentRootTrans, slot + "/UpgradeRoot/ImageIcon");
            yield return new("weapon grade", r.Grade, weapons.contentRootTrans, slot + "/UpgradeRoot/TextGrade");
            yield return new("weapon count", r.Count, weapons.contentRootTrans, slot + "/UpgradeRoot/TextUpgrade");
            yield return new("weapon info", r.Info, weapons.contentRootTrans, slot + "/UpgradeRoot/TextInfo");
            // The purchase button hangs directly under the slot while the other two sit in
            // UpgradeRoot, so the path is carried beside each price. For idx 3 the purchase cost
            // is looked up at Slot3/ButtonPurchase/CostRoot/TextCost.
            foreach (var (price, path) in new[] { (r.Upgrade, "UpgradeRoot/ButtonUpgrade"), (r.GradeUp, "UpgradeRoot/ButtonGradeUp"), (r.Purchase, "ButtonPurchase") })
            {
                yield return new("weapon caption", price.Caption, weapons.contentRootTrans, slot + "/" + path + "/Text");
                yield return new("weapon cost", price.Cost, weapons.contentRootTrans, slot + "/" + path + "/CostRoot/TextCost");
                yield return new("weapon tag", price.Tag, weapons.contentRootTrans, slot + "/" + path);
            }
        }
        foreach (var (rows, content, prefix) in new[]
        {
            (GemUpgradeView.Inst.rows, GemUpgradeView.Inst.contentRootTrans, "Gem"),
            (MonsterGemUpgradeView.Inst.rows, MonsterGemUpgradeView.Inst.contentRootTrans, "MonsterGem"),
        })
        {
            for (var k = 0; k < rows.Count; k++)
            {
                // Elements are numbered from 1 and the list from 0: rows[0] is checked against
                // Gem1 or MonsterGem1.
                var row = prefix + (k + 1);
                yield return new(prefix + " name", rows[k].Name, content, row + "/TextName");
                yield return new(prefix + " info", rows[k].Info, content, row + "/TextInfo");
                yield return new(prefix + " caption", rows[k].Price.Caption, content, row + "/ButtonUpgrade/Text");
                yield return new(prefix + " cost", rows[k].Price.Cost, content, row + "/ButtonUpgrade/CostRoot/TextCost");
            }
        }
        var random = RandomUpgradeView.Inst;
        yield return new("random cost", random.RowOf(0)!.Price.Cost, random.contentRootTrans, "Purchase/ButtonUpgrade/CostRoot/TextCost");
        var chance = PercentUpgradeView.Inst;
        // Row 0 of this view is the reset row, outside the Chance1 to Chance8 numbering used
        // below.
        yield return new("reset tag", chance.RowOf(0)!.Price.Tag, chance.contentRootTrans, "Reset/ButtonUpgrade");
        for (var idx = 1; idx <= 8; idx++)
        {
            var r = chance.RowOf(idx)!;
            var row = "Chance" + idx;
            yield return new("chance name", r.Name, chance.contentRootTrans, row + "/TextName");
            yield return new("chance percent", r.Percent!, chance.contentRootTrans, row + "/TextPercent");
            yield return new("chance info", r.Info, chance.contentRootTrans, row + "/TextInfo");
            // this row's cost sits in the row, beside its button
            yield return new("chance cost", r.Price.Cost, chance.contentRootTrans, row + "/CostRoot/TextCost");
            yield return new("chance caption", r.Price.Caption, chance.contentRootTrans, row + "/ButtonUpgrade/Text");
            yield return new("chance success", r.Success!, chance.contentRootTrans, row + "/SuccessObj");
            yield return new("chance failure", r.Failed!, chance.contentRootTrans, row + "/FailedObj");
        }
        var info = InfoView.Inst;
        for (var k = 0; k < info.rows.Count; k++)
        {
            // Here the element names count from 0 like the list, so no offset is added.
            yield return new("stat", info.rows[k], info.contentRootTrans, "Row" + k + "/Text");
        }
        var equip = MonsterEquipView.Inst;
        for (var s = 1; s <= equip.slots.Count; s++)
        {
            var slot = equip.slots[s - 1];
            yield return new("slot picture", slot.Picture, equip.slotRoot, "Slot" + s + "/ImageMonster");
            yield return new("slot price", slot.Price, equip.slotRoot, "Slot" + s + "/LockRoot/Price/TextPrice");
        }
    }

    [Fact]
    public void EveryRowPartIsTheElementOfItsName()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        var parts = Parts().ToList();
        // A missing root or an element that is not found fails the pattern and counts as wrong
        // too. The comparison is by reference because names such as TextCost repeat from row to
        // row, so a part taken from a neighbouring row would pass a comparison of names.
        var wrong = parts.Where(p => p.Root?.Find(p.Path) is not { } named || !ReferenceEquals(named, p.Part.Owner))
            .Select(p => p.Where + " " + p.Path + " is " + p.Part.Owner.Name).ToList();
        // The mismatches are collected first, so one failure reports them together.
        Assert.Empty(wrong);
        // every row the views refresh has its parts
        Assert.Equal(WeaponUpgradeView.Inst.contentRootTrans!.ChildCount, WeaponUpgradeView.Inst.rows.Count);
        Assert.Equal(PercentUpgradeView.Inst.contentRootTrans!.ChildCount, PercentUpgradeView.Inst.rows.Count);
        Assert.Equal(GemUpgradeView.Inst.contentRootTrans!.ChildCount, GemUpgradeView.Inst.rows.Count);
        Assert.Equal(MonsterEquipView.Inst.slotRoot!.ChildCount, MonsterEquipView.Inst.slots.Count);
        Assert.Equal(InfoView.Inst.contentRootTrans!.ChildCount, InfoView.Inst.rows.Count);
    }
}
