using Vexaldin.Game.Core;

namespace Vexaldin.Game.Battle;

/// <summary>Shakes the battle camera about its resting place (the world origin unless a side panel moves it).</summary>
public sealed class CameraEffect : SimpleStaticMono<CameraEffect>
{
    private readonly Wait waitFixed = Wait.FixedStep;

    /// <summary>Where the camera rests; <see cref="BattleFraming"/> moves it while a side panel is open.</summary>
    public Vector3 restPosition;

    /// <summary>True while a shake runs (the camera is then off its rest now and then).</summary>
    public bool IsShaking => shakes > 0;

    private int shakes;

    /// <summary>Moves the resting place; the camera follows at once unless a shake is running.</summary>
    public void SetRest(Vector3 position)
    {
        restPosition = position;
        if (!IsShaking)
        {
            Owner.Position = position;
        }
    }

    public void ShakeEffect(float time)
    {
        var shake = (Shake)ActionShakeEffect(time);
        shake.Sequence = StartSequence(shake, shake.Sequence);
    }

    /// <summary>
    /// Alternates between a small random offset and the origin on successive fixed steps. The routines are kept
    /// and used again once they have run, since every potion bought starts one.
    /// </summary>
    public IEnumerator ActionShakeEffect(float time)
    {
        var shake = free.Count > 0 ? free.Pop() : new Shake(this);
        shake.Begin(time);
        return shake;
    }

    private readonly Stack<Shake> free = new();

    private sealed class Shake : IEnumerator
    {
        private readonly CameraEffect camera;
        private float time;
        private float t;
        private int step;

        public Shake(CameraEffect camera) => this.camera = camera;

        public Sequence? Sequence { get; set; }

        public object? Current { get; private set; }

        public void Begin(float seconds)
        {
            time = seconds;
            t = 0f;
            step = 0;
            Current = null;
        }

        public void Reset() => Begin(time);

        public bool MoveNext()
        {
            var owner = camera.Owner;
            switch (step)
            {
                case 0:
                    camera.shakes++;
                    break;
                case 1:
                    // back from the shaken place
                    t += GameTime.FixedDeltaTime;
                    owner.Position = camera.restPosition;
                    step = 2;
                    Current = camera.waitFixed;
                    return true;
                default:
                    t += GameTime.FixedDeltaTime;
                    break;
            }
            if (t < time)
            {
                owner.Position += new Vector3(Rand.Range(-0.04f, 0.04f), Rand.Range(-0.04f, 0.04f), 0f);
                step = 1;
                Current = camera.waitFixed;
                return true;
            }
            owner.Position = camera.restPosition;
            camera.shakes--;
            Current = null;
            step = 3;
            camera.free.Push(this);
            return false;
        }
    }
}
