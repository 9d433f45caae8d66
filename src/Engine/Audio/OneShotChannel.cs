namespace Vexaldin.Engine.Audio;

/// <summary>
/// The channel of short sounds played once each; they overlap freely. Each one-shot sounds at its scale times the
/// channel's <see cref="Volume"/>.
/// </summary>
public sealed class OneShotChannel : AudioChannel
{
    private readonly List<(AudioClip Clip, double Ends)> sounding = new();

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
        Prune();
        sounding.Add((clip, Mixer.Now + clip.Length));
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

    private void Prune()
    {
        // by hand: a lambda over now would allocate on every play
        var now = Mixer.Now;
        var kept = 0;
        for (var i = 0; i < sounding.Count; i++)
        {
            if (sounding[i].Ends > now)
            {
                sounding[kept++] = sounding[i];
            }
        }
        sounding.RemoveRange(kept, sounding.Count - kept);
    }
}
