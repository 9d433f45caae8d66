/*
 * Runs as one pass through Write, which takes the effects, the music loops and the pile-ups in
 * turn. For each group it gets samples and figures from SoundCheck, writes WAV files, adds rows to
 * one shared text and gives a contact sheet a drawing callback per cell. Spectrograms are computed
 * before their callbacks are added, and the Draw helpers lay levels, gains, ticks and notes over
 * them. Those helpers work on the same cell rectangle, so their time and frequency scales have to
 * stay in step with Spectrogram. Each sheet is saved once its group is finished, and the text goes
 * out last.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>
/// Writes the sounds for review in other tools and by eye: every effect, each loop and its seam as the mixer plays
/// it, and the battle's pile-ups, as WAV files under wav/; spectrograms with their levels in effects.png,
/// music.png and pileups.png; the figures of the sound check in figures.txt.
/// </summary>
public static class SoundSheet
{
    private const int Rate = SoundCheck.Rate;

    // the spectrograms' colour scale, dBFS of a sine
    private const double Top = 0, Bottom = -110;

    /// <summary>Writes everything into <paramref name="dir"/>; returns the files written and the figures as text.</summary>
    public static (IReadOnlyList<string> Files, string Figures) Write(string dir)
    {
        var bank = SoundBank.Shared;
        var wav = Path.Combine(dir, "wav");
        // Creates missing parents too, so dir itself exists for the images and figures saved into
        // it later.
        Directory.CreateDirectory(wav);
        var files = new List<string>();
        var text = new StringBuilder();
        // Every figure is formatted with this culture, so the decimal point stays a point whatever
        // the machine's locale.
        var inv = CultureInfo.InvariantCulture;

        // the effects
        var effects = SoundCheck.Effects(bank);
        var sheet = new ContactSheet("Effects: spectrogram 0-22 kHz, level (peak of 5 ms, white, 0 to -80 dBFS; dotted -60)", 420, 200, 3);
        Heading(text, string.Create(inv, $"effects (target {EffectSounds.TargetLufs:0} LUFS over the loudest 100 ms, K-weighted; spread as heard at most {SoundCheck.LoudnessSpread:0} dB)"),
            "  name                  length   peak dBFS   loudest LUFS   as heard   tail dBFS   steepest fall dB/5 ms");
        foreach (var e in effects)
        {
            var clip = bank[e.Name];
            var mono = SoundCheck.Mono(clip);
            files.Add(WriteWav(wav, e.Name, mono, 1));
            text.AppendLine(inv, $"  {e.Name,-20} {e.Seconds,6:0.000} s {e.PeakDb,9:0.0} {e.LoudestLufs,14:0.0} {e.HeardLufs,10:0.0} {e.TailDb,11:0.0} {e.SteepestFallDb,14:0.0}");
            // The size repeats the one given to the sheet, because the bitmap is drawn at the
            // cell's corner without scaling. Change both together.
            var image = Spectrogram(mono, 420, 200, 1024);
            var note = string.Create(inv, $"{e.Seconds:0.00} s  peak {e.PeakDb:0.0}  {e.LoudestLufs:0.0} LUFS  tail {e.TailDb:0}");
            // The callback captures image, mono and note, which are declared inside the loop, so
            // each cell keeps its own values whenever the sheet calls it. The bitmap must stay
            // undisposed until then.
            sheet.Add(e.Name, (c, r) =>
            {
                c.DrawBitmap(image, r.Left, r.Top);
                DrawLevel(c, r, mono, -80);
                DrawTimeTicks(c, r, e.Seconds);
                DrawNote(c, r, note);
            });
        }
        files.Add(Save(sheet, Path.Combine(dir, "effects.png")));

        // the loops, each through the mixer twice over its seam
        Heading(text, "music loops (through the mixer at full volume, twice over the seam)",
            "  name             length   peak dBFS   loudness LUFS   above 5 kHz dB   seam step   largest step within 10 ms");
        var music = new ContactSheet("Music loops: the whole loop, then 1 s either side of the seam as the mixer plays it (seam marked)", 1240, 220, 1);
        foreach (var loop in bank.Music)
        {
            // PlayLoop starts the clip in the mixer without calling Load itself, unlike the
            // pile-up renderer, so loading has to come first.
            loop.Load();
            var (l, stereo, seam) = SoundCheck.PlayLoop(loop);
            var one = SoundCheck.Mono(loop);
            var stereoLoop = SoundCheck.Interleaved(loop);
            // This file holds the clip's own samples; only the seam excerpt below is taken from
            // the mixer's output.
            files.Add(WriteWav(wav, loop.Name, stereoLoop, 2));
            // Six seconds, three either side of the seam, with offsets doubled because the samples
            // are interleaved. The seam index already includes the mixer's latency. The loop has
            // to be long enough, roughly three seconds, or the slice falls outside the output and
            // throws.
            var around = stereo.AsSpan(2 * (seam - 3 * Rate), 2 * 6 * Rate).ToArray();
            files.Add(WriteWav(wav, loop.Name + ".seam", around, 2));
            text.AppendLine(inv, $"  {l.Name,-15} {l.Seconds,6:0.0} s {l.PeakDb,9:0.0} {l.Lufs,15:0.0} {l.HighBandDb,16:0.0} {l.SeamStep,11:0.0000} {l.NearSeamStep,12:0.0000}");
            var whole = Spectrogram(one, 1240, 220, 2048);
            var wholeNote = string.Create(inv, $"{l.Seconds:0.0} s  peak {l.PeakDb:0.0} dBFS  {l.Lufs:0.0} LUFS  above 5 kHz {l.HighBandDb:0.0} dB");
            music.Add(l.Name + " (ticks every five seconds)", (c, r) =>
            {
                c.DrawBitmap(whole, r.Left, r.Top);
                DrawTimeTicks(c, r, l.Seconds, 5);
                DrawNote(c, r, wholeNote);
            });
            // Two seconds starting one second before the seam, which puts the seam at the cell's
            // middle, where the dashed mark is drawn.
            var mixed = Mono(stereo, seam - Rate, 2 * Rate);
            var close = Spectrogram(mixed, 1240, 220, 1024);
            var seamNote = string.Create(inv, $"step at the seam {l.SeamStep:0.0000}, largest within 10 ms {l.NearSeamStep:0.0000}");
            music.Add(l.Name + " at its seam", (c, r) =>
            {
                c.DrawBitmap(close, r.Left, r.Top);
                DrawLevel(c, r, mixed, -80);
                using var mark = new SKPaint { Color = new SKColor(90, 230, 255), StrokeWidth = 1, PathEffect = SKPathEffect.CreateDash(new[] { 4f, 4f }, 0) };
                c.DrawLine(r.MidX, r.Top, r.MidX, r.Bottom, mark);
                DrawNote(c, r, seamNote);
            });
        }
        files.Add(Save(music, Path.Combine(dir, "music.png")));

        // the pile-ups
        Heading(text, "pile-ups (through the mixer, over the battle music at 0.3)",
            "  name                               effects' peak dBFS   out peak dBFS   effects limited by dB   mix limited by dB   music down by dB   clipped samples");
        var piles = new ContactSheet("Pile-ups: level (white, to -80 dBFS); gains to -12 dB: effects cyan, mix orange", 1240, 220, 1);
        foreach (var pile in SoundCheck.PileUps(bank))
        {
            var (p, stereo, effectsGains, mixGains) = SoundCheck.Play(pile);
            files.Add(WriteWav(wav, "PileUp/" + pile.Name, stereo, 2));
            text.AppendLine(inv, $"  {p.Name,-34} {p.SumPeakDb,18:0.0} {p.PeakDb,15:0.0} {p.EffectsReductionDb,23:0.0} {p.ReductionDb,19:0.0} {p.MusicDropDb,18:0.00} {p.Clipped,17}");
            var mono = Mono(stereo, 0, stereo.Length / 2);
            var image = Spectrogram(mono, 1240, 220, 1024);
            var pileNote = string.Create(inv, $"effects' peak {p.SumPeakDb:0.0} dBFS, out {p.PeakDb:0.0} dBFS, effects limited by up to {p.EffectsReductionDb:0.0} dB, the mix by {p.ReductionDb:0.0} dB, music down by {p.MusicDropDb:0.00} dB, {p.Clipped} clipped");
            piles.Add(p.Name + " (ticks every half second)", (c, r) =>
            {
                c.DrawBitmap(image, r.Left, r.Top);
                DrawLevel(c, r, mono, -80);
                // The gains hold the lowest value of each mixer block, so a brief dip within a
                // block still shows.
                DrawGain(c, r, effectsGains, new SKColor(90, 230, 255));
                DrawGain(c, r, mixGains, new SKColor(255, 160, 60));
                DrawTimeTicks(c, r, p.Seconds, 0.5);
                DrawNote(c, r, pileNote);
            });
        }
        files.Add(Save(piles, Path.Combine(dir, "pileups.png")));

        // Taken after the last row is added, so the file and the returned text are the same.
        var figures = text.ToString();
        var figuresPath = Path.Combine(dir, "figures.txt");
        File.WriteAllText(figuresPath, figures);
        files.Add(figuresPath);
        return (files, figures);
    }

    /// <summary>A table's title and column names, a blank line before all but the first.</summary>
    private static void Heading(StringBuilder text, string title, string columns)
    {
        if (text.Length > 0)
        {
            text.AppendLine();
        }
        text.AppendLine(title);
        text.AppendLine(columns);
    }

    /// <summary>
    /// Flattens a clip name into one file name, so no subfolders are needed: "PileUp/critical,
    /// three throws and a hit" becomes "PileUp_critical_three_throws_and_a_hit.wav". Names that
    /// differ only in the replaced characters would overwrite each other.
    /// </summary>
    private static string WriteWav(string dir, string name, float[] samples, int channels)
    {
        var path = Path.Combine(dir, name.Replace('/', '_').Replace(' ', '_').Replace(",", "", StringComparison.Ordinal) + ".wav");
        WavFile.Write(path, samples, channels, Rate);
        return path;
    }

    /// <summary>
    /// Returns the path it was given, so a caller can save and list the file in one expression.
    /// </summary>
    private static string Save(ContactSheet sheet, string path)
    {
        sheet.Save(path);
        return path;
    }

    /// <summary>
    /// Averages the two channels of a stretch of interleaved stereo. Both from and frames count
    /// frames, not samples.
    /// </summary>
    private static float[] Mono(float[] stereo, int from, int frames)
    {
        var x = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            var j = from + f;
            // Frames outside the input become silence, so the result keeps its length and the seam
            // stays centred. With 10 samples, frame 4 reads samples 8 and 9, and frame 5 is
            // silent.
            x[f] = j >= 0 && 2 * j + 1 < stereo.Length ? 0.5f * (stereo[2 * j] + stereo[2 * j + 1]) : 0f;
        }
        return x;
    }

    /// <summary>Figures in the cell's top right corner, on a dark box, in a face whose digits and points read clearly.</summary>
    private static void DrawNote(SKCanvas c, SKRect r, string text)
    {
        using var face = SKTypeface.FromFamilyName("DejaVu Sans") ?? SKTypeface.Default;
        using var font = new SKFont(face, 13);
        using var ink = new SKPaint { IsAntialias = true, Color = new SKColor(240, 240, 248) };
        using var box = new SKPaint { Color = new SKColor(0, 0, 0, 170) };
        // The box is anchored to the cell's right edge and grows leftwards, so the text has to be
        // measured first; it then gets 4 pixels of padding on each side.
        var width = font.MeasureText(text);
        var rect = new SKRect(r.Right - width - 12, r.Top + 4, r.Right - 4, r.Top + 22);
        c.DrawRoundRect(rect, 3, 3, box);
        c.DrawText(text, rect.Left + 4, rect.Top + 14, SKTextAlign.Left, font, ink);
    }

    /// <summary>A spectrogram, 0 Hz at the bottom to half the rate at the top, one FFT per column.</summary>
    private static SKBitmap Spectrogram(float[] x, int width, int height, int size)
    {
        var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        // a full-scale sine reads 0 dB
        var scale = 16.0 / ((double)size * size);
        // The bins run from 0 Hz to half the rate, both included: 513 for a size of 1024.
        var bins = size / 2 + 1;
        var pixels = new SKColor[width * height];
        // Columns can run in parallel without a lock because each writes only its own pixels; the
        // bitmap receives the array once they have all finished.
        Parallel.For(0, width, col =>
        {
            // The FFT is centred on the column's midpoint, so windows at the edges reach beyond
            // the samples. With 42000 samples over 420 columns, column 0 has its centre at 50 and
            // a 1024 window starts at -462.
            var centre = (int)((col + 0.5) * x.Length / width);
            var p = FrequencyPower.Power(x, centre - size / 2, size);
            for (var row = 0; row < height; row++)
            {
                // Row 0 is the top and takes the highest bins. With 200 rows and 513 bins, the
                // bottom row covers bins 0 and 1, and the top row 510 to 512.
                var k0 = (int)((double)(height - 1 - row) / height * bins);
                // At least one bin per row, even if there are more rows than bins. The strongest
                // bin is kept rather than the mean, so a narrow tone does not fade away.
                var k1 = Math.Max(k0 + 1, (int)((double)(height - row) / height * bins));
                var most = 0.0;
                for (var k = k0; k < Math.Min(k1, bins); k++)
                {
                    most = Math.Max(most, p[k]);
                }
                // Silence has no logarithm, so it takes the bottom of the scale. A level of -55 dB
                // lands at 0.5 of the colour range.
                var db = most > 0 ? 10 * Math.Log10(most * scale) : Bottom;
                pixels[row * width + col] = Heat((db - Bottom) / (Top - Bottom));
            }
        });
        bitmap.Pixels = pixels;
        return bitmap;
    }

    /// <summary>Black through violet, red and orange to pale yellow.</summary>
    private static SKColor Heat(double t)
    {
        (double T, byte R, byte G, byte B)[] stops =
        {
            (0, 0, 0, 4), (0.25, 40, 11, 84), (0.5, 140, 41, 129), (0.7, 229, 92, 48), (0.85, 250, 170, 20), (1, 252, 255, 164),
        };
        t = Math.Clamp(t, 0, 1);
        for (var i = 1; i < stops.Length; i++)
        {
            // Blends between the first stop at or above t and the one before it. For 0.6 that is
            // halfway from 0.5 to 0.7, giving (184, 66, 88) after truncation.
            if (t <= stops[i].T)
            {
                var a = stops[i - 1];
                var b = stops[i];
                var u = (t - a.T) / (b.T - a.T);
                return new SKColor((byte)(a.R + (b.R - a.R) * u), (byte)(a.G + (b.G - a.G) * u), (byte)(a.B + (b.B - a.B) * u));
            }
        }
        // The last stop is at 1, so any clamped number has returned by now; only NaN, which fails
        // every comparison, gets here.
        return new SKColor(252, 255, 164);
    }

    /// <summary>The level (peak of each 5 ms) as a line from 0 dBFS at the top to <paramref name="floor"/> at the bottom, with a dotted line at -60.</summary>
    private static void DrawLevel(SKCanvas c, SKRect r, float[] x, double floor)
    {
        // Both values are negative, so their ratio runs from 0 at the top to 1 at the floor: -60
        // over a floor of -80 lies three quarters down.
        float Y(double db) => r.Top + (float)(Math.Clamp(db, floor, 0) / floor) * r.Height;
        using var line = new SKPaint { Color = SKColors.White, StrokeWidth = 1.5f, IsAntialias = true, Style = SKPaintStyle.Stroke };
        using var dotted = new SKPaint { Color = new SKColor(255, 255, 255, 140), StrokeWidth = 1, PathEffect = SKPathEffect.CreateDash(new[] { 2f, 4f }, 0) };
        c.DrawLine(r.Left, Y(-60), r.Right, Y(-60), dotted);
        using var path = new SKPath();
        var columns = (int)r.Width;
        for (var col = 0; col < columns; col++)
        {
            // Multiplied as long, since column 1239 times 1,800,000 samples already exceeds an
            // int.
            var from = (int)((long)col * x.Length / columns);
            var to = Math.Max(from + 1, (int)((long)(col + 1) * x.Length / columns));
            var centre = (from + to) / 2;
            // A column narrower than 5 ms widens to that, overlapping its neighbours, so the line
            // does not follow single wave cycles so closely. A wider column keeps its full span,
            // so no peak is skipped.
            var window = Math.Max(to - from, Rate / 200);
            // Keeps the slice inside the samples; an empty sound gives an empty slice, whose peak
            // is 0.
            var start = Math.Clamp(centre - window / 2, 0, Math.Max(0, x.Length - 1));
            var peak = SoundCheck.Peak(x.AsSpan(start, Math.Min(window, x.Length - start)));
            var y = Y(Loudness.Db(peak));
            if (col == 0)
            {
                path.MoveTo(r.Left, y);
            }
            else
            {
                path.LineTo(r.Left + col, y);
            }
        }
        c.DrawPath(path, line);
    }

    /// <summary>The limiter's gain per block, 0 dB at the top to -12 dB at the bottom.</summary>
    private static void DrawGain(SKCanvas c, SKRect r, float[] gains, SKColor colour)
    {
        using var line = new SKPaint { Color = colour, StrokeWidth = 1.5f, IsAntialias = true, Style = SKPaintStyle.Stroke };
        using var path = new SKPath();
        for (var i = 0; i < gains.Length; i++)
        {
            // Each point sits at the middle of its block's share of the width.
            var x = r.Left + (i + 0.5f) * r.Width / gains.Length;
            // The gain's dB is negated to measure downwards: a gain of 0.5, about -6 dB, is drawn
            // halfway down, and anything beyond -12 dB stays on the bottom edge.
            var y = r.Top + (float)(Math.Clamp(-Loudness.Db(gains[i]), 0, 12) / 12) * r.Height;
            if (i == 0)
            {
                path.MoveTo(x, y);
            }
            else
            {
                path.LineTo(x, y);
            }
        }
        c.DrawPath(path, line);
    }

    /// <summary>Ticks along the bottom every <paramref name="every"/> seconds (0.1 s by default), and the kHz lines.</summary>
    private static void DrawTimeTicks(SKCanvas c, SKRect r, double seconds, double every = 0.1)
    {
        using var tick = new SKPaint { Color = new SKColor(255, 255, 255, 180), StrokeWidth = 1 };
        using var faint = new SKPaint { Color = new SKColor(255, 255, 255, 50), StrokeWidth = 1 };
        // The interval must be positive, as the loop advances by it. No tick is drawn at 0 or at
        // the end.
        for (var t = every; t < seconds; t += every)
        {
            var x = r.Left + (float)(t / seconds) * r.Width;
            c.DrawLine(x, r.Bottom - 6, x, r.Bottom, tick);
        }
        // The limit is half the rate in whole kHz: at 44100 it is 22, giving lines at 5, 10, 15
        // and 20.
        for (var khz = 5; khz < Rate / 2000; khz += 5)
        {
            // Uses the same linear scale as Spectrogram, with half the rate at the top, so the
            // lines match the picture beneath.
            var y = r.Bottom - khz * 2000f / Rate * r.Height;
            c.DrawLine(r.Left, y, r.Left + 10, y, tick);
            c.DrawLine(r.Left + 10, y, r.Right, y, faint);
        }
    }
}
