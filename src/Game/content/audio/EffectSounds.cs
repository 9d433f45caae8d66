/*
 * Maps each effect name to a function that renders its clip on demand. A recipe creates its own
 * SynthBuffer with a name and a length in seconds, layers sweeps, noise bursts and patch notes
 * into it, and returns it through Done, which finishes it at the loudness LevelOf gives for that
 * name. The recipe table is initialised before the patches, which is fine because it holds
 * delegates only; a recipe must not run until the static fields below it are set. The patches are
 * shared, and recipes vary them with copies.
 */
namespace Vexaldin.Game.Content;

/// <summary>
/// The short sound effects, each a mono float clip made from swept tones, filtered noise and FM bells. Every
/// recipe is a pure function of its name, so a clip comes out the same on every run.
/// </summary>
internal static class EffectSounds
{
    /// <summary>Every effect by name, in a stable order.</summary>
    public static readonly IReadOnlyList<(string Name, Func<float[]> Make)> Recipes = new (string, Func<float[]>)[]
    {
        ("Sfx/ButtonClick", ButtonClick),
        ("Sfx/Result", Result),
        ("Sfx/Success", Success),
        ("Sfx/Failed", Failed),
        ("Sfx/Upgrade", Upgrade),
        ("Sfx/EnemyHit1", () => EnemyHit("Sfx/EnemyHit1", 900, 320, 150, 0.7f)),
        // the bright slap is made louder than the others (LevelOf), so its edge is softened to keep its peak in bounds
        ("Sfx/EnemyHit2", () => EnemyHit("Sfx/EnemyHit2", 2200, 700, 190, 1f, noiseAttack: 0.003f, noiseDecay: 0.05f, click: 0.2f)),
        ("Sfx/EnemyHit3", () => EnemyHit("Sfx/EnemyHit3", 600, 220, 110, 0.9f)),
        ("Sfx/EnemyCritical", EnemyCritical),
        ("Sfx/EnemySkillHit", EnemySkillHit),
        ("Sfx/WeaponCreate", WeaponCreate),
        ("Sfx/Throw1", () => Throw("Sfx/Throw1", 0.2, 450, 2000, 0f)),
        ("Sfx/Throw2", () => Throw("Sfx/Throw2", 0.17, 800, 3000, 0f)),
        ("Sfx/Throw3", () => Throw("Sfx/Throw3", 0.24, 350, 1500, 0.5f)),
        ("Sfx/Throw4", () => Throw("Sfx/Throw4", 0.14, 1100, 4200, 0.25f)),
        ("Sfx/AttackCenter", AttackCenter),
        ("Sfx/SwordWave", SwordWave),
        ("Sfx/EnemyDie", EnemyDie),
        ("Sfx/Healing", Healing),
        ("Sfx/Potion", Potion),
        ("Sfx/BossAttack", BossAttack),
        ("Sfx/PlayerHit", PlayerHit),
    };

    /// <summary>
    /// The non-integer FM ratio gives the inharmonic partials of struck metal. FM decays faster
    /// (0.12 s) than the tone (0.35 s), so the strike is bright and the ring plainer. Several
    /// recipes override the ratio, index or decay for other kinds of metal.
    /// </summary>
    private static readonly Patch Bell = new()
    {
        Osc1 = Wave.Sine, FmRatio = 3.5f, FmIndex = 2f, FmDecay = 0.12f,
        Attack = 0.001f, Decay = 0.35f, Sustain = 0f, Release = 0.2f, Gain = 0.5f,
    };

    /// <summary>
    /// A whole-number ratio and a low index keep the partials harmonic, so this sounds softer and
    /// more clearly pitched than Bell and can carry a melody.
    /// </summary>
    private static readonly Patch Chime = new()
    {
        Osc1 = Wave.Sine, FmRatio = 2f, FmIndex = 0.8f, FmDecay = 0.2f,
        Attack = 0.002f, Decay = 0.3f, Sustain = 0f, Release = 0.25f, Gain = 0.45f,
    };

    /// <summary>
    /// Two slightly detuned saws thicken the tone. Sustain is above zero, so the held length of a
    /// note shapes the sound, unlike Bell and Chime, which fade out while held.
    /// </summary>
    private static readonly Patch Brass = new()
    {
        Osc1 = Wave.Saw, Osc2 = Wave.Saw, DetuneCents = 8, Cutoff = 900, CutoffEnv = 3500, FilterDecay = 0.12f,
        Attack = 0.01f, Decay = 0.2f, Sustain = 0.6f, Release = 0.15f, Gain = 0.3f,
    };

    /// <summary>
    /// The wider detuning of a square against a saw, with some resonance, makes a rougher tone than
    /// Brass.
    /// </summary>
    private static readonly Patch Buzz = new()
    {
        Osc1 = Wave.Square, Osc2 = Wave.Saw, DetuneCents = 18, Osc2Mix = 0.6f,
        Cutoff = 500, CutoffEnv = 1400, FilterDecay = 0.18f, Resonance = 0.5f,
        Attack = 0.004f, Decay = 0.3f, Sustain = 0.5f, Release = 0.12f, Gain = 0.35f,
    };

    /// <summary>
    /// The loudness every effect is made at, its loudest 100 ms K-weighted (LUFS), before the volume the game plays
    /// it with. Low enough that the peakiest of them (the click, the hits) stays under the mixer's ceiling.
    /// </summary>
    public const double TargetLufs = -16;

    /// <summary>
    /// The sound system plays the hit at index 1 0.2 below the volume asked for, and the game asks for hits at 0.8:
    /// that hit is made louder by 0.8 / 0.6 so that the three sound alike.
    /// </summary>
    public static readonly double SecondHitLift = 20 * Math.Log10(0.8 / 0.6);

    /// <summary>The loudness an effect is made at: the target, or above it for the hit that plays quieter.</summary>
    public static double LevelOf(string name) => name == "Sfx/EnemyHit2" ? TargetLufs + SecondHitLift : TargetLufs;

    /// <summary>
    /// Start positions, and the held length of a Note, are in frames and go through this. The
    /// lengths given to Sweep and NoiseBurst are plain seconds, so mixing the two up gives a wildly
    /// wrong duration.
    /// </summary>
    private static int F(double seconds) => SynthBuffer.FramesOf(seconds);

    /// <summary>
    /// Turns a note name into hertz by way of its MIDI number. Recipes with untuned strikes pass a
    /// frequency to Note directly instead.
    /// </summary>
    private static double Hz(string note) => Osc.MidiToHz(Score.Midi(note));

    /// <summary>
    /// The level is looked up by the name given to the buffer, so that name has to match the one in
    /// the recipe table. For the second hit the lift is about 2.5 dB, giving roughly -13.5 LUFS
    /// instead of -16.
    /// </summary>
    private static float[] Done(SynthBuffer b) => b.FinishEffect(LevelOf(b.Name));

    private static float[] ButtonClick()
    {
        var b = SynthBuffer.Effect("Sfx/ButtonClick", 0.07);
        // rings a little (20 ms) so that it is heard as loud as the rest without a sharper peak
        b.Sweep(Wave.Sine, 0, 0.06, 2100, 1300, 0.6f, 0.0003f, 0.02f);
        b.Sweep(Wave.Triangle, 0, 0.05, 950, 800, 0.35f, 0.0003f, 0.018f);
        b.NoiseBurst(0, 0.01, 0.25f, 0.0002f, 0.002f, 6000, 6000, 0.2f, NoiseBand.High);
        return Done(b);
    }

    private static float[] Result()
    {
        var b = SynthBuffer.Effect("Sfx/Result", 0.95);
        string[] notes = { "C5", "E5", "G5", "C6" };
        for (var i = 0; i < notes.Length; i++)
        {
            // Notes start at 0, 70, 140 and 210 ms. The first three are held for exactly one step,
            // and the last for 450 ms, ending at 0.66 s and leaving room for its release within
            // the 0.95 s clip.
            b.Note(Brass, Hz(notes[i]), F(0.07 * i), F(i == 3 ? 0.45 : 0.07), 1f);
        }
        // Struck together with the final C6 (3 × 0.07 = 0.21 s) and an octave above it; change the
        // step and this offset together.
        b.Note(Bell, Hz("C7"), F(0.21), F(0.05), 0.4f);
        return Done(b);
    }

    private static float[] Success()
    {
        var b = SynthBuffer.Effect("Sfx/Success", 0.75);
        string[] notes = { "E5", "G#5", "B5", "E6" };
        for (var i = 0; i < notes.Length; i++)
        {
            b.Note(Chime, Hz(notes[i]), F(0.055 * i), F(0.05), 1f);
            // Doubling the frequency puts a quiet bell an octave above each chime note.
            b.Note(Bell, Hz(notes[i]) * 2, F(0.055 * i), F(0.03), 0.3f);
        }
        // The airy shimmer fades in from 160 ms, just before the fourth note at 165 ms.
        b.NoiseBurst(F(0.16), 0.4, 0.12f, 0.02f, 0.1f, 9000, 11000, 0.5f, NoiseBand.Band);
        return Done(b);
    }

    private static float[] Failed()
    {
        var b = SynthBuffer.Effect("Sfx/Failed", 0.62);
        // Two notes step down four semitones, G3 to D#3. The first is held to 0.14 s and the
        // second starts at 0.17 s, so they are heard as separate; the second also wavers once its
        // vibrato delay has passed.
        b.Note(Buzz with { PitchSemis = 1f, PitchTime = 0.05f }, Hz("G3"), 0, F(0.14), 1f);
        b.Note(Buzz with { PitchSemis = 0.5f, PitchTime = 0.2f, VibratoHz = 7, VibratoCents = 30, VibratoDelay = 0.05f },
            Hz("D#3"), F(0.17), F(0.28), 1f);
        return Done(b);
    }

    private static float[] Upgrade()
    {
        var b = SynthBuffer.Effect("Sfx/Upgrade", 0.8);
        // The slow 80 ms attack and full sustain turn Brass into a swell, and a zero filter
        // envelope keeps it dull. It is held until 0.12 s, exactly when the bell chord below
        // strikes.
        b.Note(Brass with { Cutoff = 400, CutoffEnv = 0, Attack = 0.08f, Decay = 0.1f, Sustain = 1f, PitchSemis = -12f, PitchTime = 0.05f },
            Hz("G4"), 0, F(0.12), 0.7f);
        // Rises for 100 ms while its band climbs from 1500 to 7000 Hz, leading into the chord.
        b.NoiseBurst(0, 0.18, 0.25f, 0.1f, 0.05f, 1500, 7000, 0.4f, NoiseBand.Band);
        foreach (var n in new[] { "C6", "E6", "G6" })
        {
            b.Note(Bell with { Decay = 0.5f }, Hz(n), F(0.12), F(0.1), 0.7f);
        }
        b.Note(Chime, Hz("C5"), F(0.12), F(0.15), 0.8f);
        b.NoiseBurst(F(0.12), 0.5, 0.1f, 0.01f, 0.15f, 10000, 12000, 0.5f, NoiseBand.Band);
        return Done(b);
    }

    /// <summary>A punch: a band of noise that darkens fast over a falling sine thump.</summary>
    private static float[] EnemyHit(string name, float bright, float dark, double thump, float body,
        float noiseAttack = 0.0008f, float noiseDecay = 0.035f, float click = 0.3f)
    {
        var b = SynthBuffer.Effect(name, 0.2);
        b.NoiseBurst(0, 0.16, 0.9f, noiseAttack, noiseDecay, bright, dark, 0.35f, NoiseBand.Band);
        // The thump value is a middle pitch: 150 falls from 270 Hz to 90 Hz, with a 25 ms glide so
        // that the drop is felt as impact.
        b.Sweep(Wave.Sine, 0, 0.18, thump * 1.8, thump * 0.6, body, 0.0008f, 0.05f, glideTime: 0.025f);
        b.NoiseBurst(0, 0.012, click, 0.0002f, 0.003f, 5000, 5000, 0.1f, NoiseBand.High);
        return Done(b);
    }

    private static float[] EnemyCritical()
    {
        var b = SynthBuffer.Effect("Sfx/EnemyCritical", 0.5);
        b.Sweep(Wave.Sine, 0, 0.3, 200, 48, 1f, 0.0005f, 0.09f, glideTime: 0.03f);
        b.NoiseBurst(0, 0.1, 0.8f, 0.0003f, 0.025f, 3500, 1200, 0.3f, NoiseBand.High);
        b.NoiseBurst(0, 0.25, 0.5f, 0.0005f, 0.06f, 900, 300, 0.4f, NoiseBand.Band);
        // A ratio of 1.41 gives a clashing, metallic ring; the pitch is given directly in hertz.
        b.Note(Bell with { FmRatio = 1.41f, FmIndex = 2.5f, Decay = 0.25f }, 1250, 0, F(0.02), 0.35f);
        return Done(b);
    }

    private static float[] EnemySkillHit()
    {
        var b = SynthBuffer.Effect("Sfx/EnemySkillHit", 0.4);
        // The saw drops tenfold and the square eightfold, so the interval between them keeps
        // shifting as they fall.
        b.Sweep(Wave.Saw, 0, 0.3, 1800, 180, 0.4f, 0.001f, 0.08f);
        b.Sweep(Wave.Square, 0, 0.25, 2400, 300, 0.15f, 0.001f, 0.06f);
        b.NoiseBurst(0, 0.35, 0.5f, 0.002f, 0.09f, 4000, 800, 0.6f, NoiseBand.Band);
        return Done(b);
    }

    private static float[] WeaponCreate()
    {
        var b = SynthBuffer.Effect("Sfx/WeaponCreate", 0.55);
        b.NoiseBurst(0, 0.3, 0.45f, 0.04f, 0.06f, 4000, 10000, 0.5f, NoiseBand.Band);
        // Strikes at 40 ms, when the noise above finishes its attack. The second bell is a fifth
        // higher (3450 = 1.5 × 2300), 10 ms later and quieter.
        b.Note(Bell with { FmRatio = 2.76f, FmIndex = 2.2f, Decay = 0.3f }, 2300, F(0.04), F(0.02), 0.6f);
        b.Note(Bell with { FmRatio = 2.76f, FmIndex = 1.5f, Decay = 0.4f }, 3450, F(0.05), F(0.02), 0.35f);
        return Done(b);
    }

    /// <summary>A whoosh: a band of noise sweeping up, with an optional whistle riding on it.</summary>
    private static float[] Throw(string name, double seconds, float from, float to, float whistle)
    {
        var b = SynthBuffer.Effect(name, seconds);
        // Attack and decay are fractions of the length, so the whoosh keeps its shape at any
        // duration: 0.2 s gives a 70 ms rise and a 44 ms decay.
        b.NoiseBurst(0, seconds, 0.9f, (float)(seconds * 0.35), (float)(seconds * 0.22), from, to, 0.55f, NoiseBand.Band);
        if (whistle > 0)
        {
            // The whistle covers a narrower range than the noise: for 350 to 1500 it goes from 525
            // to 1350 Hz. At a whistle of 0.5 its level is only 0.06.
            b.Sweep(Wave.Sine, 0, seconds, from * 1.5, to * 0.9, 0.12f * whistle, (float)(seconds * 0.4), (float)(seconds * 0.2));
        }
        return Done(b);
    }

    private static float[] AttackCenter()
    {
        var b = SynthBuffer.Effect("Sfx/AttackCenter", 0.45);
        b.Sweep(Wave.Sine, 0, 0.42, 130, 38, 1f, 0.0008f, 0.13f, glideTime: 0.04f);
        b.NoiseBurst(0, 0.2, 0.6f, 0.0005f, 0.05f, 500, 150, 0.3f, NoiseBand.Low);
        b.NoiseBurst(0, 0.03, 0.3f, 0.0003f, 0.008f, 3000, 2000, 0.2f, NoiseBand.High);
        return Done(b);
    }

    private static float[] SwordWave()
    {
        var b = SynthBuffer.Effect("Sfx/SwordWave", 0.65);
        // The 120 ms attack makes this a swell rather than a strike, with two rising tones beneath
        // it.
        b.NoiseBurst(0, 0.6, 0.8f, 0.12f, 0.15f, 300, 4500, 0.6f, NoiseBand.Band);
        b.Sweep(Wave.Saw, 0, 0.5, 220, 880, 0.12f, 0.1f, 0.12f);
        b.Sweep(Wave.Sine, F(0.05), 0.5, 660, 1320, 0.15f, 0.08f, 0.15f);
        return Done(b);
    }

    private static float[] EnemyDie()
    {
        var b = SynthBuffer.Effect("Sfx/EnemyDie", 0.6);
        b.Sweep(Wave.Square, 0, 0.35, 620, 70, 0.3f, 0.002f, 0.12f);
        b.NoiseBurst(0, 0.55, 0.7f, 0.003f, 0.16f, 1800, 250, 0.35f, NoiseBand.Band);
        b.Sweep(Wave.Sine, 0, 0.4, 160, 40, 0.8f, 0.001f, 0.12f, glideTime: 0.05f);
        return Done(b);
    }

    private static float[] Healing()
    {
        var b = SynthBuffer.Effect("Sfx/Healing", 0.85);
        string[] notes = { "C5", "E5", "G5", "C6", "E6" };
        for (var i = 0; i < notes.Length; i++)
        {
            // A 15 ms attack instead of 2 ms softens each note's onset, and the longer decay lets
            // the rising notes, 70 ms apart, blend into a chord.
            b.Note(Chime with { Attack = 0.015f, Decay = 0.4f }, Hz(notes[i]), F(0.07 * i), F(0.06), 0.8f);
        }
        b.NoiseBurst(F(0.1), 0.6, 0.08f, 0.1f, 0.15f, 8000, 12000, 0.6f, NoiseBand.Band);
        return Done(b);
    }

    private static float[] Potion()
    {
        var b = SynthBuffer.Effect("Sfx/Potion", 0.65);
        // three gulps, each a bubble that rises
        for (var i = 0; i < 3; i++)
        {
            // Gulps start at 0, 80 and 160 ms and last 70 ms, leaving short gaps. Each is higher
            // than the last: 260 to 780 Hz, 320 to 900, then 380 to 1020.
            b.Sweep(Wave.Sine, F(0.08 * i), 0.07, 260 + 60 * i, 780 + 120 * i, 0.7f, 0.004f, 0.03f);
        }
        // The sparkle waits until 0.26 s, after the last gulp ends at 0.23 s.
        foreach (var (n, t) in new[] { ("A5", 0.26), ("E6", 0.3), ("A6", 0.34) })
        {
            b.Note(Bell with { FmIndex = 1.2f }, Hz(n), F(t), F(0.03), 0.5f);
        }
        b.NoiseBurst(F(0.26), 0.35, 0.1f, 0.02f, 0.1f, 9000, 12000, 0.5f, NoiseBand.Band);
        return Done(b);
    }

    private static float[] BossAttack()
    {
        var b = SynthBuffer.Effect("Sfx/BossAttack", 0.5);
        b.NoiseBurst(0, 0.3, 0.6f, 0.05f, 0.07f, 250, 1200, 0.5f, NoiseBand.Band);
        b.Note(Buzz with { Cutoff = 300, CutoffEnv = 600, PitchSemis = 5f, PitchTime = 0.08f, Gain = 0.5f }, 70, 0, F(0.2), 1f);
        // The blow lands at 0.1 s, after the noise and growl have built up. The low noise below
        // shares this offset, and the two must move together to stay one impact.
        b.Sweep(Wave.Sine, F(0.1), 0.35, 140, 40, 0.8f, 0.001f, 0.1f, glideTime: 0.04f);
        b.NoiseBurst(F(0.1), 0.15, 0.4f, 0.0005f, 0.04f, 700, 200, 0.3f, NoiseBand.Low);
        return Done(b);
    }

    private static float[] PlayerHit()
    {
        var b = SynthBuffer.Effect("Sfx/PlayerHit", 0.3);
        b.Sweep(Wave.Sine, 0, 0.25, 180, 60, 0.9f, 0.0008f, 0.07f, glideTime: 0.03f);
        b.NoiseBurst(0, 0.2, 0.6f, 0.001f, 0.05f, 1200, 400, 0.3f, NoiseBand.Band);
        // A quiet saw with a slower 5 ms attack adds grit just behind the thump.
        b.Sweep(Wave.Saw, 0, 0.2, 240, 150, 0.15f, 0.005f, 0.06f);
        return Done(b);
    }
}
