namespace Vexaldin.Engine.Audio;

/// <summary>
/// The channel of short sounds played once each; they overlap freely. Each one-shot sounds at its scale times the
/// channel's <see cref="Volume"/>.
/// </summary>
public sealed class OneShotChannel
{
    private readonly AudioMixer mixer;
    private readonly List<(AudioClip Clip, double Ends)> sounding = new();
    private float volume = 1f;
    private bool mute;

    internal OneShotChannel(AudioMixer mixer) => this.mixer = mixer;

    /// <summary>The channel's own volume, 0 to 1 (clamped).</summary>
    public float Volume
    {
        get => volume;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == volume)
            {
                return;
            }
            volume = v;
            mixer.Output?.SetEffectsGain(Gain);
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            if (mute == value)
            {
                return;
            }
            mute = value;
            mixer.Output?.SetEffectsGain(Gain);
        }
    }

    /// <summary>The volume that sounds: 0 while muted.</summary>
    public float Gain => mute ? 0f : volume;

    /// <summary>Starts <paramref name="clip"/> once at <paramref name="volumeScale"/> (clamped to 0..1) of the channel volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var scale = Math.Clamp(volumeScale, 0f, 1f);
        Prune();
        sounding.Add((clip, mixer.Now + clip.Length));
        mixer.Record(AudioEventKind.OneShot, clip, scale);
        mixer.Output?.StartOneShot(clip, scale);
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
        mixer.Output?.StopOneShots();
    }

    internal void Replay(IAudioOutput output) => output.SetEffectsGain(Gain);

    private void Prune()
    {
        // by hand: a lambda over now would allocate on every play
        var now = mixer.Now;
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
