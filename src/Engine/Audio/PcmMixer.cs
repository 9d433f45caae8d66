namespace Vexaldin.Engine.Audio;

/// <summary>
/// Mixes the music and the one-shots into interleaved stereo float samples, for hosts whose device asks for PCM.
/// The one-shots are summed in float on a bus of their own and limited there (<see cref="EffectsLimiter"/>), so
/// that a pile-up of effects is turned down for a moment instead of clipping while one sound alone passes
/// unchanged; then the music is added, and a last <see cref="Limiter"/> over the whole mix is the safety net. A
/// burst of effects so leaves the music where it was instead of pumping it. Gains glide over a few
/// milliseconds and stops fade out, so no change of volume or track clicks. Not thread safe: a host that renders
/// on its audio thread guards calls with one lock.
/// </summary>
public sealed class PcmMixer
{
    private const double GlideSeconds = 0.008;

    private struct Voice
    {
        public AudioClip? Clip;
        public double Pos;
        public float Scale;
        public float Fade;
        public float FadeStep;
        public bool Loop;
        public long Started;

        public readonly bool Active => Clip is not null;
    }

    /// <summary>The effects' bus may peak this high, -1 dBFS: no effect peaks higher, so one alone is never touched.</summary>
    public const float EffectsCeiling = 0.8912509f;

    // frames mixed at a time: the effects' bus is made once at this size, and longer requests go in pieces
    private const int ChunkFrames = 1024;

    private readonly Voice[] shots;
    private readonly float[] effectsBus = new float[2 * ChunkFrames];
    private Voice music;
    private Voice musicOut;
    private float musicGain;
    private float musicTarget = 1f;
    private float fxGain = 1f;
    private float fxTarget = 1f;
    private readonly float glide;
    private readonly float fadeStep;
    private long starts;

    public PcmMixer(int sampleRate = AudioClip.DefaultSampleRate, int maxVoices = 48)
    {
        SampleRate = sampleRate;
        shots = new Voice[Math.Max(1, maxVoices)];
        glide = (float)(1.0 / (GlideSeconds * sampleRate));
        fadeStep = glide;
        musicGain = 1f;
        Limiter = new PeakLimiter(sampleRate);
        EffectsLimiter = new PeakLimiter(sampleRate, EffectsCeiling);
    }

    public int SampleRate { get; }

    /// <summary>The limiter over the whole mix, the music included; its gain figures tell how hard the mix was turned down.</summary>
    public PeakLimiter Limiter { get; }

    /// <summary>The limiter of the effects' bus, before the music joins; how hard a pile-up of effects was turned down.</summary>
    public PeakLimiter EffectsLimiter { get; }

    /// <summary>How many frames after it was asked for the music comes out (the last limiter's look-ahead).</summary>
    public int LatencyFrames => Limiter.LatencyFrames;

    /// <summary>How many frames after it was asked for a one-shot comes out (both limiters' look-ahead).</summary>
    public int EffectsLatencyFrames => EffectsLimiter.LatencyFrames + Limiter.LatencyFrames;

    /// <summary>One-shots that still sound.</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            foreach (ref readonly var v in shots.AsSpan())
            {
                n += v.Active ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>Whether a music track is set (it may still be waiting for its samples).</summary>
    public bool HasMusic => music.Active;

    public void StartMusic(AudioClip clip, bool loop)
    {
        if (music.Active)
        {
            musicOut = music;
            musicOut.FadeStep = -fadeStep;
        }
        music = new Voice { Clip = clip, Loop = loop, Scale = 1f, Fade = 0f, FadeStep = fadeStep };
        if (!clip.IsLoaded)
        {
            clip.LoadInBackground();
        }
    }

    public void StopMusic()
    {
        if (music.Active)
        {
            musicOut = music;
            musicOut.FadeStep = -fadeStep;
            music = default;
        }
    }

    public void SetMusicGain(float gain) => musicTarget = Math.Clamp(gain, 0f, 1f);

    public void SetEffectsGain(float gain) => fxTarget = Math.Clamp(gain, 0f, 1f);

    /// <summary>Starts a one-shot; with every voice busy the one that started first gives way.</summary>
    public void StartOneShot(AudioClip clip, float scale)
    {
        clip.Load();
        var slot = -1;
        var oldest = long.MaxValue;
        for (var i = 0; i < shots.Length; i++)
        {
            if (!shots[i].Active)
            {
                slot = i;
                break;
            }
            if (shots[i].Started < oldest)
            {
                oldest = shots[i].Started;
                slot = i;
            }
        }
        shots[slot] = new Voice { Clip = clip, Scale = Math.Clamp(scale, 0f, 1f), Fade = 1f, Started = starts++ };
    }

    public void StopOneShots()
    {
        for (var i = 0; i < shots.Length; i++)
        {
            if (shots[i].Active)
            {
                shots[i].FadeStep = -fadeStep;
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="stereo"/> (left, right, left, right …) with the mix, never above the last limiter's
    /// ceiling. <paramref name="mixGains"/>, when given, receives per frame the gain of the last limiter: what the
    /// music was turned down by.
    /// </summary>
    public void Render(Span<float> stereo, Span<float> mixGains = default)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        for (var done = 0; done < frames; done += ChunkFrames)
        {
            var n = Math.Min(ChunkFrames, frames - done);
            RenderChunk(stereo.Slice(2 * done, 2 * n), done < mixGains.Length ? mixGains[done..] : default);
        }
    }

    private void RenderChunk(Span<float> stereo, Span<float> mixGains)
    {
        var frames = stereo.Length / 2;
        var mg0 = musicGain;
        var mg1 = Approach(musicGain, musicTarget, glide * frames);
        var fg0 = fxGain;
        var fg1 = Approach(fxGain, fxTarget, glide * frames);
        var effects = effectsBus.AsSpan(0, stereo.Length);
        effects.Clear();
        for (var i = 0; i < shots.Length; i++)
        {
            Mix(ref shots[i], effects, fg0, fg1);
        }
        EffectsLimiter.Process(effects);
        Mix(ref musicOut, stereo, mg0, mg1);
        Mix(ref music, stereo, mg0, mg1);
        for (var i = 0; i < stereo.Length; i++)
        {
            stereo[i] += effects[i];
        }
        musicGain = mg1;
        fxGain = fg1;
        Limiter.Process(stereo, mixGains);
    }

    private static float Approach(float from, float to, float maxStep)
        => from < to ? Math.Min(to, from + maxStep) : Math.Max(to, from - maxStep);

    private void Mix(ref Voice v, Span<float> stereo, float gain0, float gain1)
    {
        var clip = v.Clip;
        if (clip is null || !clip.IsLoaded)
        {
            return;
        }
        var frames = stereo.Length / 2;
        var length = clip.Frames;
        if (length == 0)
        {
            v = default;
            return;
        }
        var step = (double)clip.SampleRate / SampleRate;
        var pcm16 = clip.Pcm16Samples;
        var pcmF = clip.FloatSamples;
        var ch = clip.Channels;
        var gainStep = (gain1 - gain0) / frames;
        var gain = gain0;
        for (var f = 0; f < frames; f++)
        {
            if (v.Pos >= length)
            {
                if (!v.Loop)
                {
                    v = default;
                    return;
                }
                v.Pos -= length;
            }
            var i0 = (int)v.Pos;
            var frac = (float)(v.Pos - i0);
            var i1 = i0 + 1 < length ? i0 + 1 : (v.Loop ? 0 : i0);
            float l, r;
            if (pcm16.Length > 0)
            {
                l = Lerp(pcm16[i0 * ch], pcm16[i1 * ch], frac) / 32768f;
                r = ch == 2 ? Lerp(pcm16[i0 * ch + 1], pcm16[i1 * ch + 1], frac) / 32768f : l;
            }
            else
            {
                l = Lerp(pcmF[i0 * ch], pcmF[i1 * ch], frac);
                r = ch == 2 ? Lerp(pcmF[i0 * ch + 1], pcmF[i1 * ch + 1], frac) : l;
            }
            if (v.FadeStep != 0)
            {
                v.Fade += v.FadeStep;
                if (v.Fade >= 1f)
                {
                    v.Fade = 1f;
                    v.FadeStep = 0;
                }
                else if (v.Fade <= 0f)
                {
                    v = default;
                    return;
                }
            }
            var g = gain * v.Scale * v.Fade;
            stereo[2 * f] += l * g;
            stereo[2 * f + 1] += r * g;
            gain += gainStep;
            v.Pos += step;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
