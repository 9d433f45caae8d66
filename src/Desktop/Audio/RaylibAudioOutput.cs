using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vexaldin.Engine;
using Vexaldin.Engine.Audio;
using Vexaldin.Game.Content;

namespace Vexaldin.Desktop.Audio;

/// <summary>
/// Plays the platform's <see cref="AudioMixer"/> through Raylib: one float stereo stream whose callback, on the
/// audio thread, asks a <see cref="PcmMixer"/> for the mix of the music and every one-shot. Without an audio
/// device it opens nothing and the mixer keeps recording instead, silently.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private static RaylibAudioOutput? active;

    private readonly PcmMixer pcm = new();
    private readonly AudioMixer mixer;
    private AudioStream stream;
    private bool disposed;

    private RaylibAudioOutput(AudioMixer mixer, AudioStream stream)
    {
        this.mixer = mixer;
        this.stream = stream;
    }

    /// <summary>
    /// Opens the default audio device and attaches it to the platform's mixer. Returns what closes it again;
    /// without a device (no sound card, a headless machine) a do-nothing handle, after one line in the log.
    /// Call it once, after the platform exists; dispose it before the window closes.
    /// </summary>
    public static IDisposable TryOpen(Platform platform)
    {
        var mixer = AudioMixer.Of(platform);
        if (active is not null)
        {
            platform.Log.Warn("audio: the device is already open");
            return new Silent();
        }
        InitDeviceQuietly();
        if (!Raylib.IsAudioDeviceReady())
        {
            platform.Log.Info("audio: no playback device, the game runs silent");
            return new Silent();
        }
        var stream = Raylib.LoadAudioStream((uint)AudioClip.DefaultSampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            platform.Log.Warn("audio: the playback stream could not be made, the game runs silent");
            Raylib.CloseAudioDevice();
            return new Silent();
        }
        var output = new RaylibAudioOutput(mixer, stream);
        Volatile.Write(ref active, output);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        mixer.Output = output;
        // the sounds take a while to make: start on them now so they are ready when the battle asks
        foreach (var clip in SoundBank.Shared.Effects.Concat(SoundBank.Shared.Music))
        {
            clip.LoadInBackground();
        }
        return output;
    }

    /// <summary>Frames the device has asked for so far (written on the audio thread).</summary>
    internal long FramesRendered => Volatile.Read(ref framesRendered);

    private long framesRendered;

    /// <summary>One-shots still sounding, as the device hears them.</summary>
    public int ActiveVoices
    {
        get
        {
            lock (pcm)
            {
                return pcm.ActiveVoices;
            }
        }
    }

    public void StartMusic(AudioClip clip, bool loop)
    {
        lock (pcm)
        {
            pcm.StartMusic(clip, loop);
        }
    }

    public void StopMusic()
    {
        lock (pcm)
        {
            pcm.StopMusic();
        }
    }

    public void SetMusicGain(float gain)
    {
        lock (pcm)
        {
            pcm.SetMusicGain(gain);
        }
    }

    public void StartOneShot(AudioClip clip, float scale)
    {
        // samples are made outside the lock so the audio thread never waits on synthesis
        clip.Load();
        lock (pcm)
        {
            pcm.StartOneShot(clip, scale);
        }
    }

    public void SetEffectsGain(float gain)
    {
        lock (pcm)
        {
            pcm.SetEffectsGain(gain);
        }
    }

    public void StopOneShots()
    {
        lock (pcm)
        {
            pcm.StopOneShots();
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (ReferenceEquals(mixer.Output, this))
        {
            mixer.Output = null;
        }
        Raylib.StopAudioStream(stream);
        Volatile.Write(ref active, null);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    /// <summary>The audio thread asks for <paramref name="frames"/> stereo float frames.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        try
        {
            var output = Volatile.Read(ref active);
            if (output is null)
            {
                span.Clear();
                return;
            }
            lock (output.pcm)
            {
                output.pcm.Render(span);
            }
            Volatile.Write(ref output.framesRendered, output.framesRendered + frames);
        }
        catch
        {
            // an exception must not cross into native code; a silent buffer is the safe answer
            span.Clear();
        }
    }

    // ------------------------------------------------------------------ device opening

    /// <summary>
    /// Opens the device with the sound library's own complaints turned off: on a machine without a sound card
    /// the ALSA library prints a screen of errors while the device is probed. Raylib's one warning stays.
    /// </summary>
    private static void InitDeviceQuietly()
    {
        var quieted = OperatingSystem.IsLinux() && SetAlsaErrorHandler(&IgnoreAlsaError);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            if (quieted)
            {
                SetAlsaErrorHandler(null);
            }
        }
    }

    private static bool SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler)
    {
        try
        {
            snd_lib_error_set_handler(handler);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    // The handler is variadic in C; ignoring the extra arguments is safe for the caller on the System V ABI.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(byte* file, int line, byte* function, int err, byte* fmt)
    {
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    private sealed class Silent : IDisposable
    {
        public void Dispose()
        {
        }
    }
}
