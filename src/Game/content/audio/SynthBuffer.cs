using System.Runtime.CompilerServices;
using Vexaldin.Engine.Audio;

namespace Vexaldin.Game.Content;

/// <summary>
/// A mono or stereo float buffer that notes, noise and drum hits are mixed into. A wrapping buffer (music) folds
/// every tail past its end onto its start, so the buffer repeats sample-exact with no seam; a plain one cuts the
/// tail. An effect buffer is plain with room to spare, and every sound in it rings out to silence: a sweep or a
/// burst keeps decaying after its given length, and <see cref="FinishEffect"/> cuts the clip where the last tail
/// has died away. Positions are in frames.
/// </summary>
internal sealed class SynthBuffer
{
    public const int Rate = AudioClip.DefaultSampleRate;

    private float[] scratch = new float[Rate];
    private SynthNoise noise;

    /// <summary>How much longer than its sounds an effect buffer is, for their tails.</summary>
    public const double TailRoom = 2.0;

    /// <summary>Where a tail counts as died away: this far below the clip's peak.</summary>
    public const double TailDb = -60;

    /// <summary>The fade that ends every effect, over its last, already quiet milliseconds.</summary>
    public const double EndFade = 0.01;

    // an envelope below this (-80 dB) is silence
    private const float Silent = 1e-4f;

    public SynthBuffer(string name, int frames, bool stereo, bool wrap, bool ringOut = false)
    {
        Name = name;
        Frames = frames;
        Wrap = wrap;
        RingOut = ringOut && !wrap;
        Left = new float[frames];
        Right = stereo ? new float[frames] : null;
        noise = SynthNoise.For(name);
    }

    /// <summary>A mono effect whose sounds take about <paramref name="seconds"/>, with room for their tails.</summary>
    public static SynthBuffer Effect(string name, double seconds)
        => new(name, FramesOf(seconds + TailRoom), stereo: false, wrap: false, ringOut: true);

    public string Name { get; }
    public int Frames { get; }
    public bool Wrap { get; }

    /// <summary>Sweeps and bursts decay past their length until they are silent, instead of being cut.</summary>
    public bool RingOut { get; }
    public float[] Left { get; }
    public float[]? Right { get; }

    /// <summary>The echo bus: what notes send to it comes back later through <see cref="ApplyEcho"/>.</summary>
    public float[]? SendLeft { get; private set; }
    public float[]? SendRight { get; private set; }

    public static int FramesOf(double seconds) => (int)Math.Round(seconds * Rate);

    // ------------------------------------------------------------------ mixing

    private Span<float> Scratch(int frames)
    {
        if (scratch.Length < frames)
        {
            scratch = new float[Math.Max(frames, scratch.Length * 2)];
        }
        var s = scratch.AsSpan(0, frames);
        s.Clear();
        return s;
    }

    /// <summary>Adds a mono signal at <paramref name="start"/>, panned (-1 left .. 1 right, equal power) with a share to the echo bus.</summary>
    public void Add(ReadOnlySpan<float> src, int start, float gain, float pan = 0f, float send = 0f)
    {
        var angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        var gl = Right is null ? gain : gain * MathF.Cos(angle) * MathF.Sqrt(2f);
        var gr = gain * MathF.Sin(angle) * MathF.Sqrt(2f);
        AddTo(Left, Right, src, start, gl, gr);
        if (send > 0f)
        {
            SendLeft ??= new float[Frames];
            SendRight ??= Right is null ? null : new float[Frames];
            AddTo(SendLeft, SendRight, src, start, gl * send, gr * send);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddTo(float[] left, float[]? right, ReadOnlySpan<float> src, int start, float gl, float gr)
    {
        for (var i = 0; i < src.Length; i++)
        {
            var j = start + i;
            if (j >= Frames)
            {
                if (!Wrap)
                {
                    break;
                }
                j %= Frames;
            }
            if (j < 0)
            {
                continue;
            }
            left[j] += src[i] * gl;
            if (right is not null)
            {
                right[j] += src[i] * gr;
            }
        }
    }

    /// <summary>
    /// Mixes the echo bus back in as <paramref name="taps"/> repeats, each <paramref name="delay"/> frames later and
    /// <paramref name="feedback"/> quieter; stereo repeats alternate sides. A wrapping buffer wraps the repeats too.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ApplyEcho(int delay, float feedback, int taps, float tone = 3500f)
    {
        if (SendLeft is null)
        {
            return;
        }
        var g = 1f;
        for (var t = 1; t <= taps; t++)
        {
            g *= feedback;
            var swap = Right is not null && t % 2 == 1;
            var srcL = swap ? SendRight! : SendLeft;
            var srcR = swap ? SendLeft : SendRight;
            // each repeat a little darker
            var lp = new Svf();
            lp.Set(tone / t, 0f, Rate);
            var lpR = new Svf();
            lpR.Set(tone / t, 0f, Rate);
            var offset = delay * t;
            // run the filter over one extra lap so a wrapping buffer starts with the state it ends with
            var laps = Wrap ? 2 : 1;
            for (var lap = 0; lap < laps; lap++)
            {
                for (var i = 0; i < Frames; i++)
                {
                    var j = i + offset;
                    if (j >= Frames)
                    {
                        if (!Wrap)
                        {
                            break;
                        }
                        j %= Frames;
                    }
                    var l = lp.Low(srcL[i]) * g;
                    var r = srcR is null ? 0f : lpR.Low(srcR[i]) * g;
                    if (lap == laps - 1)
                    {
                        Left[j] += l;
                        if (Right is not null)
                        {
                            Right[j] += r;
                        }
                    }
                }
            }
        }
    }

    // ------------------------------------------------------------------ notes

    /// <summary>A note of <paramref name="patch"/> held <paramref name="gate"/> frames, with its release tail.</summary>
    public void Note(Patch patch, double freq, int start, int gate, float velocity, float pan = 0f, float send = 0f)
    {
        // the release rings out to silence in an effect; in music five time constants (-43 dB) are enough under the rest
        var len = gate + FramesOf(patch.Release * (RingOut ? -Math.Log(Silent) : 5));
        if (!Wrap)
        {
            // a plain buffer cuts what runs past its end, so there is no point making it
            len = Math.Min(len, Frames - start);
            if (len <= 0)
            {
                return;
            }
        }
        var buf = Scratch(len);
        var used = RenderNote(patch, freq, gate, buf);
        Add(buf[..used], start, velocity * patch.Gain, pan, send);
    }

    /// <summary>Renders into <paramref name="buf"/> and returns how much of it sounds; the tail stops once it is below hearing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int RenderNote(Patch p, double freq, int gate, Span<float> buf)
    {
        var len = buf.Length;
        var attack = Math.Max(1, (int)(p.Attack * Rate));
        var decayK = MathF.Exp(-1f / Math.Max(1f, p.Decay * Rate));
        var releaseK = MathF.Exp(-1f / Math.Max(1f, p.Release * Rate));
        var filterK = MathF.Exp(-1f / Math.Max(1f, p.FilterDecay * Rate));
        var pitchK = MathF.Exp(-1f / Math.Max(1f, p.PitchTime * Rate));
        var fmK = MathF.Exp(-1f / Math.Max(1f, p.FmDecay * Rate));
        var det2 = (float)Math.Pow(2, p.DetuneCents / 1200.0 + p.Osc2Octave);
        var svf = new Svf();
        var useFilter = p.Cutoff > 0;
        var keyScale = p.KeyTrack > 0 ? MathF.Pow((float)(freq / 261.63), p.KeyTrack) : 1f;
        var fmIndex = p.FmIndex / (2 * MathF.PI);
        var fmRatio = p.FmRatio;
        var vibDepth = p.VibratoCents / 1731f;
        var vibStep = p.VibratoHz / Rate;
        var vibRamp = 1f / Math.Max(1f, p.VibratoDelay * Rate);
        var sustain = p.Sustain;
        var osc1 = p.Osc1;
        var osc2 = p.Osc2;
        var osc2Mix = p.Osc2Mix;
        var sub = p.Sub;
        var width = p.PulseWidth;
        var cutoff = p.Cutoff;
        var cutoffEnv = p.CutoffEnv;
        var resonance = p.Resonance;
        var baseDt = (float)(freq / Rate);

        float ph1 = 0, ph2 = 0, phSub = 0, phMod = 0, phVib = 0, ramp = 0;
        float decayPart = 1f, level = 0f, fenv = 1f, fm = 1f;
        var filterMoving = true;
        var pitchOff = p.PitchSemis;
        var bend = pitchOff != 0 ? MathF.Pow(2, pitchOff / 12f) : 1f;
        var n = len;
        for (var i = 0; i < len; i++)
        {
            // amplitude: linear attack, exponential decay to the sustain level, exponential release
            if (i < gate)
            {
                if (i < attack)
                {
                    level = (float)i / attack;
                }
                else
                {
                    decayPart *= decayK;
                    level = sustain + (1f - sustain) * decayPart;
                }
            }
            else
            {
                level *= releaseK;
                if (level < Silent)
                {
                    n = i;
                    break;
                }
            }

            if (pitchOff != 0)
            {
                if ((i & 7) == 0)
                {
                    bend = MathF.Pow(2, pitchOff / 12f);
                    if (MathF.Abs(pitchOff) < 1e-3f)
                    {
                        pitchOff = 0;
                        bend = 1;
                    }
                }
                pitchOff *= pitchK;
            }
            var dt = baseDt * bend;
            if (vibDepth > 0)
            {
                ramp = Math.Min(1f, ramp + vibRamp);
                dt *= 1 + vibDepth * ramp * Osc.Sine(phVib);
                phVib += vibStep;
                if (phVib >= 1)
                {
                    phVib -= 1;
                }
            }

            float s;
            if (fmIndex > 0)
            {
                var phase = ph1 + Osc.Sine(phMod) * fmIndex * fm;
                fm *= fmK;
                phase -= MathF.Floor(phase);
                s = Osc.Sine(phase);
                // wrap by compare, not by int conversion: the phase is a loop-carried chain
                phMod += dt * fmRatio;
                while (phMod >= 1f)
                {
                    phMod -= 1f;
                }
            }
            else
            {
                s = Osc.Sample(osc1, ph1, dt, width);
            }
            if (osc2 != Wave.None)
            {
                var dt2 = dt * det2;
                s += osc2Mix * Osc.Sample(osc2, ph2, dt2, width);
                ph2 += dt2;
                while (ph2 >= 1f)
                {
                    ph2 -= 1f;
                }
            }
            if (sub > 0)
            {
                s += sub * Osc.Sine(phSub);
                phSub += dt * 0.5f;
                if (phSub >= 1)
                {
                    phSub -= 1;
                }
            }
            ph1 += dt;
            if (ph1 >= 1)
            {
                ph1 -= 1;
            }

            if (useFilter)
            {
                if (filterMoving && (i & 15) == 0)
                {
                    svf.Set((cutoff + cutoffEnv * fenv) * keyScale, resonance, Rate);
                    filterMoving = cutoffEnv * fenv > 1f;
                }
                fenv *= filterK;
                s = svf.Low(s);
            }
            buf[i] = s * level;
        }
        // the last 2 ms fade to silence so that the cut tail cannot click
        var fade = Math.Min(n, 88);
        for (var i = 0; i < fade; i++)
        {
            buf[n - 1 - i] *= (float)i / fade;
        }
        return n;
    }

    // ------------------------------------------------------------------ noise and drums

    /// <summary>
    /// A burst of filtered noise: band-pass around <paramref name="centre"/> Hz gliding to <paramref name="centreEnd"/>,
    /// with a linear attack and an exponential decay.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void NoiseBurst(int start, double seconds, float gain, float attack, float decay, float centre, float centreEnd,
        float resonance = 0.3f, NoiseBand band = NoiseBand.Band, float pan = 0f, float send = 0f)
    {
        var glide = FramesOf(seconds);
        var len = RingLength(glide, attack, decay);
        var buf = Scratch(len);
        var svf = new Svf();
        var att = Math.Max(1, (int)(attack * Rate));
        var k = MathF.Exp(-1f / Math.Max(1f, decay * Rate));
        var env = 1f;
        var ratio = centreEnd / centre;
        for (var i = 0; i < len; i++)
        {
            if ((i & 15) == 0 && i <= glide)
            {
                // the band glides over the given length and stays where it arrived while the tail rings
                svf.Set(centre * MathF.Pow(ratio, (float)i / glide), resonance, Rate);
            }
            svf.Process(noise.Next(), out var lo, out var bp, out var hi);
            var v = band switch { NoiseBand.Low => lo, NoiseBand.High => hi, _ => bp };
            var a = Envelope(i, att, k, ref env);
            buf[i] = v * a;
        }
        FadeEnd(buf);
        Add(buf, start, gain, pan, send);
    }

    /// <summary>A sine (or other shape) whose pitch glides exponentially from <paramref name="f0"/> to <paramref name="f1"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Sweep(Wave wave, int start, double seconds, double f0, double f1, float gain, float attack, float decay,
        float pan = 0f, float send = 0f, float glideTime = 0f)
    {
        var glide = FramesOf(seconds);
        var len = RingLength(glide, attack, decay);
        var buf = Scratch(len);
        var att = Math.Max(1, (int)(attack * Rate));
        var k = MathF.Exp(-1f / Math.Max(1f, decay * Rate));
        var env = 1f;
        // with a glide time the pitch settles exponentially; without, it moves evenly (in octaves) over the
        // given length and then holds while the tail rings
        var gk16 = glideTime > 0 ? Math.Exp(-16.0 / (glideTime * Rate)) : 0;
        var off = Math.Log2(f0 / f1);
        var dt = (float)(f0 / Rate);
        var phase = 0f;
        for (var i = 0; i < len; i++)
        {
            if ((i & 15) == 0)
            {
                // the pitch moves in steps of 16 frames: inaudible, and it keeps pow out of the inner loop
                var f = glideTime > 0 ? f1 * Math.Pow(2, off) : f0 * Math.Pow(f1 / f0, Math.Min(1.0, (double)i / glide));
                dt = (float)(f / Rate);
                off *= gk16;
            }
            var s = Osc.Sample(wave, phase, dt);
            phase += dt;
            if (phase >= 1f)
            {
                phase -= 1f;
            }
            var a = Envelope(i, att, k, ref env);
            buf[i] = s * a;
        }
        FadeEnd(buf);
        Add(buf, start, gain, pan, send);
    }

    /// <summary>A linear rise over <paramref name="att"/> frames, then a fall by <paramref name="k"/> a frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Envelope(int i, int att, float k, ref float env)
    {
        if (i < att)
        {
            return (float)i / att;
        }
        env *= k;
        return env;
    }

    /// <summary>
    /// The frames a sweep or burst of <paramref name="frames"/> takes: in a buffer that rings out, as long as its
    /// envelope needs to fall to silence (but no shorter than asked).
    /// </summary>
    private int RingLength(int frames, float attack, float decay)
    {
        if (!RingOut)
        {
            return frames;
        }
        var ring = (int)(attack * Rate) + (int)Math.Ceiling(-Math.Log(Silent) * Math.Max(1f, decay * Rate));
        return Math.Max(frames, ring);
    }

    private static void FadeEnd(Span<float> buf)
    {
        var fade = Math.Min(buf.Length, 88);
        for (var i = 0; i < fade; i++)
        {
            buf[buf.Length - 1 - i] *= (float)i / fade;
        }
    }

    // ------------------------------------------------------------------ finishing

    /// <summary>
    /// Takes out the offset that one-sided hits (kicks, thumps) leave, with a gentle high-pass at
    /// <paramref name="cutoff"/> Hz. A wrapping buffer is filtered over two laps so the state at its start is the
    /// state its end leaves: the loop stays seamless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RemoveDc(float cutoff = 18f)
    {
        var k = MathF.Exp(-2f * MathF.PI * cutoff / Rate);
        foreach (var ch in Right is null ? new[] { Left } : new[] { Left, Right })
        {
            float x1 = 0, y1 = 0;
            for (var lap = Wrap ? 0 : 1; lap < 2; lap++)
            {
                for (var i = 0; i < Frames; i++)
                {
                    var x = ch[i];
                    var y = x - x1 + k * y1;
                    x1 = x;
                    y1 = y;
                    if (lap == 1)
                    {
                        ch[i] = y;
                    }
                }
            }
        }
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Normalize(float peak)
    {
        var max = 1e-9f;
        foreach (var v in Left)
        {
            max = Math.Max(max, Math.Abs(v));
        }
        if (Right is not null)
        {
            foreach (var v in Right)
            {
                max = Math.Max(max, Math.Abs(v));
            }
        }
        var g = peak / max;
        for (var i = 0; i < Frames; i++)
        {
            Left[i] *= g;
            if (Right is not null)
            {
                Right[i] *= g;
            }
        }
    }

    /// <summary>
    /// The finished effect: cut where its last tail has fallen <see cref="TailDb"/> below its peak, faded in over
    /// half a millisecond and out over its last <see cref="EndFade"/> seconds, and scaled so that its loudest
    /// 100 ms (K-weighted) reads <paramref name="lufs"/>.
    /// </summary>
    public float[] FinishEffect(double lufs)
    {
        var peak = 0f;
        foreach (var v in Left)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }
        var quiet = peak * (float)Math.Pow(10, TailDb / 20);
        var end = Frames;
        while (end > 1 && Math.Abs(Left[end - 1]) < quiet)
        {
            end--;
        }
        var clip = Left.AsSpan(0, end).ToArray();
        var fi = Math.Min(clip.Length, FramesOf(0.0005));
        for (var i = 0; i < fi; i++)
        {
            clip[i] *= (float)i / fi;
        }
        var fo = Math.Min(clip.Length, FramesOf(EndFade));
        for (var i = 0; i < fo; i++)
        {
            clip[^(i + 1)] *= (float)i / fo;
        }
        var gain = (float)Math.Pow(10, (lufs - Loudness.Loudest(clip, Rate)) / 20);
        for (var i = 0; i < clip.Length; i++)
        {
            clip[i] *= gain;
        }
        return clip;
    }

    /// <summary>Interleaved 16-bit stereo, with a gentle limiter so that peaks bend instead of clipping.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public short[] ToStereoPcm16()
    {
        var right = Right ?? Left;
        var pcm = new short[Frames * 2];
        for (var i = 0; i < Frames; i++)
        {
            pcm[2 * i] = ToPcm(Left[i]);
            pcm[2 * i + 1] = ToPcm(right[i]);
        }
        return pcm;
    }

    private static short ToPcm(float v)
    {
        var x = Math.Abs(v) > 0.8f ? Math.Sign(v) * (0.8f + 0.2f * MathF.Tanh((Math.Abs(v) - 0.8f) / 0.2f)) : v;
        return (short)Math.Clamp(MathF.Round(x * 32767f), -32767f, 32767f);
    }
}

internal enum NoiseBand
{
    Band = 0,
    Low,
    High,
}
