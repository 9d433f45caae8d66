using Vexaldin.Desktop.Audio;
using Vexaldin.Engine;
using Vexaldin.Engine.Audio;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;

namespace Vexaldin.Desktop.Tests;

/// <summary>The audio device opens without a window; on a machine without a sound card it must stay silent and safe.</summary>
public sealed class AudioOutputTests
{
    [Fact]
    public void OpeningTheDeviceNeverThrowsAndWithoutOneTheMixerKeepsRecording()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore());
        var mixer = AudioMixer.Of(platform);
        var clip = AudioClip.FromFloat("beep", new float[441], 1);
        using (var handle = RaylibAudioOutput.TryOpen(platform))
        {
            Assert.NotNull(handle);
            mixer.Music.Clip = clip;
            mixer.Music.Play();
            mixer.Effects.PlayOneShot(clip, 0.5f);
            if (handle is RaylibAudioOutput output)
            {
                Assert.Same(output, mixer.Output);
                // the device's thread pulls the mix: the music and the one-shot reach it
                var waited = System.Diagnostics.Stopwatch.StartNew();
                while (output.FramesRendered == 0 && waited.Elapsed < TimeSpan.FromSeconds(5))
                {
                    Thread.Sleep(10);
                }
                Assert.True(output.FramesRendered > 0);
                Assert.InRange(output.ActiveVoices, 0, 1);
            }
            else
            {
                Assert.Null(mixer.Output);
                Assert.Equal(2, mixer.Played.Count);
            }

            // a second open while one is open changes nothing
            using var again = RaylibAudioOutput.TryOpen(platform);
            Assert.IsNotType<RaylibAudioOutput>(again);
        }
        Assert.Null(mixer.Output);

        // and it can be opened again after closing
        using var reopened = RaylibAudioOutput.TryOpen(platform);
        Assert.NotNull(reopened);
    }
}
