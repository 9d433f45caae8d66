namespace Vexaldin.Game.Battle;

/// <summary>The battle area: every pointer down on it is an attack. It does not look at the battle state.</summary>
public sealed class TouchPanel : Component, IPointerDownHandler
{
    private BattleView? battleView;
    public PlayerBehaviour? player;

    protected override void Start()
    {
        battleView = BattleView.Inst;
        player = battleView?.playerBehaviour;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        player ??= (battleView ?? BattleView.Inst)?.playerBehaviour;
        player?.OnAttackAction();
    }
}
