namespace Vexaldin.Game.Battle;

/// <summary>Placeholder for the battle until it is built; start-up already calls it through its real name.</summary>
public sealed class BattleView : SimpleStaticMono<BattleView>
{
    public void OnPlayBattle()
    {
    }
}
