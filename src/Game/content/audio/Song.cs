using Vexaldin.Engine.Audio;

namespace Vexaldin.Game.Content;

/// <summary>
/// A music loop being written: a tempo, a bar count, one chord per bar, and a wrapping stereo buffer that the
/// parts are played into. Every position is in sixteenths from the loop's start.
/// </summary>
internal sealed class Song
{
    public Song(string name, double bpm, int bars, string progression)
    {
        Name = name;
        Bpm = bpm;
        Bars = bars;
        FramesPerSixteenth = SynthBuffer.Rate * 60.0 / bpm / 4.0;
        Chords = progression.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToArray();
        if (Chords.Length != bars)
        {
            throw new ArgumentException($"{name}: {Chords.Length} chords for {bars} bars");
        }
        Buffer = new SynthBuffer(name, FramesFor(bpm, bars), stereo: true, wrap: true);
    }

    public string Name { get; }
    public double Bpm { get; }
    public int Bars { get; }
    public double FramesPerSixteenth { get; }
    public string[] Chords { get; }
    public SynthBuffer Buffer { get; }

    /// <summary>Frames of a loop of <paramref name="bars"/> 4/4 bars at <paramref name="bpm"/>.</summary>
    public static int FramesFor(double bpm, int bars) => (int)Math.Round(bars * 16 * SynthBuffer.Rate * 60.0 / bpm / 4.0);

    public int At(double sixteenth) => (int)Math.Round(sixteenth * FramesPerSixteenth);

    public int Span(double sixteenths) => Math.Max(1, (int)Math.Round(sixteenths * FramesPerSixteenth));

    public string ChordAt(int bar) => Chords[((bar % Bars) + Bars) % Bars];

    /// <summary>Plays a melody from the start of <paramref name="bar"/>; notes are held for <paramref name="legato"/> of their length.</summary>
    public void Melody(Patch patch, int bar, string notes, float velocity, float pan = 0f, float send = 0f,
        float legato = 0.92f, int transpose = 0)
    {
        var total = Score.Length(notes);
        if (total % 16 != 0 || bar * 16 + total > Bars * 16)
        {
            throw new ArgumentException($"{Name}: a melody of {total} sixteenths from bar {bar} does not fit whole bars of the loop");
        }
        var origin = bar * 16;
        foreach (var (start, length, midi, accent) in Score.Melody(notes))
        {
            if (midi < 0)
            {
                continue;
            }
            var v = accent ? Math.Min(1f, velocity * 1.25f) : velocity;
            Buffer.Note(patch, Osc.MidiToHz(midi + transpose), At(origin + start), Span(length * legato), v, pan, send);
        }
    }

    /// <summary>
    /// Runs a sixteenth-step pattern ("x" hit, "X" accent, "." nothing) over bars
    /// [<paramref name="fromBar"/>, <paramref name="toBar"/>); <paramref name="hit"/> gets the bar, the step and the velocity.
    /// </summary>
    public void Pattern(int fromBar, int toBar, string steps, Action<int, int, float> hit, float velocity = 1f)
    {
        var cells = steps.Replace(" ", "", StringComparison.Ordinal);
        for (var bar = fromBar; bar < toBar; bar++)
        {
            for (var s = 0; s < cells.Length; s++)
            {
                var c = cells[s];
                if (c == 'x' || c == 'X')
                {
                    hit(bar, s, c == 'X' ? velocity : velocity * 0.7f);
                }
            }
        }
    }

    /// <summary>The finished loop as a clip (16-bit stereo).</summary>
    public short[] Finish(int echoSixteenths, float feedback, int taps, float peak = 0.85f)
    {
        Buffer.ApplyEcho(At(echoSixteenths), feedback, taps);
        Buffer.RemoveDc();
        Buffer.Normalize(peak);
        return Buffer.ToStereoPcm16();
    }
}
