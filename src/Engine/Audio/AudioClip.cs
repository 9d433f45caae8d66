namespace Vexaldin.Engine.Audio;

/// <summary>How a clip keeps its samples.</summary>
public enum AudioSampleFormat
{
    Pcm16 = 0,
    Float32 = 1,
}

/// <summary>
/// A sound: interleaved PCM, mono or stereo, 16-bit or float. A clip can be deferred: its samples are made by a
/// function on the first <see cref="Load"/> (any thread, once); its name and channels are known before, and its
/// length too unless it was made without one (then asking for the length makes the samples).
/// Clips compare by reference, so they can key a map.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private readonly object gate = new();
    private Func<Array>? make;
    private short[]? pcm16;
    private float[]? pcmFloat;
    private Task? loading;
    private int frames;

    private AudioClip(string name, int channels, int frames, int sampleRate, AudioSampleFormat format)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip is mono or stereo");
        }
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Channels = channels;
        this.frames = frames;
        SampleRate = sampleRate;
        Format = format;
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left, right).</summary>
    public int Channels { get; }

    /// <summary>Length in sample frames (one sample per channel each); a clip deferred without a length makes its samples first.</summary>
    public int Frames
    {
        get
        {
            var n = Volatile.Read(ref frames);
            if (n >= 0)
            {
                return n;
            }
            Load();
            return frames;
        }
    }

    public int SampleRate { get; }

    public AudioSampleFormat Format { get; }

    /// <summary>Length in seconds.</summary>
    public double Length => (double)Frames / SampleRate;

    /// <summary>Whether the samples exist (always for a clip made from samples).</summary>
    public bool IsLoaded => Volatile.Read(ref make) is null;

    public static AudioClip FromFloat(string name, float[] interleaved, int channels, int sampleRate = DefaultSampleRate)
    {
        var clip = new AudioClip(name, channels, FramesOf(interleaved.Length, channels), sampleRate, AudioSampleFormat.Float32);
        clip.pcmFloat = interleaved;
        return clip;
    }

    public static AudioClip FromPcm16(string name, short[] interleaved, int channels, int sampleRate = DefaultSampleRate)
    {
        var clip = new AudioClip(name, channels, FramesOf(interleaved.Length, channels), sampleRate, AudioSampleFormat.Pcm16);
        clip.pcm16 = interleaved;
        return clip;
    }

    /// <summary>A clip whose 16-bit samples <paramref name="synthesize"/> makes on first use.</summary>
    public static AudioClip Deferred(string name, int channels, int frames, Func<short[]> synthesize, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return new(name, channels, frames, sampleRate, AudioSampleFormat.Pcm16) { make = synthesize };
    }

    /// <summary>A clip whose float samples <paramref name="synthesize"/> makes on first use.</summary>
    public static AudioClip Deferred(string name, int channels, int frames, Func<float[]> synthesize, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return new(name, channels, frames, sampleRate, AudioSampleFormat.Float32) { make = synthesize };
    }

    /// <summary>A clip whose float samples, and so its length, <paramref name="synthesize"/> makes on first use.</summary>
    public static AudioClip Deferred(string name, int channels, Func<float[]> synthesize, int sampleRate = DefaultSampleRate)
        => new(name, channels, -1, sampleRate, AudioSampleFormat.Float32) { make = synthesize };

    /// <summary>Makes the samples of a deferred clip now, once; other threads asking meanwhile wait for it.</summary>
    public void Load()
    {
        if (IsLoaded)
        {
            return;
        }
        lock (gate)
        {
            var m = make;
            if (m is null)
            {
                return;
            }
            var data = m();
            if (frames < 0)
            {
                Volatile.Write(ref frames, FramesOf(data.Length, Channels));
            }
            else if (data.Length != frames * Channels)
            {
                throw new InvalidOperationException($"clip {Name} made {data.Length} samples, expected {frames * Channels}");
            }
            if (Format == AudioSampleFormat.Pcm16)
            {
                pcm16 = (short[])data;
            }
            else
            {
                pcmFloat = (float[])data;
            }
            Volatile.Write(ref make, null);
        }
    }

    /// <summary>Starts <see cref="Load"/> on a worker thread (once) so that a long clip is ready when it is asked for.</summary>
    public Task LoadInBackground()
    {
        if (IsLoaded)
        {
            return Task.CompletedTask;
        }
        lock (gate)
        {
            return loading ??= Task.Run(Load);
        }
    }

    /// <summary>The 16-bit samples, interleaved; empty for a float clip. Loads a deferred clip first.</summary>
    public ReadOnlySpan<short> Pcm16Samples
    {
        get
        {
            Load();
            return pcm16;
        }
    }

    /// <summary>The float samples, interleaved; empty for a 16-bit clip. Loads a deferred clip first.</summary>
    public ReadOnlySpan<float> FloatSamples
    {
        get
        {
            Load();
            return pcmFloat;
        }
    }

    /// <summary>One sample as a float in [-1, 1]; a mono clip gives the same sample for both channels.</summary>
    public float Sample(int frame, int channel)
    {
        Load();
        var i = frame * Channels + (Channels == 1 ? 0 : channel);
        return pcm16 is not null ? pcm16[i] / 32768f : pcmFloat![i];
    }

    public override string ToString() => Name;

    private static int FramesOf(int samples, int channels)
    {
        if (channels > 0 && samples % channels != 0)
        {
            throw new ArgumentException("interleaved samples do not fill whole frames");
        }
        return channels > 0 ? samples / channels : 0;
    }
}
