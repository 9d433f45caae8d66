/*
 * Tests the generated sound: the bank's effects and music loops, the SynthBuffer they can be drawn
 * into, and the Score notation for notes, chords and melodies. The music tests share one
 * MusicFixture, so the loops are read from the bank once and then only inspected. Effects are made
 * afresh from their recipes, by name. The buffer tests compare rendered samples directly and need
 * neither bank nor scene.
 */
using System.Reflection;
using Vexaldin.Engine.Audio;
using Vexaldin.Game.Content;
using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Tests;

/// <summary>The three music loops of the shared bank, made once for every test that needs them.</summary>
public sealed class MusicFixture
{
    public Dictionary<string, short[]> Loops { get; } =
        SoundBank.Shared.Music.ToDictionary(m => m.Name, m => m.Pcm16Samples.ToArray());
}

public sealed class SynthesisTests : IClassFixture<MusicFixture>
{
    private readonly MusicFixture music;

    public SynthesisTests(MusicFixture music) => this.music = music;

    /// <summary>
    /// Takes the names from the recipes themselves, so an effect added there is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> EffectNames()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in SoundBank.EffectRecipes)
        {
            data.Add(name);
        }
        return data;
    }

    public static TheoryData<string> MusicNames() => new() { "Music/Home", "Music/Battle", "Music/Boss" };

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void EveryEffectIsTheSameEachTimeShortAudibleAndStartsAndEndsInSilence(string name)
    {
        // Single throws when a name is missing or used twice, so this line also demands unique
        // effect names.
        var make = SoundBank.EffectRecipes.Single(r => r.Name == name).Make;
        var a = make();
        var b = make();
        Assert.Equal(a, b);
        Assert.InRange(a.Length / (double)AudioClip.DefaultSampleRate, 0.03, 2.5);
        var peak = a.Max(Math.Abs);
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(Math.Abs(a[0]) < 0.01f && Math.Abs(a[^1]) < 0.01f, "an effect that starts or ends off zero clicks");
        // Needed beside the peak check, because Max passes over NaN samples when other numbers are
        // present.
        Assert.All(a, s => Assert.True(float.IsFinite(s)));
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void EveryLoopIsLongStereoAndAsLongAsItsClipSays(string name)
    {
        var pcm = music.Loops[name];
        var clip = SoundBank.Shared[name];
        Assert.Equal(2, clip.Channels);
        // The samples are interleaved left and right, so a stereo clip has two values per frame.
        Assert.Equal(clip.Frames * 2, pcm.Length);
        Assert.True(clip.Length >= 30, $"{name} is {clip.Length:0.0} s");
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void EveryLoopJoinsItsEndToItsStartWithoutAClick(string name)
    {
        var pcm = music.Loops[name];
        var frames = pcm.Length / 2;
        for (var ch = 0; ch < 2; ch++)
        {
            // Reads frame f of one channel from the interleaved samples: frame 5 of channel 1 is
            // index 11.
            int At(int f) => pcm[2 * f + ch];
            var largestInside = 0;
            for (var f = 1; f < frames; f++)
            {
                largestInside = Math.Max(largestInside, Math.Abs(At(f) - At(f - 1)));
            }
            // When the loop repeats, the last frame is followed by frame 0, so this difference is
            // the step heard at the join.
            var seam = Math.Abs(At(0) - At(frames - 1));
            Assert.True(seam <= largestInside, $"{name} channel {ch}: seam step {seam}, largest inside {largestInside}");

            // and near the seam the signal moves as it does on either side of it (no step out of the local scale)
            var local = 0;
            // Looks at 440 steps on either side of the join, about 10 ms each at 44,100 frames a
            // second. A loud passage elsewhere could hide a click from the first check, but not
            // from this one.
            for (var f = 1; f < 441; f++)
            {
                local = Math.Max(local, Math.Abs(At(f) - At(f - 1)));
                local = Math.Max(local, Math.Abs(At(frames - f) - At(frames - f - 1)));
            }
            // The floor of 64 keeps a very quiet join from failing over a tiny step: with local
            // steps up to 10, a seam of 50 still passes.
            Assert.True(seam <= Math.Max(local, 64), $"{name} channel {ch}: seam step {seam}, local steps up to {local}");
        }
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void EveryLoopIsFullButNotClippedAndHasNoOffset(string name)
    {
        var pcm = music.Loops[name];
        // Widened to int first, because Math.Abs on the short -32768 throws. As an int it becomes
        // 32768, which the range below rejects as clipped.
        var peak = pcm.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 20000, 32767);
        var mean = pcm.Average(s => (double)s) / 32768;
        Assert.InRange(mean, -0.002, 0.002);
        // quiet passages are allowed, silent seconds are not
        for (var start = 0; start + 88200 <= pcm.Length; start += 88200)
        {
            var rms = Math.Sqrt(pcm.Skip(start).Take(88200).Average(s => (double)s * s)) / 32768;
            Assert.True(rms > 0.03, $"{name}: second {start / 88200} is near silent ({rms:0.000})");
        }
    }

    /// <summary>
    /// Builds the loop a second time from its recipe and compares it sample by sample with the
    /// bank's, so any unseeded randomness in the recipe would show.
    /// </summary>
    [Fact]
    public void AMusicLoopIsTheSameEachTimeItIsMade()
    {
        var again = SoundBank.MusicRecipes.Single(r => r.Name == "Music/Battle").Make();
        Assert.Equal(music.Loops["Music/Battle"], again);
    }

    [Fact]
    public void TheBankFillsEveryClipOfTheSoundSystem()
    {
        var platform = new Vexaldin.Engine.Platform(new Vexaldin.Engine.Timing.ManualClock(), new Vexaldin.Engine.Storage.PreferenceStore());
        using (platform)
        {
            var scene = new Vexaldin.Engine.Scenes.Scene("t");
            var sound = scene.Create("s").AddComponent<SoundSystem>();
            SoundBank.Shared.AssignTo(sound);
            // Walks the public fields by reflection, so a clip field added to SoundSystem is
            // covered at once. Single clips must be set and arrays must hold at least two.
            foreach (var field in typeof(SoundSystem).GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                var value = field.GetValue(sound);
                if (field.FieldType == typeof(AudioClip))
                {
                    Assert.True(value is not null, field.Name);
                }
                else if (field.FieldType == typeof(AudioClip[]))
                {
                    Assert.True(((AudioClip[])value!).Length >= 2, field.Name);
                }
            }
        }
        // Distinct drops repeated clips, so the same sound listed twice would not reach the count.
        Assert.Equal(3, SoundBank.Shared.EnemyHits.Distinct().Count());
        Assert.Equal(4, SoundBank.Shared.Throws.Distinct().Count());
    }
}

public sealed class SynthBufferTests
{
    private static readonly Patch Pad = new() { Osc1 = Wave.Saw, Attack = 0.01f, Sustain = 0.8f, Release = 0.05f, Cutoff = 2000 };

    [Fact]
    public void AWrappingBufferFoldsTailsOntoItsStartAsTheNextRoundWouldHearThem()
    {
        const int n = 20000;
        // The same note and echo go into a wrapping buffer and a straight one three times as long.
        // The note starts at frame 15,000 with a length of 12,000, so it crosses the loop's end at
        // 20,000.
        var loop = new SynthBuffer("t", n, stereo: true, wrap: true);
        var line = new SynthBuffer("t", 3 * n, stereo: true, wrap: false);
        foreach (var b in new[] { loop, line })
        {
            b.Note(Pad, 220, n - 5000, 12000, 1f, 0.3f, send: 0.5f);
            b.ApplyEcho(3000, 0.5f, 2);
        }
        // what runs past the end of the loop sounds at its start
        for (var i = 0; i < n; i++)
        {
            // Folding the straight buffer by hand gives the expected loop: frame 100 must equal
            // the sum of its frames 100, 20,100 and 40,100, within rounding.
            Assert.Equal(line.Left[i] + line.Left[i + n] + line.Left[i + 2 * n], loop.Left[i], 1e-4f);
            Assert.Equal(line.Right![i] + line.Right[i + n] + line.Right[i + 2 * n], loop.Right![i], 1e-4f);
        }
    }

    [Fact]
    public void APlainBufferCutsWhatRunsPastItsEnd()
    {
        var b = SynthBuffer.Effect("t", 0.1);
        b.Note(Pad, 440, b.Frames - 100, 5000, 1f);
        b.Note(Pad, 440, b.Frames + 100, 5000, 1f); // wholly past the end: nothing
        Assert.All(b.Left.Take(b.Frames - 100), s => Assert.Equal(0f, s));
        Assert.Contains(b.Left.Skip(b.Frames - 100), s => s != 0f);
    }

    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("C#6", 85)]
    public void NoteNamesReadAsMidiNumbers(string name, int midi) => Assert.Equal(midi, Score.Midi(name));

    /// <summary>
    /// Chord tones are taken at or above the lowest note, whichever comes first, so the root need
    /// not be at the bottom: F above 57 gives A 57, C 60 and F 65. Eb above 50 starts on its root
    /// at 51.
    /// </summary>
    [Theory]
    [InlineData("Am", 57, new[] { 57, 60, 64 })]
    [InlineData("F", 57, new[] { 57, 60, 65 })]
    [InlineData("G7", 55, new[] { 55, 59, 62, 65 })]
    [InlineData("Eb", 50, new[] { 51, 55, 58 })]
    public void ChordsAreVoicedCloseAboveTheLowestNote(string chord, int lowest, int[] notes)
        => Assert.Equal(notes, Score.CloseVoicing(chord, lowest));

    [Fact]
    public void MelodiesCountSixteenthsAndRests()
    {
        // Each tuple is start, length, MIDI number and whether "!" marked the note, counted in
        // sixteenths; a rest has the number -1. The bar line takes no time: 4 + 2 + 10 puts E5 at
        // 16, and its 16 make 32 in all.
        var m = Score.Melody("A4:4 .:2 !C5:10 | E5:16");
        Assert.Equal(new[] { (0, 4, 69, false), (4, 2, -1, false), (6, 10, 72, true), (16, 16, 76, false) }, m);
        Assert.Equal(32, Score.Length("A4:4 .:2 !C5:10 | E5:16"));
    }
}
