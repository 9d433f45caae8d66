/*
 * Verifies that a press gives the shared default click once, or gives way to the action's own
 * sound when there is one. Playing builds a battle that is already running, PointAndClick sends
 * the press through the platform's input, and Heard sorts the one-shots recorded by the mixer into
 * clicks and others. The records pile up while the bed runs, so each test clears them shortly
 * before the press it measures.
 */
using System.Numerics;
using Vexaldin.Engine.Audio;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.UI;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Screens;
using Vexaldin.Game.Tests.Battle;

namespace Vexaldin.Game.Tests.Panels;

/// <summary>The click of the buttons in the real scene, pressed with the pointer or a key.</summary>
public sealed class ButtonClickTests
{
    private static SoundSystem Sound => SoundSystem.Inst;

    /// <summary>The battle playing, with gems for a grade-up and the weapon row 1 showing its grade-up.</summary>
    private static BattleBed Playing()
    {
        var bed = new BattleBed(profile: u =>
        {
            u.gem = 100_000;
            u.weaponsUpgradeLevels[0].level = 3;
            // Ten upgrades in the count bring up the grade-up button; with nine the row still
            // offers the gold upgrade.
            u.weaponsUpgradeLevels[0].count = 10;
        });
        bed.UntilPlaying();
        bed.Player.RefreshWeapons();
        // The huge hit points keep this enemy from dying while sounds are being recorded.
        bed.View.curEnemy!.hp = bed.View.curEnemy.maxHp = 1e9f;
        bed.Step(3);
        return bed;
    }

    private static void PointAndClick(BattleBed bed, SceneObject o)
    {
        // Aims at the middle of the object's screen rectangle; the step afterwards lets the scene
        // handle the click.
        var r = UILayout.ScreenRect(o);
        bed.Platform.Input.Click(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        bed.Step();
    }

    private static (int Clicks, int Others) Heard(BattleBed bed)
    {
        var shots = AudioMixer.Of(bed.Platform).Played.Where(p => p.Kind == AudioEventKind.OneShot).ToList();
        var clicks = shots.Count(p => p.Clip == Sound.defaultButtonSound);
        return (clicks, shots.Count - clicks);
    }

    // the ally in the fight may sound its attacks meanwhile
    private static int Upgrades(BattleBed bed) => AudioMixer.Of(bed.Platform).Played.Count(p => p.Clip == Sound.upgradeSound);

    [Theory]
    [InlineData("bar button", 1, false)]
    [InlineData("panel tab", 1, false)]
    [InlineData("close button", 1, false)]
    [InlineData("gold upgrade", 1, false)]
    [InlineData("grade-up", 0, true)]
    [InlineData("potion", 0, true)]
    [InlineData("battle tap", 0, true)]
    public void AButtonClicksOnceUnlessItsOwnActionSounds(string what, int clicks, bool ownSound)
    {
        using var bed = Playing();
        var scene = bed.Scene;
        // These three targets belong to the battle screen and are pressed with the panel closed;
        // the others lie in the panel, which gets a second to settle.
        if (what is not ("bar button" or "potion" or "battle tap"))
        {
            VexaldinView.Inst.Open();
            bed.Seconds(1);
        }
        var row = WeaponUpgradeView.Inst.contentRootTrans!.GetChild(0);
        if (what == "gold upgrade")
        {
            // one upgrade short of the grade-up
            BattleBed.User.weaponsUpgradeLevels[0].count = 9;
            WeaponUpgradeView.Inst.RefreshView();
        }
        var target = what switch
        {
            "bar button" => scene.Find("Canvas/Screens/ButtonBar/ButtonMonsters"),
            "panel tab" => VexaldinView.Inst.rootView!.Find("Tabs/Tab2"),
            "close button" => VexaldinView.Inst.rootView!.Find("ButtonClose"),
            "gold upgrade" => row.Find("UpgradeRoot/ButtonUpgrade"),
            "grade-up" => row.Find("UpgradeRoot/ButtonGradeUp"),
            "potion" => bed.View.potion1Shake!.Owner,
            _ => bed.View.rootView!.FindChild("TouchPanel"),
        };
        Assert.NotNull(target);
        // Drops whatever sounded while the panel was being opened, so that only the press below is
        // counted.
        AudioMixer.Of(bed.Platform).ClearRecords();
        if (what == "battle tap")
        {
            bed.Platform.Input.Click(new Vector2(500, 420)); // open ground left of the enemy
            bed.Step();
        }
        else
        {
            PointAndClick(bed, target!);
        }
        bed.Seconds(0.3); // a throw sounds when the weapon leaves
        var heard = Heard(bed);
        Assert.Equal(clicks, heard.Clicks);
        // Without an own sound, no other one-shot at all may be heard; with one, any number above
        // zero will do.
        Assert.Equal(ownSound, heard.Others > 0);
    }

    [Fact]
    public void ABarKeyClicksLikeItsButtonButNotWhenAPopupCoversTheBar()
    {
        using var bed = Playing();
        AudioMixer.Of(bed.Platform).ClearRecords();
        bed.Platform.Input.TapKey(Key.M);
        bed.Step();
        Assert.True(MonsterView.Inst.IsActive());
        Assert.Equal(1, Heard(bed).Clicks);

        // With the popup on top, the same key must neither close the monster panel, as a second
        // press otherwise does, nor click.
        PopupView.Inst.OpenTextPopup("안내", true);
        bed.Seconds(0.5);
        AudioMixer.Of(bed.Platform).ClearRecords();
        bed.Platform.Input.TapKey(Key.M);
        bed.Step();
        Assert.True(MonsterView.Inst.IsActive());
        Assert.Equal(0, Heard(bed).Clicks);
    }

    [Fact]
    public void AnOpenMonsterSlotClicksAndTheLockedSlotOnSaleSoundsOnlyItsPurchase()
    {
        using var bed = new BattleBed(profile: u =>
        {
            BattleBed.WithMonsterOne(u);
            u.gem = 100_000;
        });
        bed.UntilPlaying();
        MonsterView.Inst.Open();
        MonsterEquipView.Inst.Open(1);
        bed.Seconds(1);
        var slots = MonsterEquipView.Inst.slotRoot!;
        // The level counts open slots while children are numbered from zero, so GetChild(open) is
        // slot open + 1, the first locked one.
        var open = BattleBed.User.monsterSlotOpenLevel;

        AudioMixer.Of(bed.Platform).ClearRecords();
        PointAndClick(bed, slots.GetChild(open)); // the next locked slot: bought
        Assert.Equal(open + 1, BattleBed.User.monsterSlotOpenLevel);
        Assert.Equal((0, 1), (Heard(bed).Clicks, Upgrades(bed)));

        // Buying leaves the chooser open and places nothing, so the same slot can be pressed
        // again.
        AudioMixer.Of(bed.Platform).ClearRecords();
        PointAndClick(bed, slots.GetChild(open)); // now open: the monster goes in
        Assert.Equal(1, BattleBed.User.GetEquipedMonsterIdx(open + 1));
        Assert.Equal((1, 0), (Heard(bed).Clicks, Upgrades(bed)));
    }
}
