namespace Vexaldin.Engine.Audio;

/// <summary>
/// The audio of one running engine: a <see cref="MusicChannel"/> and a <see cref="OneShotChannel"/>. A host makes
/// it audible by attaching an <see cref="IAudioOutput"/>; without one (headless runs, tests) every start and stop
/// is recorded in <see cref="Played"/> with its game time, so tests can see what played.
/// </summary>
public sealed class AudioMixer
{
    private readonly Func<double> now;
    private readonly List<AudioPlayRecord> played = new();
    private IAudioOutput? output;

    /// <param name="now">Game time in seconds; a mixer without one stands at 0.</param>
    public AudioMixer(Func<double>? now = null)
    {
        this.now = now ?? (() => 0);
        Music = new MusicChannel(this);
        Effects = new OneShotChannel(this);
    }

    /// <summary>The mixer registered on <paramref name="platform"/>, created and registered on first ask.</summary>
    public static AudioMixer Of(Platform platform)
    {
        if (platform.Service<AudioMixer>() is { } m)
        {
            return m;
        }
        var mixer = new AudioMixer(() => platform.Loop.Time);
        platform.SetService(mixer);
        return mixer;
    }

    public MusicChannel Music { get; }

    public OneShotChannel Effects { get; }

    /// <summary>Game time as the mixer sees it.</summary>
    public double Now => now();

    /// <summary>The host's playback; attaching one hands it what sounds now (the music from its beginning).</summary>
    public IAudioOutput? Output
    {
        get => output;
        set
        {
            if (ReferenceEquals(output, value))
            {
                return;
            }
            output = value;
            if (value is not null)
            {
                Effects.Replay(value);
                Music.Replay(value);
            }
        }
    }

    /// <summary>What played while no output was attached, oldest first; the oldest half goes when it reaches <see cref="RecordLimit"/>.</summary>
    public IReadOnlyList<AudioPlayRecord> Played => played;

    public int RecordLimit { get; set; } = 4096;

    public void ClearRecords() => played.Clear();

    /// <summary>With an output attached, starts making a deferred clip on a worker thread so that it is ready when played.</summary>
    public void Prepare(AudioClip? clip)
    {
        if (output is not null && clip is not null && !clip.IsLoaded)
        {
            clip.LoadInBackground();
        }
    }

    internal void Record(AudioEventKind kind, AudioClip? clip, float volume)
    {
        if (output is not null)
        {
            return;
        }
        if (played.Count >= RecordLimit)
        {
            played.RemoveRange(0, played.Count / 2);
        }
        else if (played.Count == played.Capacity)
        {
            // to the limit at once: a list that doubles its way there allocates now and then for minutes of play
            played.Capacity = Math.Max(RecordLimit, played.Count + 1);
        }
        played.Add(new AudioPlayRecord(now(), kind, clip, volume));
    }
}
