namespace Vexaldin.Engine.Audio;

/// <summary>
/// The channel of short sounds played once each; they overlap freely. Each one-shot sounds at its scale times the
/// channel's <see cref="Volume"/>.
/// </summary>
public sealed class OneShotChannel : AudioChannel
{
    // one-shots in the order they started; a one-shot's end is counted from its clip's length only when asked: a
    // clip made on first use learns its length by making its samples, which a run without an output never needs.
    // Made at its full size: growing there would allocate now and then during the first minutes of play.
    private readonly List<(AudioClip Clip, double Started)> sounding = new(KeptLimit);

    /// <summary>One-shots kept for <see cref="PlayingCount"/> before the oldest half is let go (far more than ever overlap).</summary>
    private const int KeptLimit = 1024;

    internal OneShotChannel(AudioMixer mixer)
        : base(mixer)
    {
    }

    private protected override void ApplyGain() => Mixer.Output?.SetEffectsGain(Gain);

    /// <summary>Starts <paramref name="clip"/> once at <paramref name="volumeScale"/> (clamped to 0..1) of the channel volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var scale = Math.Clamp(volumeScale, 0f, 1f);
        DropEndedFront();
        if (sounding.Count >= KeptLimit)
        {
            sounding.RemoveRange(0, KeptLimit / 2);
        }
        sounding.Add((clip, Mixer.Now));
        Mixer.Record(AudioEventKind.OneShot, clip, scale);
        Mixer.Output?.StartOneShot(clip, scale);
    }

    /// <summary>One-shots started whose length has not yet passed in game time.</summary>
    public int PlayingCount
    {
        get
        {
            Prune();
            return sounding.Count;
        }
    }

    public void StopAll()
    {
        sounding.Clear();
        Mixer.Output?.StopOneShots();
    }

    internal void Replay(IAudioOutput output) => output.SetEffectsGain(Gain);

    /// <summary>Lets go of the oldest one-shots while they have ended and their length is known: a step per play.</summary>
    private void DropEndedFront()
    {
        var now = Mixer.Now;
        var n = 0;
        while (n < sounding.Count && sounding[n].Clip.IsLoaded && sounding[n].Started + sounding[n].Clip.Length <= now)
        {
            n++;
        }
        if (n > 0)
        {
            sounding.RemoveRange(0, n);
        }
    }

    private void Prune()
    {
        // by hand: a lambda over now would allocate
        var now = Mixer.Now;
        var kept = 0;
        for (var i = 0; i < sounding.Count; i++)
        {
            var (clip, started) = sounding[i];
            if (started + clip.Length > now)
            {
                sounding[kept++] = sounding[i];
            }
        }
        sounding.RemoveRange(kept, sounding.Count - kept);
    }
}
