namespace Vexaldin.Engine.Audio;

/// <summary>
/// The channel of one music track: a clip, a volume, a mute, looping by default. Changing the clip stops what
/// played; <see cref="Play"/> always starts from the beginning.
/// </summary>
public sealed class MusicChannel : AudioChannel
{
    private AudioClip? clip;
    private bool playing;
    private double startedAt;

    internal MusicChannel(AudioMixer mixer)
        : base(mixer)
    {
    }

    private protected override void ApplyGain() => Mixer.Output?.SetMusicGain(Gain);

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

    /// <summary>Whether the clip repeats; a track that does not stops by itself at its end.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Playing (a muted track still plays, silently).</summary>
    public bool IsPlaying => playing && clip is not null && (Loop || Mixer.Now - startedAt < clip.Length);

    /// <summary>Seconds into the clip, counted in game time since the last start (wrapped when looping).</summary>
    public double Position
    {
        get
        {
            if (!IsPlaying)
            {
                return 0;
            }
            var t = Mixer.Now - startedAt;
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
        startedAt = Mixer.Now;
        Mixer.Record(AudioEventKind.MusicStart, clip, Volume);
        if (Mixer.Output is { } o)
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
        Mixer.Record(AudioEventKind.MusicStop, clip, Volume);
        Mixer.Output?.StopMusic();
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
