namespace Vexaldin.Engine.Audio;

/// <summary>
/// The channel of one music track: a clip, a volume, a mute, looping by default. Changing the clip stops what
/// played; <see cref="Play"/> always starts from the beginning.
/// </summary>
public sealed class MusicChannel
{
    private readonly AudioMixer mixer;
    private AudioClip? clip;
    private float volume = 1f;
    private bool mute;
    private bool playing;
    private double startedAt;

    internal MusicChannel(AudioMixer mixer) => this.mixer = mixer;

    /// <summary>The track; setting another one (or none) stops the channel.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }
            Stop();
            clip = value;
        }
    }

    /// <summary>0 to 1; values outside are clamped.</summary>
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
            mixer.Output?.SetMusicGain(Gain);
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
            mixer.Output?.SetMusicGain(Gain);
        }
    }

    /// <summary>Whether the clip repeats; a track that does not stops by itself at its end.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>The volume that sounds: 0 while muted.</summary>
    public float Gain => mute ? 0f : volume;

    /// <summary>Playing (a muted track still plays, silently).</summary>
    public bool IsPlaying => playing && clip is not null && (Loop || mixer.Now - startedAt < clip.Length);

    /// <summary>Seconds into the clip, counted in game time since the last start (wrapped when looping).</summary>
    public double Position
    {
        get
        {
            if (!IsPlaying)
            {
                return 0;
            }
            var t = mixer.Now - startedAt;
            return Loop && clip!.Length > 0 ? t % clip.Length : t;
        }
    }

    /// <summary>Starts the clip from its beginning, even when it already plays; no clip, nothing.</summary>
    public void Play()
    {
        if (clip is null)
        {
            return;
        }
        playing = true;
        startedAt = mixer.Now;
        mixer.Record(AudioEventKind.MusicStart, clip, volume);
        if (mixer.Output is { } o)
        {
            o.SetMusicGain(Gain);
            o.StartMusic(clip, Loop);
        }
    }

    public void Stop()
    {
        if (!playing)
        {
            return;
        }
        playing = false;
        mixer.Record(AudioEventKind.MusicStop, clip, volume);
        mixer.Output?.StopMusic();
    }

    /// <summary>Tells a newly attached output what sounds now.</summary>
    internal void Replay(IAudioOutput output)
    {
        output.SetMusicGain(Gain);
        if (IsPlaying)
        {
            output.StartMusic(clip!, Loop);
        }
    }
}
