/*
 * Opens the hero panel over a running battle with a potion aura active, then searches the frame's
 * list of draw commands. Place in that list is the drawing order, so the aura must come before the
 * button's caption to lie under it.
 */
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.UI;
using Vexaldin.Game.Screens;

namespace Vexaldin.Game.Tests.Battle;

public sealed class AuraLayerTests
{
    /// <summary>
    /// Shared by the aura and the search, which finds the aura in the frame by this very texture.
    /// </summary>
    private static readonly Texture AuraPicture = new(16, 16);

    // a stand-in aura: one ring on the figure's layer, as the real ones
    private static SceneObject Aura()
    {
        var root = new SceneObject("Potion1Aura");
        var ring = new SceneObject("Ring");
        ring.SetParent(root);
        var r = ring.AddComponent<SpriteRenderer>();
        r.sprite = new Sprite(AuraPicture, pixelsPerUnit: 4);
        r.sortingLayerName = "Character";
        return root;
    }

    [Fact]
    public void WithTheHeroPanelOpenThePotionAuraStaysUnderTheStageButtonsCaptions()
    {
        // The aura is registered through the platform hook, which runs before the scene is built;
        // the profile is applied after it.
        using var bed = new BattleBed(profile: u => u.gem = 100f, platform: p => p.Resources.Register("Effects/Potion1Aura", Aura()));
        bed.UntilPlaying();
        bed.View.curEnemy!.hp = bed.View.curEnemy.maxHp = 1e9f;
        bed.View.ButtonUsePotion1();
        VexaldinView.Inst.Open();
        bed.Seconds(1);
        Assert.True(bed.View.potion1AuraObj!.ActiveInHierarchy);

        var caption = bed.View.bossStageSelectButtonObj!.GetComponentInChildren<UIText>()!.text;
        var frame = bed.Platform.Frame.Span.ToArray();
        var aura = Array.FindIndex(frame, c => c.Texture == AuraPicture);
        var text = Array.FindIndex(frame, c => c.Text == caption);
        Assert.True(aura >= 0 && text >= 0, $"aura at {aura}, caption at {text}");
        Assert.True(aura < text, "the aura is drawn over the caption");
    }
}
