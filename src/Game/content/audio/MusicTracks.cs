/*
 * Renders three looping pieces of music to 16-bit samples from chord strings, tune strings and
 * instrument settings. Home, Battle and Boss take the same path: build a Song from a tempo, bar
 * count and chords, walk the bars writing bass and harmony into its buffer, add melodies and drum
 * patterns, then call Finish last for the echo and the samples. Time is counted in sixteenths, 16
 * to a bar, so bar * 16 + step is a position in the song. Chords, tunes and the bar numbers inside
 * the methods are tied together by hand, so a change of length touches them all.
 */
namespace Vexaldin.Game.Content;

/// <summary>
/// The three music loops. Each is written bar by bar into a wrapping buffer, so every release tail and echo that
/// runs past the end sounds at the start of the next round: the loop repeats with no seam.
/// </summary>
internal static class MusicTracks
{
    // ------------------------------------------------------------------ home: calm and cheerful, F major

    public const double HomeBpm = 96;
    /// <summary>
    /// Has to match the 16 chords and the 16 bars of the tune. One round lasts 16 bars * 4 beats *
    /// 60 / 96 = 40 s.
    /// </summary>
    public const int HomeBars = 16;

    /// <summary>
    /// One chord per bar. Here | closes a group of four bars, while in the tune strings it closes a
    /// single bar.
    /// </summary>
    private const string HomeChords =
        "F C Dm Bb | F C Bb C | Dm Am Bb F | Gm C F C";

    /// <summary>
    /// The lengths after the colons are sixteenths and add up to 16 in each bar: 4 + 4 + 6 + 2 in
    /// the first. Home cuts this string at the | marks, so there must be exactly one between
    /// neighbouring bars.
    /// </summary>
    private const string HomeTune =
        "A4:4 C5:4 F5:6 E5:2 | G5:4 E5:4 C5:8 | D5:4 F5:4 A5:6 G5:2 | F5:4 D5:4 Bb4:8 | " +
        "A4:2 Bb4:2 C5:4 F5:4 A5:4 | G5:6 F5:2 E5:4 C5:4 | D5:4 F5:4 Bb5:4 A5:2 G5:2 | G5:12 .:4 | " +
        "F5:6 E5:2 D5:4 A4:4 | C5:6 A4:2 E5:8 | D5:4 C5:2 Bb4:2 D5:4 F5:4 | A5:8 G5:4 F5:4 | " +
        "Bb4:4 D5:4 G5:6 F5:2 | E5:4 G5:4 C6:4 Bb5:4 | A5:6 G5:2 F5:4 C5:4 | E5:4 F5:2 G5:2 .:8";

    private static readonly Patch HomeFlute = new()
    {
        Osc1 = Wave.Triangle, Osc2 = Wave.Sine, Osc2Mix = 0.5f, Osc2Octave = 1,
        Attack = 0.035f, Decay = 0.4f, Sustain = 0.75f, Release = 0.14f,
        Cutoff = 2600, VibratoHz = 5.2f, VibratoCents = 14, VibratoDelay = 0.22f, Gain = 0.26f,
    };

    /// <summary>
    /// Sustain 0 lets a note die away with its decay however long the tune holds it. Osc1 has to be
    /// set, because the FM settings need a sine carrier and the default is a saw.
    /// </summary>
    private static readonly Patch HomeMusicBox = new()
    {
        Osc1 = Wave.Sine, FmRatio = 3.5f, FmIndex = 1.3f, FmDecay = 0.05f,
        Attack = 0.001f, Decay = 0.35f, Sustain = 0f, Release = 0.25f, Gain = 0.11f,
    };

    private static readonly Patch HomeKeys = new()
    {
        Osc1 = Wave.Sine, FmRatio = 1f, FmIndex = 1.1f, FmDecay = 0.35f,
        Attack = 0.003f, Decay = 0.6f, Sustain = 0.3f, Release = 0.25f, Gain = 0.085f,
    };

    /// <summary>
    /// The filter opens at 700 + 500 = 1200 Hz on each note and closes towards 700, which gives the
    /// pluck.
    /// </summary>
    private static readonly Patch HomeBass = new()
    {
        Osc1 = Wave.Triangle, Sub = 0.7f, Cutoff = 700, CutoffEnv = 500, FilterDecay = 0.1f,
        Attack = 0.004f, Decay = 0.3f, Sustain = 0.55f, Release = 0.07f, Gain = 0.36f,
    };

    private static readonly Patch HomeMarimba = new()
    {
        Osc1 = Wave.Sine, FmRatio = 4f, FmIndex = 1.6f, FmDecay = 0.02f,
        Attack = 0.001f, Decay = 0.16f, Sustain = 0f, Release = 0.1f, Gain = 0.12f,
    };

    /// <summary>
    /// A bar lasts 2.5 s, so the 0.5 s attack fits inside it, and the 0.7 s release carries each
    /// chord over into the next.
    /// </summary>
    private static readonly Patch HomePad = new()
    {
        Osc1 = Wave.Saw, Osc2 = Wave.Saw, DetuneCents = 9, Cutoff = 900,
        Attack = 0.5f, Decay = 1f, Sustain = 0.85f, Release = 0.7f, Gain = 0.035f,
    };

    /// <summary>
    /// Uses the same tempo and bar count as Home, so the length is known without rendering the
    /// track.
    /// </summary>
    public static int HomeFrames => Song.FramesFor(HomeBpm, HomeBars);

    /// <summary>
    /// Bars 0 to 7 carry the flute over bass, keys and pad; bars 8 to 15 add the marimba and the
    /// music box.
    /// </summary>
    public static short[] Home()
    {
        var s = new Song("Music/Home", HomeBpm, HomeBars, HomeChords);
        var b = s.Buffer;
        for (var bar = 0; bar < s.Bars; bar++)
        {
            var chord = s.ChordAt(bar);
            var (root, _) = Score.Chord(chord);
            // % keeps the sign of its left side in C#, hence the + 12 and second % 12. For a root
            // of 5: (5 - 36) % 12 = -7, then 5, so low = 41.
            var low = 36 + ((root - 36) % 12 + 12) % 12; // root between C2 and B2
            if (low > 43)
            {
                // Roots above G2 drop an octave, so low ends up in 32 to 43: A goes from 45 to 33,
                // while G stays at 43.
                low -= 12;
            }
            var o = bar * 16;
            // bouncy bass: root, fifth, root, octave, fifth
            b.Note(HomeBass, Osc.MidiToHz(low), s.At(o), s.Span(5), 1f, -0.05f);
            // Seven semitones is the fifth of a major or minor chord, the two kinds used in this
            // track; a diminished chord would clash here.
            b.Note(HomeBass, Osc.MidiToHz(low + 7), s.At(o + 6), s.Span(1.6), 0.7f, -0.05f);
            b.Note(HomeBass, Osc.MidiToHz(low), s.At(o + 8), s.Span(3.5), 0.9f, -0.05f);
            b.Note(HomeBass, Osc.MidiToHz(low + 12), s.At(o + 12), s.Span(1.6), 0.75f, -0.05f);
            b.Note(HomeBass, Osc.MidiToHz(low + 7), s.At(o + 14), s.Span(1.6), 0.7f, -0.05f);

            // off-beat keys and a soft pad under everything
            var voicing = Score.CloseVoicing(chord, 57);
            foreach (var n in voicing)
            {
                b.Note(HomeKeys, Osc.MidiToHz(n), s.At(o + 4), s.Span(3), 0.9f, -0.35f, 0.25f);
                b.Note(HomeKeys, Osc.MidiToHz(n), s.At(o + 12), s.Span(3), 0.8f, -0.35f, 0.25f);
                b.Note(HomePad, Osc.MidiToHz(n - 12), s.At(o), s.Span(15.5), 1f, 0.3f);
            }

            // the second half adds a marimba arpeggio
            if (bar >= 8)
            {
                var up = Score.CloseVoicing(chord, 69);
                // Indices into the voicing, up and back down, one per eighth note.
                int[] order = { 0, 1, 2, 3, 2, 1, 2, 3 };
                for (var step = 0; step < 8; step++)
                {
                    var k = order[step];
                    // A three-note chord has no index 3, so its lowest note an octave higher
                    // stands in and the figure still climbs four steps.
                    var n = k < up.Length ? up[k] : up[0] + 12;
                    b.Note(HomeMarimba, Osc.MidiToHz(n), s.At(o + step * 2), s.Span(1.5), step % 2 == 0 ? 1f : 0.75f, 0.45f, 0.3f);
                }
            }
        }
        s.Melody(HomeFlute, 0, HomeTune, 1f, 0.05f, 0.3f);
        // Skipping 8 of the 16 bars leaves the second half of the tune, which starts at bar 8 and
        // so doubles the flute in step, an octave up. Both eights must change together.
        s.Melody(HomeMusicBox, 8, string.Join(' ', HomeTune.Split('|').Skip(8)), 0.9f, 0.3f, 0.35f, transpose: 12);

        // light percussion: soft kick, rim on the backbeat, shaker eighths
        s.Pattern(0, s.Bars, "X.......x.x.....", (bar, st, v) => Drums.Kick(b, s.At(bar * 16 + st), 0.55f * v, 0.8f));
        s.Pattern(0, s.Bars, "....x.......x...", (bar, st, v) => Drums.Rim(b, s.At(bar * 16 + st), v));
        s.Pattern(0, s.Bars, "x.X.x.X.x.X.x.X.", (bar, st, v) => Drums.Shaker(b, s.At(bar * 16 + st), 0.8f * v));
        // The end bar is exclusive, so this fill plays in bar 7 only, leading into the fuller
        // second half.
        s.Pattern(7, 8, "............XxXx", (bar, st, v) => Drums.Rim(b, s.At(bar * 16 + st), 0.8f * v, -0.2f));
        s.Pattern(15, 16, "..........X.XxXx", (bar, st, v) => Drums.Rim(b, s.At(bar * 16 + st), 0.8f * v, -0.2f));
        // Three sixteenths at this tempo put the echo about 0.47 s behind, off the beat.
        return s.Finish(echoSixteenths: 3, feedback: 0.35f, taps: 3);
    }

    // ------------------------------------------------------------------ battle: driving, A minor

    public const double BattleBpm = 150;
    /// <summary>
    /// Sections start at bars 0, 4, 12 and 20; the loop below, the melodies, drums and crashes all
    /// use those numbers. One round lasts 38.4 s.
    /// </summary>
    public const int BattleBars = 24;

    private const string BattleChords =
        "Am F C G | Am F C G | Am F G E | Dm Am F G | Dm Am E E | Am F G E";

    private const string BattleTuneA =
        "A4:3 C5:3 E5:2 !A5:4 G5:2 E5:2 | F5:6 E5:2 C5:4 A4:4 | G4:3 C5:3 E5:2 !G5:4 F5:2 E5:2 | D5:8 B4:4 G4:4 | " +
        "A4:3 C5:3 E5:2 !A5:4 B5:2 C6:2 | A5:6 G5:2 F5:4 E5:2 F5:2 | G5:4 F5:2 E5:2 D5:4 B4:4 | E5:6 D5:2 C5:2 B4:2 G#4:4";

    private const string BattleTuneB =
        "F5:2 A5:2 !D6:6 C6:2 A5:4 | C6:2 B5:2 A5:4 E5:4 A5:4 | C6:4 A5:2 F5:2 !C6:4 D6:2 C6:2 | B5:8 G5:4 D5:4 | " +
        "F5:2 A5:2 !D6:6 E6:2 F6:4 | E6:4 C6:4 A5:4 E5:4 | G#5:4 B5:4 !E6:4 D6:2 B5:2 | E6:12 .:4";

    /// <summary>
    /// The cutoff starts at 2200 + 2200 = 4400 Hz and falls back to 2200, so each note speaks
    /// brightly and then mellows.
    /// </summary>
    private static readonly Patch BattleLead = new()
    {
        Osc1 = Wave.Pulse, PulseWidth = 0.32f, Osc2 = Wave.Saw, Osc2Mix = 0.5f, DetuneCents = 7,
        Attack = 0.006f, Decay = 0.3f, Sustain = 0.75f, Release = 0.12f,
        Cutoff = 2200, CutoffEnv = 2200, FilterDecay = 0.2f, Resonance = 0.15f,
        VibratoHz = 5.6f, VibratoCents = 18, VibratoDelay = 0.16f, Gain = 0.19f,
    };

    private static readonly Patch BattleBass = new()
    {
        Osc1 = Wave.Saw, Sub = 0.4f, Cutoff = 320, CutoffEnv = 1700, FilterDecay = 0.085f, Resonance = 0.35f,
        Attack = 0.002f, Decay = 0.14f, Sustain = 0.5f, Release = 0.045f, Gain = 0.3f,
    };

    /// <summary>
    /// Also the base for the quiet octave-down answer, which copies it with a longer decay and more
    /// sustain so that tune notes can hold.
    /// </summary>
    private static readonly Patch BattleArp = new()
    {
        Osc1 = Wave.Square, Cutoff = 1800, CutoffEnv = 3000, FilterDecay = 0.05f,
        Attack = 0.001f, Decay = 0.09f, Sustain = 0.1f, Release = 0.05f, Gain = 0.075f,
    };

    private static readonly Patch BattlePad = new()
    {
        Osc1 = Wave.Saw, Osc2 = Wave.Saw, DetuneCents = 12, Cutoff = 1300,
        Attack = 0.12f, Decay = 0.6f, Sustain = 0.85f, Release = 0.35f, Gain = 0.045f,
    };

    private static readonly Patch BattleStab = new()
    {
        Osc1 = Wave.Saw, Osc2 = Wave.Saw, DetuneCents = 16, Cutoff = 900, CutoffEnv = 3200, FilterDecay = 0.12f,
        Attack = 0.002f, Decay = 0.2f, Sustain = 0.3f, Release = 0.1f, Gain = 0.09f,
    };

    public static int BattleFrames => Song.FramesFor(BattleBpm, BattleBars);

    public static short[] Battle()
    {
        var s = new Song("Music/Battle", BattleBpm, BattleBars, BattleChords);
        var b = s.Buffer;
        for (var bar = 0; bar < s.Bars; bar++)
        {
            var chord = s.ChordAt(bar);
            var (root, _) = Score.Chord(chord);
            // Folds any root into 33 to 44, whatever octave it comes in: a root of 4 gives -29 %
            // 12 = -5, then 7, so low = 40.
            var low = 33 + ((root - 33) % 12 + 12) % 12; // A1 .. G#2
            var o = bar * 16;
            var breakdown = bar >= 20;

            // eighth-note drive with octave kicks on the off-beats
            for (var step = 0; step < 16; step += 2)
            {
                var n = step is 6 or 14 ? low + 12 : low;
                b.Note(BattleBass, Osc.MidiToHz(n), s.At(o + step), s.Span(1.7), step % 4 == 0 ? 1f : 0.8f, 0f);
            }

            var voicing = Score.CloseVoicing(chord, 57);
            if (breakdown)
            {
                // The breakdown swaps pad and arpeggio for short chord hits on these sixteenths,
                // mostly off the beat.
                foreach (var st in new[] { 0, 3, 6, 10, 12 })
                {
                    foreach (var n in voicing)
                    {
                        b.Note(BattleStab, Osc.MidiToHz(n), s.At(o + st), s.Span(1.5), st == 0 ? 1f : 0.8f, -0.15f, 0.3f);
                    }
                }
            }
            else
            {
                foreach (var n in voicing)
                {
                    b.Note(BattlePad, Osc.MidiToHz(n), s.At(o), s.Span(15.6), 1f, -0.3f);
                }
                var up = Score.CloseVoicing(chord, 64);
                // Six steps against 16 in a bar: the figure runs twice, then steps 12 to 15 play
                // 0, 1, 2, 3 before the next bar starts it afresh. The accents stay on the beat,
                // so they fall on different chord notes.
                int[] order = { 0, 1, 2, 3, 2, 1 };
                for (var step = 0; step < 16; step++)
                {
                    var k = order[step % order.Length];
                    var n = k < up.Length ? up[k] : up[0] + 12;
                    b.Note(BattleArp, Osc.MidiToHz(n), s.At(o + step), s.Span(0.8), step % 4 == 0 ? 1f : 0.7f, 0.4f, 0.3f);
                }
            }
        }
        // Eight bars of tune fill bars 4 to 11, and the next eight fill 12 to 19; the intro and
        // the breakdown have no lead.
        s.Melody(BattleLead, 4, BattleTuneA, 1f, 0.05f, 0.25f);
        s.Melody(BattleLead, 12, BattleTuneB, 1f, 0.05f, 0.25f);
        // the lead's answer an octave down in the second half, thin and to the side
        s.Melody(BattleArp with { Gain = 0.05f, Decay = 0.2f, Sustain = 0.5f }, 12, BattleTuneB, 1f, -0.5f, 0.2f, transpose: -12);

        s.Pattern(0, 4, "X.......X.......", (bar, st, v) => Drums.Kick(b, s.At(bar * 16 + st), v));
        s.Pattern(4, 20, "X.....x.X.x.....", (bar, st, v) => Drums.Kick(b, s.At(bar * 16 + st), v));
        s.Pattern(20, 24, "X..x..x...x.x...", (bar, st, v) => Drums.Kick(b, s.At(bar * 16 + st), v));
        // Stops before bar 23 so that the backbeat does not double the roll written there.
        s.Pattern(0, 23, "....X.......X...", (bar, st, v) => Drums.Snare(b, s.At(bar * 16 + st), v, 0.05f, 0.15f));
        // The roll swells with the step: the factor is 0.55 + 4 * 0.03 = 0.67 at step 4 and
        // reaches 1 at step 15.
        s.Pattern(23, 24, "....X...xxxxXXXX", (bar, st, v) => Drums.Snare(b, s.At(bar * 16 + st), v * (0.55f + st * 0.03f), 0.05f, 0.1f));
        s.Pattern(0, 12, "x.X.x.X.x.X.x.X.", (bar, st, v) => Drums.HatClosed(b, s.At(bar * 16 + st), v));
        s.Pattern(12, 20, "xxXxxxXxxxXxxxXx", (bar, st, v) => Drums.HatClosed(b, s.At(bar * 16 + st), v));
        s.Pattern(20, 24, "x.X.x.X.x.X.x.X.", (bar, st, v) => Drums.HatClosed(b, s.At(bar * 16 + st), v));
        s.Pattern(0, 24, "..............X.", (bar, st, v) =>
        {
            // Only odd bars get the open hat, on step 14, on top of the closed one.
            if (bar % 2 == 1)
            {
                Drums.HatOpen(b, s.At(bar * 16 + st), v);
            }
        });
        foreach (var bar in new[] { 0, 4, 12, 20 })
        {
            Drums.Crash(b, s.At(bar * 16), 1f);
        }
        return s.Finish(echoSixteenths: 3, feedback: 0.3f, taps: 2);
    }

    // ------------------------------------------------------------------ boss: tense, D minor with a flat second

    public const double BossBpm = 120;
    /// <summary>
    /// Must equal the chord count. The 12-bar tune enters at bar 4 and ends with bar 15, leaving
    /// the last four bars to the accompaniment.
    /// </summary>
    public const int BossBars = 20;

    private const string BossChords =
        "Dm Dm Eb Eb | Dm Bb Gm A | Dm Bb Gm A | Gm Eb A A | Dm Eb Dm A";

    /// <summary>
    /// Twelve bars of 16 sixteenths each; Boss cuts off the first eight at the | marks to double
    /// the last four.
    /// </summary>
    private const string BossTune =
        "D5:6 A4:2 D5:2 Eb5:2 D5:4 | F5:6 D5:2 Bb4:8 | G5:4 F5:2 Eb5:2 D5:4 Bb4:4 | A4:8 C#5:4 E5:4 | " +
        "D5:6 A4:2 D5:2 Eb5:2 F5:4 | G5:4 F5:2 D5:2 F5:4 Bb5:4 | A5:6 G5:2 F5:2 Eb5:2 D5:4 | C#5:8 E5:4 G5:4 | " +
        "!Bb5:6 A5:2 G5:8 | G5:4 Bb5:4 !Eb6:6 D6:2 | !C#6:8 A5:4 E5:4 | G5:4 F5:4 E5:4 C#5:4";

    private static readonly Patch BossBass = new()
    {
        Osc1 = Wave.Saw, Sub = 0.75f, Cutoff = 230, CutoffEnv = 1000, FilterDecay = 0.06f, Resonance = 0.45f,
        Attack = 0.002f, Decay = 0.1f, Sustain = 0.4f, Release = 0.04f, Gain = 0.32f,
    };

    /// <summary>
    /// The slow attack and 0.9 s release blend each chord into the next across the bar line.
    /// </summary>
    private static readonly Patch BossStrings = new()
    {
        Osc1 = Wave.Saw, Osc2 = Wave.Saw, DetuneCents = 14, Cutoff = 850,
        Attack = 0.55f, Decay = 1f, Sustain = 0.9f, Release = 0.9f,
        VibratoHz = 4.2f, VibratoCents = 6, VibratoDelay = 0.4f, Gain = 0.06f,
    };

    private static readonly Patch BossHorn = new()
    {
        Osc1 = Wave.Saw, Osc2 = Wave.Square, Osc2Mix = 0.4f, DetuneCents = 5,
        Attack = 0.03f, Decay = 0.4f, Sustain = 0.7f, Release = 0.2f,
        Cutoff = 800, CutoffEnv = 1700, FilterDecay = 0.25f, Resonance = 0.1f,
        VibratoHz = 5f, VibratoCents = 14, VibratoDelay = 0.3f, Gain = 0.2f,
    };

    private static readonly Patch BossBell = new()
    {
        Osc1 = Wave.Sine, FmRatio = 3.5f, FmIndex = 3f, FmDecay = 0.5f,
        Attack = 0.001f, Decay = 1.2f, Sustain = 0f, Release = 0.8f, Gain = 0.07f,
    };

    public static int BossFrames => Song.FramesFor(BossBpm, BossBars);

    public static short[] Boss()
    {
        var s = new Song("Music/Boss", BossBpm, BossBars, BossChords);
        var b = s.Buffer;
        for (var bar = 0; bar < s.Bars; bar++)
        {
            var chord = s.ChordAt(bar);
            var (root, _) = Score.Chord(chord);
            // The same fold as in Battle: low lies in 33 to 44, so D gives 38.
            var low = 33 + ((root - 33) % 12 + 12) % 12;
            var o = bar * 16;

            // a restless sixteenth ostinato, accented 3-3-2, that leans on the flat second at the bar's end
            const string accents = "X.xX.xX.X.xX.xX.";
            for (var step = 0; step < 16; step++)
            {
                var c = accents[step];
                // A dot is a quiet note at 0.4 here, not a rest, so the sixteenths never stop.
                var v = c == 'X' ? 1f : c == 'x' ? 0.65f : 0.4f;
                // The last sixteenth of odd bars moves up a semitone, from D 38 to Eb 39 over a D
                // chord; its accent is a dot, so it stays soft.
                var n = step == 15 && bar % 2 == 1 ? low + 1 : low;
                b.Note(BossBass, Osc.MidiToHz(n), s.At(o + step), s.Span(0.85), v, 0f);
            }

            // dark strings, each chord held for the whole bar
            foreach (var n in Score.CloseVoicing(chord, 50))
            {
                // Odd and even note numbers go to opposite sides, which spreads the chord: D at 50
                // to one, F at 53 to the other.
                b.Note(BossStrings, Osc.MidiToHz(n), s.At(o), s.Span(16), 1f, n % 2 == 0 ? -0.4f : 0.4f, 0.2f);
            }

            // a tolling bell every other bar: the tritone over the root, a cold colour
            if (bar % 2 == 0)
            {
                // Puts the root in 62 to 73: D stays at 62 and A becomes 69. The second bell adds
                // 6 semitones.
                var top = 62 + ((root - 62) % 12 + 12) % 12;
                b.Note(BossBell, Osc.MidiToHz(top), s.At(o), s.Span(2), 1f, -0.3f, 0.4f);
                b.Note(BossBell, Osc.MidiToHz(top + 6), s.At(o), s.Span(2), 0.7f, 0.3f, 0.4f);
            }
        }
        // The horn plays an octave below the written tune. The doubling that follows keeps the
        // written pitch and starts at bar 12, which is 4 plus the 8 bars skipped.
        s.Melody(BossHorn, 4, BossTune, 1f, 0f, 0.3f, transpose: -12);
        // the climb doubles an octave up
        s.Melody(BossHorn with { Gain = 0.09f }, 12, string.Join(' ', BossTune.Split('|').Skip(8)), 1f, 0.2f, 0.35f);

        s.Pattern(0, 20, "X.........X.....", (bar, st, v) => Drums.Kick(b, s.At(bar * 16 + st), v, 0.9f));
        // Steps 0 and 8 take the lower drum on one side; 6, 12 and 14 take the higher one on the
        // other.
        s.Pattern(4, 16, "X.....x.X...x.x.", (bar, st, v) => Drums.Tom(b, s.At(bar * 16 + st), 0.8f * v, st % 8 == 0 ? 72 : 98, st % 8 == 0 ? -0.2f : 0.25f, 0.15f));
        s.Pattern(4, 19, "........X.......", (bar, st, v) =>
        {
            Drums.Snare(b, s.At(bar * 16 + st), 0.9f * v, 0f, 0.25f);
            Drums.Clap(b, s.At(bar * 16 + st), 0.5f * v, 0f, 0.2f);
        });
        s.Pattern(0, 12, "X.x.X.x.X.x.X.x.", (bar, st, v) => Drums.Tick(b, s.At(bar * 16 + st), v));
        s.Pattern(12, 20, "XxxxXxxxXxxxXxxx", (bar, st, v) => Drums.Tick(b, s.At(bar * 16 + st), v));
        // The closing fill falls in pitch and crosses the stereo field: step 8 gives 96 and -0.4,
        // step 15 gives 75 and 0.3. The snare pattern ends a bar earlier to leave room for it.
        s.Pattern(19, 20, "........X.X.XXXX", (bar, st, v) => Drums.Tom(b, s.At(bar * 16 + st), v, 120 - st * 3, (st - 12) * 0.1f, 0.1f));
        // Marks the tune's entry, the climb and the bar after the tune ends.
        foreach (var bar in new[] { 4, 12, 16 })
        {
            Drums.Crash(b, s.At(bar * 16), 0.9f);
        }
        // Four sixteenths are one beat, 0.5 s at this tempo, so the echo lands on the pulse.
        return s.Finish(echoSixteenths: 4, feedback: 0.3f, taps: 3);
    }
}
