namespace Vexaldin.Game.Battle;

/// <summary>Hides its object again a fixed time after each activation (effects shown by activation).</summary>
public sealed class AutoInactive : Component, IPreparesAhead
{
    public float inactiveTime = 0.3f;

    // one routine and one sequence object for every activation: pooled effects come and go without garbage
    private HideLater? hide;
    private Sequence? hideSequence;

    protected override void OnEnable()
    {
        // a reactivation starts the wait again from the beginning
        StopAllSequences();
        hide ??= new HideLater(this);
        hide.Begin();
        hideSequence = StartSequence(hide, hideSequence);
    }

    public void PrepareAhead()
    {
        hide ??= new HideLater(this);
        hideSequence ??= PrepareSequence();
        ReserveSequences(1);
    }

    protected override void OnCopied(Component original, CopyMap map)
    {
        hide = null;
        hideSequence = null;
    }

    private sealed class HideLater : IEnumerator
    {
        private readonly AutoInactive owner;
        private WaitSeconds? wait;
        private bool waited;

        public HideLater(AutoInactive owner) => this.owner = owner;

        public object? Current { get; private set; }

        public void Begin()
        {
            waited = false;
            Current = null;
        }

        public void Reset() => waited = false;

        public bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                if (wait is null || wait.Duration != owner.inactiveTime)
                {
                    wait = Wait.Seconds(owner.inactiveTime);
                }
                Current = wait;
                return true;
            }
            Current = null;
            owner.Owner.SetActive(false);
            return false;
        }
    }
}
