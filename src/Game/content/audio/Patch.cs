namespace Vexaldin.Game.Content;

/// <summary>The settings of one synthesised instrument: oscillators, envelope, filter, pitch motion, FM.</summary>
internal sealed record Patch
{
    public Wave Osc1 { get; init; } = Wave.Saw;
    public Wave Osc2 { get; init; } = Wave.None;

    /// <summary>Level of the second oscillator against the first (1 = equal).</summary>
    public float Osc2Mix { get; init; } = 1f;

    /// <summary>Second oscillator's offset in cents (detune) and whole octaves.</summary>
    public float DetuneCents { get; init; }

    public int Osc2Octave { get; init; }

    /// <summary>A sine one octave down, mixed in.</summary>
    public float Sub { get; init; }

    public float PulseWidth { get; init; } = 0.5f;

    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; } = 0.2f;
    public float Sustain { get; init; } = 0.7f;
    public float Release { get; init; } = 0.1f;

    /// <summary>Low-pass cutoff in Hz; 0 leaves the filter out.</summary>
    public float Cutoff { get; init; }

    /// <summary>Added to the cutoff at the note's start, fading with <see cref="FilterDecay"/>.</summary>
    public float CutoffEnv { get; init; }

    public float FilterDecay { get; init; } = 0.15f;
    public float Resonance { get; init; }

    /// <summary>Cutoff follows the pitch: 1 keeps the cutoff at a fixed multiple of the note.</summary>
    public float KeyTrack { get; init; }

    public float VibratoHz { get; init; }
    public float VibratoCents { get; init; }
    public float VibratoDelay { get; init; } = 0.15f;

    /// <summary>The note starts this many semitones off and glides home with <see cref="PitchTime"/>.</summary>
    public float PitchSemis { get; init; }

    public float PitchTime { get; init; } = 0.02f;

    /// <summary>Frequency modulation of a sine carrier (Osc1 = Sine): modulator ratio and depth, depth fading.</summary>
    public float FmRatio { get; init; }

    public float FmIndex { get; init; }
    public float FmDecay { get; init; } = 0.3f;

    public float Gain { get; init; } = 0.3f;
}
