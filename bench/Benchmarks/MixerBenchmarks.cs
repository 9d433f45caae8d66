using BenchmarkDotNet.Attributes;
using Vexaldin.Engine.Audio;
using Vexaldin.Game.Content;

namespace Vexaldin.Benchmarks;

/// <summary>
/// What the audio thread spends on one device block of 512 frames (11.6 ms of sound): the battle music and a
/// number of one-shots mixed, the effects' limiter over their sum, then the last limiter over the whole mix. "Loud"
/// piles the voices up so that the limiters work; otherwise they are quiet and only watch.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortConfig))]
public class MixerBenchmarks
{
    private readonly float[] block = new float[2 * 512];
    private PcmMixer mixer = null!;
    private AudioClip[] shots = null!;

    [Params(0, 8, 24)]
    public int Voices { get; set; }

    [Params(false, true)]
    public bool Loud { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var bank = SoundBank.Shared;
        bank.BattleMusic.Load();
        // long enough to keep sounding through the whole run
        var throwSound = SoundCheck.Mono(bank.Throws[0]);
        var looped = Enumerable.Range(0, 60 * 44100).Select(i => throwSound[i % throwSound.Length]).ToArray();
        shots = new[] { AudioClip.FromFloat("long throw", looped, 1) };
        Restart();
    }

    [Benchmark]
    public void RenderBlock()
    {
        // a voice lasts about 5,000 blocks: start afresh before they end
        if (++blocks == 4000)
        {
            Restart();
        }
        mixer.Render(block);
    }

    private int blocks;

    private void Restart()
    {
        blocks = 0;
        mixer = new PcmMixer();
        mixer.SetMusicGain(0.3f);
        mixer.StartMusic(SoundBank.Shared.BattleMusic, loop: true);
        for (var i = 0; i < Voices; i++)
        {
            mixer.StartOneShot(shots[0], Loud ? 1f : 0.05f);
        }
        mixer.Render(block);
    }
}

/// <summary>The limiter alone over one block of 512 frames, quiet (only watching) and loud (turning down).</summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortConfig))]
public class LimiterBenchmarks
{
    private readonly PeakLimiter limiter = new(44100);
    private float[] source = null!;
    private readonly float[] block = new float[2 * 512];

    [Params(0.5f, 3f)]
    public float Amplitude { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(1);
        source = Enumerable.Range(0, block.Length).Select(_ => Amplitude * (2 * random.NextSingle() - 1)).ToArray();
    }

    [Benchmark]
    public void LimitBlock()
    {
        source.CopyTo(block, 0);
        limiter.Process(block);
    }
}
