/*
 * Checks the audio code from bookkeeping down to samples, without a sound device. The mixer tests
 * set a clock by hand and read what is playing either from the mixer's own record or from an
 * output that notes its calls. The clip tests cover shape, sample conversion and samples made on
 * first use. The PCM mixer and limiter tests render interleaved stereo floats, where frame f has
 * its left sample at 2 * f and its right at 2 * f + 1. Limiting delays the sound, so they shift by
 * the reported latency before comparing input with output.
 */
using Vexaldin.Engine.Audio;
using Vexaldin.Engine.Timing;

namespace Vexaldin.Engine.Tests;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Seconds. The mixer reads this field through the delegate it is given, so assigning it moves
    /// playback on at once; no test here waits for real time.
    /// </summary>
    private double now;

    private AudioMixer NewMixer() => new(() => now);

    /// <summary>
    /// The samples are silence, as only the name and the length matter: 4410 frames at 44100 a
    /// second last 0.1 s.
    /// </summary>
    private static AudioClip Tone(string name, int frames = 4410) => AudioClip.FromFloat(name, new float[frames], 1);

    [Fact]
    public void MusicChannelHoldsOneTrackAndChangingItStopsThePlaying()
    {
        var mixer = NewMixer();
        var music = mixer.Music;
        var a = Tone("a");
        var b = Tone("b");
        music.Clip = a;
        music.Play();
        now = 1;
        Assert.True(music.IsPlaying);

        music.Clip = a; // the same clip changes nothing
        Assert.True(music.IsPlaying);

        // Another clip stops the track but does not start the new one; that takes its own Play.
        music.Clip = b;
        Assert.False(music.IsPlaying);
        music.Play();
        Assert.Equal(
            new[] { (AudioEventKind.MusicStart, a), (AudioEventKind.MusicStop, a), (AudioEventKind.MusicStart, b) },
            mixer.Played.Select(p => (p.Kind, p.Clip!)).ToArray());
        // The stop carries the time of the clip change, 1, not the time of the next Play call;
        // here both happen at the same clock value.
        Assert.Equal(new[] { 0.0, 1.0, 1.0 }, mixer.Played.Select(p => p.Time).ToArray());
    }

    [Fact]
    public void PlayRestartsFromTheBeginningAndALoopingTrackNeverEnds()
    {
        var mixer = NewMixer();
        var music = mixer.Music;
        music.Clip = Tone("loop", 44100); // 1 s
        music.Play();
        // 2.25 s into a 1 s loop is two full rounds and a quarter, hence position 0.25. Loop is
        // not set before this, so the test also relies on music looping by default.
        now = 2.25;
        Assert.True(music.IsPlaying);
        Assert.Equal(0.25, music.Position, 6);
        music.Play();
        Assert.Equal(0, music.Position);

        music.Loop = false;
        // The second Play was at 2.25, so this is 1.25 s into a 1 s track that no longer loops.
        now = 3.5;
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void PlayWithoutAClipDoesNothing()
    {
        var mixer = NewMixer();
        mixer.Music.Play();
        Assert.False(mixer.Music.IsPlaying);
        Assert.Empty(mixer.Played);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void VolumesAndOneShotScalesAreClampedToZeroOne(float asked, float kept)
    {
        var mixer = NewMixer();
        mixer.Music.Volume = asked;
        mixer.Effects.Volume = asked;
        mixer.Effects.PlayOneShot(Tone("fx"), asked);
        Assert.Equal(kept, mixer.Music.Volume);
        Assert.Equal(kept, mixer.Effects.Volume);
        // The record holds the one-shot's own scale, not its product with the channel volume: for
        // 0.5 asked of both it is 0.5, not 0.25.
        Assert.Equal(kept, mixer.Played.Single().Volume);
    }

    [Fact]
    public void OneShotsOverlapAndEachEndsAfterItsLength()
    {
        var mixer = NewMixer();
        var shortClip = Tone("short", 4410); // 0.1 s
        var longClip = Tone("long", 22050); // 0.5 s
        mixer.Effects.PlayOneShot(shortClip, 0.6f);
        mixer.Effects.PlayOneShot(shortClip, 0.6f);
        mixer.Effects.PlayOneShot(longClip, 0.3f);
        Assert.Equal(3, mixer.Effects.PlayingCount);
        // Both short clips ended at 0.1 s and the long one runs to 0.5 s, so one is left here and
        // none at 0.6 s.
        now = 0.2;
        Assert.Equal(1, mixer.Effects.PlayingCount);
        now = 0.6;
        Assert.Equal(0, mixer.Effects.PlayingCount);
    }

    [Fact]
    public void MuteSilencesTheGainButKeepsTheVolume()
    {
        var output = new FakeOutput();
        var mixer = NewMixer();
        mixer.Output = output;
        mixer.Music.Volume = 0.4f;
        mixer.Music.Mute = true;
        mixer.Effects.Mute = true;
        Assert.Equal(0.4f, mixer.Music.Volume);
        Assert.Equal(0f, mixer.Music.Gain);
        // The first two calls come from attaching the output, which sends it both current gains.
        // After that each change of volume or mute sends the resulting gain, so a muted channel
        // sends 0 while its Volume stays as set.
        Assert.Equal(new[] { "effects 1", "music 1", "music 0.4", "music 0", "effects 0" }, output.Calls);
    }

    [Fact]
    public void AnAttachedOutputHearsEverythingAndNothingIsRecorded()
    {
        var output = new FakeOutput();
        var mixer = NewMixer();
        var clip = Tone("song");
        mixer.Music.Clip = clip;
        mixer.Music.Volume = 0.3f;
        mixer.Music.Play();
        Assert.Single(mixer.Played);

        // attaching while music plays hands the output the track from its beginning
        mixer.Output = output;
        // Both gains arrive before the track starts, so the output does not begin it at a wrong
        // loudness.
        Assert.Equal(new[] { "effects 1", "music 0.3", "start song loop" }, output.Calls);

        mixer.Effects.PlayOneShot(Tone("hit"), 0.8f);
        mixer.Music.Stop();
        // The first three calls were made by attaching. What follows goes to the output only, so
        // the record keeps its single entry from before.
        Assert.Equal(new[] { "shot hit 0.8", "stop" }, output.Calls.Skip(3));
        Assert.Single(mixer.Played);
    }

    [Fact]
    public void TheRecordDropsItsOldestHalfAtTheLimit()
    {
        var mixer = NewMixer();
        mixer.RecordLimit = 10;
        var clip = Tone("x");
        for (var i = 0; i < 25; i++)
        {
            now = i;
            mixer.Effects.PlayOneShot(clip);
        }
        // Dropping half of 10 leaves at least 5 entries, and the limit caps them at 10; the exact
        // count depends on when the trimming happens, so the test allows the whole range.
        Assert.InRange(mixer.Played.Count, 5, 10);
        Assert.Equal(24, mixer.Played[^1].Time);
        // Strictly rising times show that trimming neither reorders nor repeats the entries that
        // stay.
        Assert.True(mixer.Played.Zip(mixer.Played.Skip(1)).All(p => p.First.Time < p.Second.Time));
    }

    [Fact]
    public void OfRegistersOneMixerPerPlatform()
    {
        using var platform = new Platform(new ManualClock(), new Storage.PreferenceStore());
        var mixer = AudioMixer.Of(platform);
        // The first call registers the mixer as a platform service; later calls must find that
        // one, or callers would play into separate mixers.
        Assert.Same(mixer, AudioMixer.Of(platform));
        Assert.Same(mixer, platform.Service<AudioMixer>());
    }

    /// <summary>
    /// Writes each call down as a short text, so a test can compare order and arguments in one
    /// assertion. Numbers are formatted with the invariant culture, or 0.4 would read "0,4" on some
    /// machines and fail.
    /// </summary>
    private sealed class FakeOutput : IAudioOutput
    {
        public List<string> Calls { get; } = new();

        public void StartMusic(AudioClip clip, bool loop) => Calls.Add($"start {clip.Name}{(loop ? " loop" : "")}");

        public void StopMusic() => Calls.Add("stop");

        public void SetMusicGain(float gain) => Calls.Add(FormattableString.Invariant($"music {gain}"));

        public void StartOneShot(AudioClip clip, float scale) => Calls.Add(FormattableString.Invariant($"shot {clip.Name} {scale}"));

        public void SetEffectsGain(float gain) => Calls.Add(FormattableString.Invariant($"effects {gain}"));

        public void StopOneShots() => Calls.Add("stop shots");
    }
}

public sealed class AudioClipTests
{
    [Fact]
    public void ClipsKnowTheirShapeAndReadSamplesAsFloats()
    {
        // Four interleaved samples over two channels make two frames. A 16-bit sample is divided
        // by 32768, so 16384 reads as 0.5; Sample takes the frame first, then the channel.
        var stereo = AudioClip.FromPcm16("s", new short[] { 16384, -16384, 0, 32767 }, 2);
        Assert.Equal(2, stereo.Frames);
        Assert.Equal(2 / 44100.0, stereo.Length, 9);
        Assert.Equal(0.5f, stereo.Sample(0, 0));
        Assert.Equal(-0.5f, stereo.Sample(0, 1));
        var mono = AudioClip.FromFloat("m", new[] { 0.25f, -1f }, 1);
        Assert.Equal(-1f, mono.Sample(1, 1)); // both channels read the one sample
    }

    [Fact]
    public async Task ADeferredClipIsMadeOnceOnFirstUse()
    {
        var calls = 0;
        var clip = AudioClip.Deferred("d", 1, 3, () =>
        {
            calls++;
            return new short[] { 1, 2, 3 };
        });
        // The frame count was declared up front, so asking for it does not need the samples.
        Assert.False(clip.IsLoaded);
        Assert.Equal(3, clip.Frames);
        // Two ways of loading follow each other; the second must find the samples already there,
        // which the count of 1 confirms.
        await clip.LoadInBackground();
        clip.Load();
        Assert.True(clip.IsLoaded);
        Assert.Equal(3, clip.Pcm16Samples.Length);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AClipDeferredWithoutALengthLearnsItFromItsSamplesAndIsNotMadeByPlayingIt()
    {
        var calls = 0;
        var clip = AudioClip.Deferred("lazy", 1, () =>
        {
            Interlocked.Increment(ref calls);
            return new float[4410]; // 0.1 s
        });
        var now = 0.0;
        var mixer = new AudioMixer(() => now);
        // without an output nothing needs the samples: playing records the one-shot and makes nothing
        mixer.Effects.PlayOneShot(clip);
        mixer.Effects.PlayOneShot(clip);
        Assert.False(clip.IsLoaded);
        Assert.Equal(0, calls);
        // asking what still sounds needs the length, which makes the samples, once
        Assert.Equal(2, mixer.Effects.PlayingCount);
        // Both one-shots share the clip, so its samples are made a single time and the length is
        // then known.
        Assert.Equal((4410, 1), (clip.Frames, calls));
        now = 0.2;
        Assert.Equal(0, mixer.Effects.PlayingCount);
    }

    [Fact]
    public void ADeferredClipThatMakesTheWrongLengthIsRefused()
    {
        // Two channels of 4 frames need 8 samples and the function returns 7. The mismatch can
        // only show once the samples are made, so Load throws, not the creation of the clip.
        var clip = AudioClip.Deferred("bad", 2, 4, () => new float[7]);
        Assert.Throws<InvalidOperationException>(() => clip.Load());
    }

    /// <summary>
    /// Six samples divide evenly by 3, so that case is refused for its channel count and not for an
    /// incomplete frame.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void OnlyMonoAndStereoExist(int channels)
        => Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromFloat("x", new float[6], channels));
}

/// <summary>
/// Renders through the real mixing code into plain buffers. Mono clips sound on both channels, so
/// many checks read only the left samples.
/// </summary>
public sealed class PcmMixerTests
{
    private static AudioClip Constant(string name, float value, int frames) =>
        AudioClip.FromFloat(name, Enumerable.Repeat(value, frames).ToArray(), 1);

    /// <summary>
    /// Each call carries on where the last one ended, so rendering and dropping the result is how a
    /// test moves time forward.
    /// </summary>
    private static float[] Render(PcmMixer mixer, int frames)
    {
        var buf = new float[frames * 2];
        mixer.Render(buf);
        return buf;
    }

    /// <summary>Renders the one-shots started before the call: the limiters' look-ahead first, then <paramref name="frames"/>.</summary>
    private static float[] RenderStarted(PcmMixer mixer, int frames)
    {
        // This part still holds what was in the delay before the new one-shots, so it is thrown
        // away.
        Render(mixer, mixer.EffectsLatencyFrames);
        return Render(mixer, frames);
    }

    [Fact]
    public void OneShotsSoundAtTheirScaleOfTheEffectsGainAndAddUp()
    {
        var mixer = new PcmMixer();
        mixer.SetEffectsGain(0.5f);
        Render(mixer, 2000); // let the gain glide there
        var clip = Constant("c", 0.5f, 10000);
        mixer.StartOneShot(clip, 0.5f);
        var one = RenderStarted(mixer, 100);
        // Sample 0.5 times scale 0.5 times effects gain 0.5 is 0.125.
        Assert.All(one, s => Assert.Equal(0.125f, s, 5));
        mixer.StartOneShot(clip, 1f);
        var two = RenderStarted(mixer, 100);
        // The first shot is long enough to be still sounding; the second adds 0.5 * 1 * 0.5 =
        // 0.25, for 0.375 together.
        Assert.All(two, s => Assert.Equal(0.125f + 0.25f, s, 5));
        Assert.Equal(2, mixer.ActiveVoices);
    }

    [Fact]
    public void AOneShotEndsWithItsClip()
    {
        var mixer = new PcmMixer();
        mixer.StartOneShot(Constant("c", 0.5f, 300), 1f);
        var buf = Render(mixer, 1000);
        // Clip frame f comes out at frame f + lag, so the 300 frames sound from lag to 299 + lag,
        // with silence on either side.
        var lag = mixer.EffectsLatencyFrames;
        Assert.Equal(0f, buf[2 * (lag - 1)]);
        Assert.Equal(0.5f, buf[2 * lag]);
        Assert.Equal(0.5f, buf[2 * (299 + lag)]);
        Assert.Equal(0f, buf[2 * (300 + lag)]);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void MusicLoopsSampleExactly()
    {
        const int n = 1000;
        // Neighbouring frames differ by 0.001, far more than the comparison allows, so a loop that
        // drops or repeats even one frame fails.
        var ramp = Enumerable.Range(0, n).Select(i => (i - n / 2) / (float)n).ToArray();
        var mixer = new PcmMixer();
        mixer.StartMusic(AudioClip.FromFloat("ramp", ramp, 1), loop: true);
        var lag = mixer.LatencyFrames;
        var buf = Render(mixer, 3 * n + 17 + lag);
        // after the short fade-in every frame is the clip's frame, wrapped
        for (var f = 500; f < 3 * n + 17; f++)
        {
            Assert.Equal(ramp[f % n], buf[2 * (f + lag)], 6);
        }
    }

    [Fact]
    public void StoppingOrReplacingMusicFadesInsteadOfJumping()
    {
        var mixer = new PcmMixer();
        mixer.StartMusic(Constant("loud", 0.9f, 44100), loop: true);
        // Takes the first track past its fade-in, so that the swap starts from full level.
        Render(mixer, 4000);
        mixer.StartMusic(Constant("other", -0.9f, 44100), loop: true);
        var swap = Render(mixer, 4000);
        mixer.StopMusic();
        var stop = Render(mixer, 4000);
        foreach (var buf in new[] { swap, stop })
        {
            // An abrupt swap from 0.9 to -0.9 would be a step of 1.8, heard as a click. Steps are
            // taken between left samples two apart, as the neighbour in the buffer belongs to the
            // other channel.
            var maxStep = 0f;
            for (var i = 2; i < buf.Length; i += 2)
            {
                maxStep = Math.Max(maxStep, Math.Abs(buf[i] - buf[i - 2]));
            }
            Assert.True(maxStep < 0.01f, $"step {maxStep}");
        }
        Assert.Equal(0f, stop[^2]);
        Assert.False(mixer.HasMusic);
    }

    [Fact]
    public async Task MusicWaitsSilentlyForADeferredClip()
    {
        var gate = new ManualResetEventSlim();
        var clip = AudioClip.Deferred("slow", 1, 100, () =>
        {
            // Holds back whoever makes the samples. Render has to return silence meanwhile; if it
            // made or awaited them itself, the test would hang here, because the gate opens only
            // after that call.
            gate.Wait();
            return Enumerable.Repeat(0.5f, 100).ToArray();
        });
        var mixer = new PcmMixer();
        mixer.StartMusic(clip, loop: true);
        Assert.All(Render(mixer, 50), s => Assert.Equal(0f, s));
        gate.Set();
        await clip.LoadInBackground();
        var after = Render(mixer, 1000);
        // A late frame is read because the music still fades in once its samples arrive.
        Assert.Equal(0.5f, after[2 * 999], 5);
    }

    [Fact]
    public void WithEveryVoiceBusyTheOldestGivesWay()
    {
        var mixer = new PcmMixer(maxVoices: 2);
        var clip = Constant("c", 0.1f, 10000);
        for (var i = 0; i < 5; i++)
        {
            mixer.StartOneShot(clip, 1f);
        }
        // Five shots were started with room for two, so three gave way; the two left add up to
        // 0.2.
        Assert.Equal(2, mixer.ActiveVoices);
        Assert.All(RenderStarted(mixer, 10), s => Assert.Equal(0.2f, s, 5));
    }

    // a loud decaying tone at the highest peak an effect has (-1 dBFS), as an effect is
    private static readonly float[] Tone = Enumerable.Range(0, 8000)
        .Select(i => PcmMixer.EffectsCeiling * MathF.Exp(-i / 2000f) * MathF.Sin(2 * MathF.PI * 220 * i / 44100f)).ToArray();

    [Fact]
    public void APileUpIsTurnedDownBelowFullScaleWhileOneOfItsSoundsAlonePassesUnchanged()
    {
        var clip = AudioClip.FromFloat("tone", Tone, 1);

        var alone = new PcmMixer();
        alone.StartOneShot(clip, 1f);
        var one = Render(alone, 9000 + alone.EffectsLatencyFrames);
        for (var i = 0; i < Tone.Length; i++)
        {
            // Compared without a tolerance: at gain 1 the limiters may only delay a sound, not
            // alter it in the last bit.
            Assert.Equal(Tone[i], one[2 * (i + alone.EffectsLatencyFrames)]);
        }
        Assert.Equal((1f, 1f), (alone.EffectsLimiter.LowestGain, alone.Limiter.LowestGain));

        var pile = new PcmMixer();
        for (var k = 0; k < 3; k++)
        {
            pile.StartOneShot(clip, 1f);
        }
        var three = Render(pile, 9000 + pile.EffectsLatencyFrames);
        // Three equal tones add up in phase. Their first peak is near frame 50, where the decay
        // leaves about 0.975 of the ceiling, so the sum is about 2.93 times the ceiling and needs
        // a gain of about 0.342.
        Assert.True(three.Max(Math.Abs) <= PcmMixer.EffectsCeiling + 1e-6f);
        Assert.InRange(pile.EffectsLimiter.LowestGain, 0.33f, 0.35f); // about a third: the effects' bus at its own ceiling
        Assert.Equal(1f, pile.Limiter.LowestGain);
    }

    [Fact]
    public void APileUpOfEffectsLeavesTheMusicAsItWas()
    {
        // quiet music under the pile-up: with the effects at their ceiling the sum stays below the last limiter's
        var music = Enumerable.Range(0, 44100).Select(i => 0.05f * MathF.Sin(2 * MathF.PI * 110 * i / 44100f)).ToArray();
        var mixer = new PcmMixer();
        mixer.StartMusic(AudioClip.FromFloat("music", music, 1), loop: true);
        Render(mixer, 4000); // past its fade-in
        var shot = AudioClip.FromFloat("tone", Tone, 1);
        for (var k = 0; k < 10; k++)
        {
            mixer.StartOneShot(shot, 1f);
        }
        // One gain for each rendered frame, half as many as the samples. A value below 1 would
        // mean the music was turned down along with the effects.
        var gains = new float[9000];
        var buf = new float[2 * gains.Length];
        mixer.Render(buf, gains);
        Assert.True(mixer.EffectsLimiter.LowestGain < 0.2f, $"effects at {mixer.EffectsLimiter.LowestGain}");
        Assert.All(gains, g => Assert.Equal(1f, g));
        Assert.True(buf.Max(Math.Abs) <= mixer.Limiter.Ceiling);
    }
}

/// <summary>
/// The limiter works in place on interleaved stereo and carries its delay and gain from one call to
/// the next, so these tests compare against an untouched copy of the input.
/// </summary>
public sealed class PeakLimiterTests
{
    private const int Rate = 44100;

    /// <summary>
    /// Evenly spread between -amplitude and amplitude for both channels; the fixed seed makes each
    /// run the same.
    /// </summary>
    private static float[] Noise(int frames, float amplitude, int seed)
    {
        var random = new Random(seed);
        return Enumerable.Range(0, 2 * frames).Select(_ => amplitude * (2 * random.NextSingle() - 1)).ToArray();
    }

    /// <summary>Runs the limiter over <paramref name="input"/> in blocks of the given sizes, round and round.</summary>
    private static float[] Run(PeakLimiter limiter, float[] input, int[] blocks)
    {
        var output = (float[])input.Clone();
        var at = 0;
        for (var b = 0; at < output.Length; b++)
        {
            // Block sizes count frames, so each is doubled to samples, and the last block is cut
            // to what remains. Sizes 7, 300, 1, 64 take 14, 600, 2 and 128 samples, then 14 again.
            var n = Math.Min(2 * blocks[b % blocks.Length], output.Length - at);
            limiter.Process(output.AsSpan(at, n));
            at += n;
        }
        return output;
    }

    [Theory]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 512 })]
    [InlineData(new[] { 7, 300, 1, 64 })]
    public void ASignalUnderTheCeilingComesOutSampleForSampleOnlyLater(int[] blocks)
    {
        var limiter = new PeakLimiter(Rate);
        // The noise reaches up to the ceiling but not over it, so no gain change is due, whatever
        // the block sizes.
        var input = Noise(20000, limiter.Ceiling, 1);
        var output = Run(limiter, input, blocks);
        var lag = 2 * limiter.LatencyFrames;
        Assert.All(output.Take(lag), s => Assert.Equal(0f, s));
        for (var i = lag; i < output.Length; i++)
        {
            Assert.Equal(input[i - lag], output[i]);
        }
        Assert.Equal(1f, limiter.LowestGain);
    }

    [Fact]
    public void PeaksFarOverTheCeilingLeaveAtItAndTheGainGlidesDownAndBackToExactlyOne()
    {
        var limiter = new PeakLimiter(Rate);
        // quiet noise, a burst at four times full scale, one lone spike, then quiet again for a second
        var input = Noise(70000, 0.3f, 2);
        var burst = Noise(3000, 4f, 3);
        Array.Copy(burst, 0, input, 2 * 10000, burst.Length);
        // The right sample of frame 20000 alone, so a peak in one channel for one frame must be
        // caught too.
        input[2 * 20000 + 1] = 3f;
        var gains = new float[input.Length / 2];
        var output = (float[])input.Clone();
        // One frame at a time, because Gain can only be read between calls.
        for (var f = 0; f < gains.Length; f++)
        {
            limiter.Process(output.AsSpan(2 * f, 2));
            gains[f] = limiter.Gain;
        }
        Assert.True(output.Max(Math.Abs) <= limiter.Ceiling + 1e-6f, $"peak {output.Max(Math.Abs)}");
        // Bringing peaks of nearly 4 down to a ceiling a little under 1 takes a gain just under a
        // quarter.
        Assert.InRange(limiter.LowestGain, 0.2f, 0.25f);

        // coming down takes the look-ahead, no jump in between: at most 1/latency of the way a frame
        var largestFall = gains.Zip(gains.Skip(1), (a, b) => a - b).Max();
        Assert.True(largestFall <= 1f / limiter.LatencyFrames, $"fall {largestFall}");

        // a second after the spike the gain is 1 again and the quiet noise passes unchanged
        var lag = limiter.LatencyFrames;
        // Starts 40000 frames, about 0.91 s, after the spike went in. The gain must have reached
        // exactly 1 and not merely come close, or the samples would not match bit for bit.
        for (var f = 60000; f < 70000; f++)
        {
            Assert.Equal(1f, gains[f]);
            Assert.Equal(input[2 * (f - lag)], output[2 * f]);
        }
    }

    [Fact]
    public void BothChannelsGetTheSameGain()
    {
        var limiter = new PeakLimiter(Rate);
        var input = new float[2 * 2000];
        for (var f = 0; f < 2000; f++)
        {
            input[2 * f] = f is > 500 and < 900 ? 2f : 0.5f; // only the left is loud
            input[2 * f + 1] = 0.5f;
        }
        var output = Run(limiter, input, new[] { 128 });
        // Earlier output is only the delay's silence. The input is nowhere zero, so output divided
        // by the delayed input gives each channel's gain.
        for (var f = limiter.LatencyFrames; f < 2000; f++)
        {
            var gainLeft = output[2 * f] / input[2 * (f - limiter.LatencyFrames)];
            var gainRight = output[2 * f + 1] / input[2 * (f - limiter.LatencyFrames) + 1];
            Assert.Equal(gainLeft, gainRight, 5);
        }
        Assert.True(output.Where((_, i) => i % 2 == 1).Min() < 0.3f, "the right channel was turned down with the left");
    }
}
