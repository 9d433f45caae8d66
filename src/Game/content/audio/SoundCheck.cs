using Vexaldin.Engine.Audio;

namespace Vexaldin.Game.Content;

/// <summary>What one effect measures.</summary>
/// <param name="PeakDb">Its loudest sample, dBFS.</param>
/// <param name="LoudestLufs">Its loudest 100 ms, K-weighted.</param>
/// <param name="HeardLufs">The same as the game plays it beside its kind: the hit that plays 0.2 quieter counts so.</param>
/// <param name="TailDb">The loudest sample of its last 20 ms (the end fade and the 10 ms before it), dBFS.</param>
/// <param name="SteepestFallDb">The most its level (15 ms peak) falls within 5 ms while it still sounds (within
/// 30 dB of its loudest): a sound that is cut instead of dying away falls far.</param>
internal sealed record EffectFigures(
    string Name, double Seconds, double PeakDb, double LoudestLufs, double HeardLufs, double TailDb,
    double SteepestFallDb, float FirstSample, float LastSample);

/// <summary>What one music loop measures, played through the mixer twice over its seam.</summary>
/// <param name="SeamStep">The largest step between neighbouring samples at the two seams.</param>
/// <param name="NearSeamStep">The largest step in the 10 ms either side of the seams.</param>
/// <param name="HighBandDb">Energy above 5 kHz against the whole, dB: how hissy it is.</param>
internal sealed record LoopFigures(
    string Name, double Seconds, double PeakDb, double Lufs, double HighBandDb, float SeamStep, float NearSeamStep);

/// <summary>What a pile-up of sounds measures through the mixer.</summary>
/// <param name="SumPeakDb">The peak of the plain sum of the effects (what a clamping mixer would have cut).</param>
/// <param name="PeakDb">The peak that left the mixer.</param>
/// <param name="EffectsReductionDb">How far the effects' limiter turned their sum down at most.</param>
/// <param name="ReductionDb">How far the last limiter turned the whole mix (the music too) down at most.</param>
/// <param name="MusicDropDb">How much quieter the music is in the pile-up than alone, in its worst 100 ms.</param>
internal sealed record PileUpFigures(string Name, double Seconds, double SumPeakDb, double PeakDb, double EffectsReductionDb,
    double ReductionDb, double MusicDropDb, int Clipped);

/// <summary>A pile-up: which sounds start when, at what scale, over which music.</summary>
internal sealed record PileUp(string Name, double Seconds, AudioClip? Music, float MusicVolume,
    IReadOnlyList<(double At, AudioClip Clip, float Scale)> Shots);

/// <summary>
/// Renders the game's sounds as the player hears them and measures them: every effect, every loop played through
/// the mixer twice over its seam, and the worst pile-ups the battle makes. The test command pins the figures; the
/// sound sheet writes them out with the sounds and their spectrograms.
/// </summary>
internal static class SoundCheck
{
    public const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>Frames the mixer renders at a time when a pile-up is played, as a device asks for them.</summary>
    public const int Block = 512;

    /// <summary>How far apart the loudest 100 ms of the effects may lie, as heard.</summary>
    public const double LoudnessSpread = 2;

    /// <summary>The highest peak an effect may have, so that it passes the mixer's limiter untouched at any volume.</summary>
    public const double MaxEffectPeakDb = -1;

    /// <summary>Below this an effect has ended (its last 20 ms).</summary>
    public const double MaxTailDb = -50;

    /// <summary>A level that falls more than this within 5 ms was cut, not faded.</summary>
    public const double MaxFallDb = 10;

    /// <summary>The volumes the game plays its sounds at (the battle's, the screens' and the buttons' calls).</summary>
    public const float ThrowVolume = 1f, HitVolume = 0.8f, CriticalVolume = 0.9f, DieVolume = 0.6f, AllyVolume = 0.5f,
        PotionVolume = 0.8f, BattleMusicVolume = 0.3f;

    /// <summary>The volume the hit at <paramref name="index"/> plays at beside the others, for the same request.</summary>
    public static float HitScale(int index) => index == 1 ? (HitVolume - 0.2f) / HitVolume : 1f;

    public static EffectFigures Measure(AudioClip clip, float heardScale = 1f)
    {
        var x = Mono(clip);
        var peak = 0f;
        foreach (var v in x)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }
        var tail = 0f;
        for (var i = Math.Max(0, x.Length - (int)(0.02 * Rate)); i < x.Length; i++)
        {
            tail = Math.Max(tail, Math.Abs(x[i]));
        }
        var lufs = Loudness.Loudest(x, Rate);
        return new EffectFigures(clip.Name, clip.Length, Loudness.Db(peak), lufs, lufs + Loudness.Db(heardScale), Loudness.Db(tail),
            SteepestFall(x), x.Length > 0 ? x[0] : 0f, x.Length > 0 ? x[^1] : 0f);
    }

    /// <summary>Every effect of the bank, the hits counted at the volume each plays at beside the others.</summary>
    public static IReadOnlyList<EffectFigures> Effects(SoundBank bank)
    {
        var hits = bank.EnemyHits;
        return bank.All.Where(c => c.Name.StartsWith("Sfx/", StringComparison.Ordinal))
            .Select(c => Measure(c, Array.IndexOf(hits, c) is var i and >= 0 ? HitScale(i) : 1f))
            .ToArray();
    }

    /// <summary>
    /// The largest fall of the level within 5 ms. The level is the peak of the last 15 ms (longer than half a
    /// period of the lowest thump, so a low sine reads steady), taken every millisecond and counted only while it is
    /// within 30 dB of its loudest, so that the quiet end of a tail does not count.
    /// </summary>
    public static double SteepestFall(ReadOnlySpan<float> x)
    {
        const int Hold = 15;
        var hop = Rate / 1000;
        var n = x.Length / hop;
        var block = new float[n];
        for (var k = 0; k < n; k++)
        {
            block[k] = Peak(x.Slice(k * hop, hop));
        }
        var level = new double[n];
        var loudest = Loudness.Floor;
        for (var k = 0; k < n; k++)
        {
            var held = 0f;
            for (var j = Math.Max(0, k - Hold + 1); j <= k; j++)
            {
                held = Math.Max(held, block[j]);
            }
            level[k] = Loudness.Db(held);
            loudest = Math.Max(loudest, level[k]);
        }
        var steepest = 0.0;
        for (var k = 0; k + 5 < n; k++)
        {
            if (level[k] >= loudest - 30)
            {
                steepest = Math.Max(steepest, level[k] - level[k + 5]);
            }
        }
        return steepest;
    }

    /// <summary>
    /// Plays <paramref name="loop"/> through the mixer at full volume for two rounds and a second, and measures it;
    /// also the frame of the output where the first seam sounds.
    /// </summary>
    public static (LoopFigures Figures, float[] Stereo, int FirstSeam) PlayLoop(AudioClip loop)
    {
        var mixer = new PcmMixer(Rate);
        mixer.StartMusic(loop, loop: true);
        var frames = 2 * loop.Frames + Rate;
        var output = Render(mixer, frames);
        var lag = mixer.LatencyFrames;
        float seam = 0, near = 0;
        var around = Rate / 100;
        for (var round = 1; round <= 2; round++)
        {
            var s = round * loop.Frames + lag;
            for (var ch = 0; ch < 2; ch++)
            {
                seam = Math.Max(seam, Math.Abs(output[2 * s + ch] - output[2 * (s - 1) + ch]));
                for (var f = s - around; f < s + around; f++)
                {
                    if (f != s)
                    {
                        near = Math.Max(near, Math.Abs(output[2 * f + ch] - output[2 * (f - 1) + ch]));
                    }
                }
            }
        }
        var (left, right) = Split(Interleaved(loop));
        var lufs = Loudness.Loudest(new[] { left, right }, Rate, loop.Length).Lufs;
        var figures = new LoopFigures(loop.Name, loop.Length, Loudness.Db(Peak(output)), lufs, FrequencyPower.ShareAbove(new[] { left, right }, 5000, Rate), seam, near);
        return (figures, output, loop.Frames + lag);
    }

    /// <summary>The pile-ups the battle can make, worst first, over the battle music.</summary>
    public static IReadOnlyList<PileUp> PileUps(SoundBank bank)
    {
        var music = bank.BattleMusic;
        var loudestThrow = bank.Throws.MaxBy(c => Peak(Mono(c)))!;
        var pileUps = new List<PileUp>
        {
            // a potion is used: its sound twice at once
            new("double potion", 1.8, music, BattleMusicVolume, new[]
            {
                (0.5, bank.Potion, PotionVolume), (0.5, bank.Potion, PotionVolume),
            }),

            // three throws in one step (the loudest of them, three times) as a critical, a hit and a death land
            new("critical, three throws and a hit", 1.6, music, BattleMusicVolume, new[]
            {
                (0.5, loudestThrow, ThrowVolume), (0.5, loudestThrow, ThrowVolume), (0.5, loudestThrow, ThrowVolume),
                (0.5, bank.EnemyCritical, CriticalVolume), (0.5, bank.EnemyHits[0], HitVolume),
                (0.5, bank.EnemyDie, DieVolume), (0.5, bank.BossAttack, AllyVolume),
            }),
        };

        // four seconds of automatic attack (the first potion): a throw every two fixed steps, some doubled, each
        // landing 0.2 s later as a hit (at most one every 50 ms, as the guard lets through) or a critical, a death
        // each second, and the allies
        var random = new Random(7);
        var shots = new List<(double, AudioClip, float)>();
        var lastHit = -1.0;
        for (var t = 0.3; t < 4.3; t += 0.04)
        {
            var throws = random.Next(4) == 0 ? 2 : 1;
            for (var k = 0; k < throws; k++)
            {
                shots.Add((t, bank.Throws[random.Next(bank.Throws.Length)], ThrowVolume));
                var lands = t + 0.2;
                if (random.Next(5) == 0)
                {
                    shots.Add((lands, bank.EnemyCritical, CriticalVolume));
                }
                else if (lands - lastHit >= 0.05)
                {
                    var i = random.Next(bank.EnemyHits.Length);
                    shots.Add((lands, bank.EnemyHits[i], HitVolume * HitScale(i)));
                    lastHit = lands;
                }
            }
        }
        for (var t = 1.0; t < 4.5; t += 1)
        {
            shots.Add((t, bank.EnemyDie, DieVolume));
        }
        for (var t = 0.45; t < 4.5; t += 0.5)
        {
            shots.Add((t, bank.BossAttack, AllyVolume));
        }
        pileUps.Add(new PileUp("four seconds of automatic attack", 5.5, music, BattleMusicVolume, shots));
        return pileUps;
    }

    /// <summary>
    /// Plays a pile-up through the mixer as the device would pull it, in blocks of <see cref="Block"/> frames; also
    /// the lowest gain of each limiter in each block: the effects' (<c>EffectsGains</c>) and the whole mix's.
    /// </summary>
    public static (PileUpFigures Figures, float[] Stereo, float[] EffectsGains, float[] MixGains) Play(PileUp pile)
    {
        var frames = (int)(pile.Seconds * Rate);
        var (output, mixer, effectsGains, mixGains, perFrame) = Render(pile, pile.Shots, frames);
        var peak = Peak(output);
        var effectsLowest = effectsGains.Min();
        // the gain at the worst peak is exactly what that peak needed, so the effects' peak follows from it
        var effectsPeak = effectsLowest < 1f ? mixer.EffectsLimiter.Ceiling / effectsLowest : EffectsPeak(pile, frames);
        var clipped = output.Count(s => Math.Abs(s) >= 1f);
        var musicDrop = 0.0;
        if (pile.Music is not null)
        {
            // the music alone through the same mixer; in the pile-up it is the same samples at the last limiter's gain
            var (alone, _, _, _, _) = Render(pile, Array.Empty<(double, AudioClip, float)>(), frames);
            musicDrop = WorstDrop(alone, perFrame, Rate / 10);
        }
        var figures = new PileUpFigures(pile.Name, pile.Seconds, Loudness.Db(effectsPeak), Loudness.Db(peak),
            Math.Max(0, -Loudness.Db(effectsLowest)), Math.Max(0, -Loudness.Db(mixGains.Min())), musicDrop, clipped);
        return (figures, output, effectsGains, mixGains);
    }

    private static (float[] Output, PcmMixer Mixer, float[] EffectsGains, float[] MixGains, float[] PerFrame) Render(
        PileUp pile, IReadOnlyList<(double At, AudioClip Clip, float Scale)> shots, int frames)
    {
        var mixer = new PcmMixer(Rate);
        mixer.SetMusicGain(pile.MusicVolume);
        if (pile.Music is not null)
        {
            pile.Music.Load();
            mixer.StartMusic(pile.Music, loop: true);
        }
        var output = new float[2 * frames];
        var perFrame = new float[frames];
        var order = shots.OrderBy(s => s.At).ToArray();
        var next = 0;
        var effectsGains = new float[(frames + Block - 1) / Block];
        var mixGains = new float[effectsGains.Length];
        for (var f = 0; f < frames; f += Block)
        {
            while (next < order.Length && order[next].At * Rate < f + Block)
            {
                mixer.StartOneShot(order[next].Clip, order[next].Scale);
                next++;
            }
            mixer.Limiter.ResetLowestGain();
            mixer.EffectsLimiter.ResetLowestGain();
            var n = Math.Min(Block, frames - f);
            mixer.Render(output.AsSpan(2 * f, 2 * n), perFrame.AsSpan(f, n));
            effectsGains[f / Block] = mixer.EffectsLimiter.LowestGain;
            mixGains[f / Block] = mixer.Limiter.LowestGain;
        }
        return (output, mixer, effectsGains, mixGains, perFrame);
    }

    // the effects' own peak when nothing limited them: their plain sum, rendered without the music
    private static float EffectsPeak(PileUp pile, int frames)
        => Peak(Render(pile with { Music = null }, pile.Shots, frames).Output);

    /// <summary>
    /// How much quieter <paramref name="music"/> (as it comes out alone) is at the gains <paramref name="gains"/>
    /// (one a frame), in dB, over the worst window of <paramref name="window"/> frames that holds any music.
    /// </summary>
    public static double WorstDrop(ReadOnlySpan<float> music, ReadOnlySpan<float> gains, int window)
    {
        var worst = 0.0;
        for (var start = 0; start + window <= gains.Length; start += window / 2)
        {
            double alone = 0, under = 0;
            for (var f = start; f < start + window; f++)
            {
                var e = music[2 * f] * music[2 * f] + music[2 * f + 1] * music[2 * f + 1];
                alone += e;
                under += e * gains[f] * gains[f];
            }
            if (alone > 1e-9)
            {
                worst = Math.Max(worst, -10 * Math.Log10(under / alone));
            }
        }
        return worst;
    }

    /// <summary>The clip's samples as floats, interleaved stereo (a mono clip on both sides).</summary>
    public static float[] Interleaved(AudioClip clip)
    {
        var x = new float[2 * clip.Frames];
        var pcm16 = clip.Pcm16Samples;
        var pcmF = clip.FloatSamples;
        var ch = clip.Channels;
        for (var i = 0; i < x.Length; i++)
        {
            var j = ch == 2 ? i : i / 2;
            x[i] = pcm16.Length > 0 ? pcm16[j] / 32768f : pcmF[j];
        }
        return x;
    }

    /// <summary>The clip as one channel (stereo averaged).</summary>
    public static float[] Mono(AudioClip clip)
    {
        if (clip.Channels == 1 && clip.Format == AudioSampleFormat.Float32)
        {
            return clip.FloatSamples.ToArray();
        }
        var stereo = Interleaved(clip);
        var x = new float[clip.Frames];
        for (var f = 0; f < x.Length; f++)
        {
            x[f] = 0.5f * (stereo[2 * f] + stereo[2 * f + 1]);
        }
        return x;
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        var peak = 0f;
        foreach (var v in x)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }
        return peak;
    }

    public static (float[] Left, float[] Right) Split(ReadOnlySpan<float> stereo)
    {
        var left = new float[stereo.Length / 2];
        var right = new float[stereo.Length / 2];
        for (var f = 0; f < left.Length; f++)
        {
            left[f] = stereo[2 * f];
            right[f] = stereo[2 * f + 1];
        }
        return (left, right);
    }

    private static float[] Render(PcmMixer mixer, int frames)
    {
        var output = new float[2 * frames];
        for (var f = 0; f < frames; f += 1024)
        {
            mixer.Render(output.AsSpan(2 * f, 2 * Math.Min(1024, frames - f)));
        }
        return output;
    }
}
