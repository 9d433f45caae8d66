using Vexaldin.Engine.Audio;
using Vexaldin.Game.Content;

namespace Vexaldin.Game.Tests;

/// <summary>Every sound of the game rendered and measured once: the effects, the loops through the mixer, the pile-ups.</summary>
public sealed class SoundCheckFixture
{
    internal IReadOnlyDictionary<string, EffectFigures> Effects { get; } =
        SoundCheck.Effects(SoundBank.Shared).ToDictionary(e => e.Name);

    internal IReadOnlyDictionary<string, LoopFigures> Loops { get; } =
        SoundBank.Shared.Music.AsParallel().Select(m => SoundCheck.PlayLoop(m).Figures).ToDictionary(l => l.Name);

    internal IReadOnlyDictionary<string, PileUpFigures> PileUps { get; } =
        SoundCheck.PileUps(SoundBank.Shared).Select(p => SoundCheck.Play(p).Figures).ToDictionary(p => p.Name);
}

/// <summary>
/// The sound check: no sound of the game clips, every effect ends at silence and sits at one loudness, every loop
/// joins at its seam. `--sound-sheet DIR` writes the same sounds as WAV files with their spectrograms.
/// </summary>
public sealed class SoundCheckTests : IClassFixture<SoundCheckFixture>
{
    private readonly SoundCheckFixture check;

    public SoundCheckTests(SoundCheckFixture check) => this.check = check;

    public static TheoryData<string> PileUpNames()
    {
        var data = new TheoryData<string>();
        foreach (var p in SoundCheck.PileUps(SoundBank.Shared))
        {
            data.Add(p.Name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SynthesisTests.EffectNames), MemberType = typeof(SynthesisTests))]
    public void EveryEffectPassesTheLimiterUntouchedAndDiesAwayToSilence(string name)
    {
        var e = check.Effects[name];
        Assert.True(e.PeakDb <= SoundCheck.MaxEffectPeakDb, $"{name} peaks at {e.PeakDb:0.0} dBFS");
        Assert.Equal(0f, e.FirstSample);
        Assert.Equal(0f, e.LastSample);
        Assert.True(e.TailDb <= SoundCheck.MaxTailDb, $"{name} still sounds at {e.TailDb:0.0} dBFS when it ends");
        Assert.True(e.SteepestFallDb <= SoundCheck.MaxFallDb, $"{name} falls {e.SteepestFallDb:0.0} dB within 5 ms: something in it is cut");
    }

    [Fact]
    public void TheEffectsAreEquallyLoudAsTheGamePlaysThemAndTheThreeHitsMatch()
    {
        var heard = check.Effects.Values.OrderBy(e => e.HeardLufs).ToArray();
        var spread = heard[^1].HeardLufs - heard[0].HeardLufs;
        Assert.True(spread <= SoundCheck.LoudnessSpread,
            $"{heard[0].Name} at {heard[0].HeardLufs:0.0} LUFS, {heard[^1].Name} at {heard[^1].HeardLufs:0.0}");

        var hits = SoundBank.Shared.EnemyHits.Select(c => check.Effects[c.Name].HeardLufs).ToArray();
        Assert.InRange(hits.Max() - hits.Min(), 0, 0.5);
        // the hit that plays 0.2 quieter is the louder one in the file
        Assert.True(check.Effects[SoundBank.Shared.EnemyHits[1].Name].LoudestLufs > hits.Max() + 2);
    }

    [Theory]
    [MemberData(nameof(SynthesisTests.MusicNames), MemberType = typeof(SynthesisTests))]
    public void EveryLoopPlayedTwiceOverItsSeamJoinsWithoutAStepAndDoesNotClip(string name)
    {
        var l = check.Loops[name];
        Assert.True(l.SeamStep <= l.NearSeamStep, $"{name}: step {l.SeamStep} at the seam, {l.NearSeamStep} around it");
        Assert.True(l.PeakDb < 0, $"{name} peaks at {l.PeakDb:0.0} dBFS");
    }

    [Theory]
    [MemberData(nameof(PileUpNames))]
    public void NoPileUpOfTheBattleClipsNorMovesTheMusicByMoreThanADecibel(string name)
    {
        var p = check.PileUps[name];
        Assert.Equal(0, p.Clipped);
        Assert.True(p.PeakDb <= Loudness.Db(new PeakLimiter(SoundCheck.Rate).Ceiling) + 1e-4, $"{name} peaks at {p.PeakDb:0.00} dBFS");
        // the effects are turned down on their own bus, so the music keeps its level through the pile-up
        Assert.True(p.MusicDropDb <= 1, $"{name}: the music {p.MusicDropDb:0.00} dB down in its worst 100 ms");
    }

    [Fact]
    public void TheWorstPileUpsWouldClipWithoutTheLimiter()
    {
        // so that the check above is about the limiters, not about quiet sounds: the effects' limiter works hard
        Assert.True(check.PileUps["critical, three throws and a hit"].SumPeakDb > 3);
        Assert.True(check.PileUps["four seconds of automatic attack"].SumPeakDb > 3);
        Assert.True(check.PileUps["four seconds of automatic attack"].EffectsReductionDb > 6);
    }

    [Fact]
    public void TheSoundSheetWritesEverySoundAsWavWithTheSpectrogramsAndTheFigures()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vexaldin-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (files, figures) = SoundSheet.Write(dir);
            var wavs = files.Where(f => f.EndsWith(".wav", StringComparison.Ordinal)).ToArray();
            Assert.Equal(SoundBank.EffectRecipes.Count + 2 * 3 + 3, wavs.Length);
            foreach (var png in new[] { "effects.png", "music.png", "pileups.png" })
            {
                using var bmp = SkiaSharp.SKBitmap.Decode(Path.Combine(dir, png));
                Assert.True(bmp.Width >= 1000 && bmp.Height >= 500, png);
            }
            Assert.Contains("Sfx/EnemyHit2", figures);
            Assert.Contains("four seconds of automatic attack", figures);

            // a WAV holds the clip's samples as 16-bit PCM
            var click = SoundBank.Shared.ButtonClick;
            var bytes = File.ReadAllBytes(Path.Combine(dir, "wav", "Sfx_ButtonClick.wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
            Assert.Equal(SoundCheck.Rate, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(2 * click.Frames, BitConverter.ToInt32(bytes, 40));
            for (var f = 0; f < click.Frames; f++)
            {
                Assert.InRange(BitConverter.ToInt16(bytes, 44 + 2 * f) - click.Sample(f, 0) * 32767f, -0.51f, 0.51f);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheMusicDropIsThatOfTheWorstTenthOfASecond()
    {
        var rate = SoundCheck.Rate;
        var music = Enumerable.Range(0, 2 * rate).Select(i => 0.3f * MathF.Sin(2 * MathF.PI * 220 * (i / 2) / rate)).ToArray();
        var gains = Enumerable.Repeat(1f, rate).ToArray();
        Assert.Equal(0, SoundCheck.WorstDrop(music, gains, rate / 10));
        // halved for a tenth of a second that lines up with a window: 6 dB there, wherever else it is untouched
        gains.AsSpan(rate / 2, rate / 10).Fill(0.5f);
        Assert.Equal(6.02, SoundCheck.WorstDrop(music, gains, rate / 10), 0.01);
    }

    [Fact]
    public void TheFallDetectorTellsACutToneFromOneThatDiesAway()
    {
        var rate = SoundCheck.Rate;
        var dying = Enumerable.Range(0, rate / 2).Select(i => 0.5f * MathF.Exp(-i / (0.05f * rate)) * MathF.Sin(2 * MathF.PI * 60 * i / rate)).ToArray();
        var cut = dying.Select((v, i) => i < rate / 20 ? v : 0f).ToArray(); // stopped at -9 dB after 50 ms
        Assert.InRange(SoundCheck.SteepestFall(dying), 0, 2);
        Assert.True(SoundCheck.SteepestFall(cut) > SoundCheck.MaxFallDb);
    }
}

public sealed class LoudnessTests
{
    private const int Rate = 44100;

    private static float[] Sine(double hz, double amplitude, double seconds = 1)
        => Enumerable.Range(0, (int)(seconds * Rate)).Select(i => (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / Rate))).ToArray();

    [Theory]
    // a full-scale 997 Hz sine reads -3.01 LUFS; the K filter lifts the highs by up to 4 dB and cuts the lows
    // (the other figures as ffmpeg's ebur128 filter reads the same tones)
    [InlineData(997, 1.0, -3.01)]
    [InlineData(997, 0.1, -23.01)]
    [InlineData(1000, 0.5, -9.0)]
    [InlineData(100, 0.5, -10.9)]
    [InlineData(30, 0.5, -18.0)]
    [InlineData(10000, 0.5, -5.7)]
    public void TonesReadTheLoudnessOfTheStandard(double hz, double amplitude, double lufs)
        => Assert.Equal(lufs, Loudness.Loudest(Sine(hz, amplitude), Rate, 0.4), tolerance: 0.1);

    [Fact]
    public void AShortSoundCountsTheSilenceAfterItInItsLoudestWindow()
    {
        var full = Loudness.Loudest(Sine(997, 0.5, 0.1), Rate);
        var half = Loudness.Loudest(Sine(997, 0.5, 0.05), Rate);
        Assert.Equal(full - 3.01, half, tolerance: 0.05);
        Assert.Equal(Loudness.Floor, Loudness.Loudest(new float[1000], Rate));
    }
}
