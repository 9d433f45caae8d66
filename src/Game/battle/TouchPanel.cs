namespace Vexaldin.Game.Battle;

/// <summary>The battle area: every pointer down on it is an attack. It does not look at the battle state.</summary>
public sealed class TouchPanel : Component, IPointerDownHandler
{
    private BattleView? battleView;
    public PlayerBehaviour? player;

    protected override void Start()
    {
        battleView = GameContext.Of(this).Battle;
        player = battleView?.playerBehaviour;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        player ??= (battleView ?? GameContext.Of(this).Battle)?.playerBehaviour;
        player?.OnAttackAction();
    }
}
