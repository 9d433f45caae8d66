/*
 * Times the sound recipes of SoundBank one by one, effects first and then music, and last the
 * making of a whole bank. Measure returns the samples of its first call along with the times, and
 * Run uses them for the printed length and the optional WAV, so writing files adds no synthesis
 * and stays outside the timings.
 */
using System.Diagnostics;
using Vexaldin.Engine.Audio;
using Vexaldin.Game.Content;

namespace Vexaldin.Benchmarks;

/// <summary>
/// A measured run: synthesises every clip, prints the time of each (first run, with the JIT, and the best of
/// several), and can write them as WAV files for listening: <c>--sound-times [DIR]</c>.
/// </summary>
public static class SoundTimes
{
    public static void Run(string? wavDir)
    {
        Console.WriteLine("clip                  length   first ms    best ms");
        foreach (var (name, make) in SoundBank.EffectRecipes)
        {
            var (first, best, data) = Measure(make, 20);
            Print(name, data.Length / (double)AudioClip.DefaultSampleRate, first, best);
            if (wavDir is not null)
            {
                // A slash in a clip name would mean a subfolder, so "a/b" is written as a_b.wav.
                WriteWav(Path.Combine(wavDir, name.Replace('/', '_') + ".wav"), AudioClip.FromFloat(name, data, 1));
            }
        }
        foreach (var (name, make) in SoundBank.MusicRecipes)
        {
            var (first, best, data) = Measure(make, 2);
            // Music holds two values per moment, left and right, so the count is halved to get
            // seconds.
            Print(name, data.Length / 2.0 / AudioClip.DefaultSampleRate, first, best);
            if (wavDir is not null)
            {
                WriteWav(Path.Combine(wavDir, name.Replace('/', '_') + ".wav"), AudioClip.FromPcm16(name, data, 2));
            }
        }
        var bank = Stopwatch.StartNew();
        _ = new SoundBank();
        Console.WriteLine($"a whole bank (effects made, music deferred): {bank.Elapsed.TotalMilliseconds:0.00} ms");
    }

    /// <summary>
    /// Calls make runs + 1 times: with 20, one first call and 20 repeats. The first is kept out of
    /// best, which stays at double.MaxValue if runs is 0.
    /// </summary>
    private static (double First, double Best, T[] Data) Measure<T>(Func<T[]> make, int runs)
    {
        var w = Stopwatch.StartNew();
        var data = make();
        var first = w.Elapsed.TotalMilliseconds;
        var best = double.MaxValue;
        for (var i = 0; i < runs; i++)
        {
            w.Restart();
            make();
            best = Math.Min(best, w.Elapsed.TotalMilliseconds);
        }
        return (first, best, data);
    }

    private static void Print(string name, double seconds, double first, double best)
        => Console.WriteLine($"{name,-20} {seconds,6:0.00} s {first,10:0.00} {best,10:0.00}");

    /// <summary>A 16-bit PCM WAV of the clip.</summary>
    public static void WriteWav(string path, AudioClip clip)
    {
        // The full path gives even a bare file name a folder to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        WavFile.Write(path, clip.Channels == 1 ? SoundCheck.Mono(clip) : SoundCheck.Interleaved(clip), clip.Channels, clip.SampleRate);
    }
}
