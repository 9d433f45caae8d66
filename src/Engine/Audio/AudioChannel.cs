namespace Vexaldin.Engine.Audio;

/// <summary>What both channels share: a volume, a mute switch and the gain they make, passed on to the output.</summary>
public abstract class AudioChannel
{
    private float volume = 1f;
    private bool mute;

    private protected AudioChannel(AudioMixer mixer) => Mixer = mixer;

    private protected AudioMixer Mixer { get; }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == volume)
            {
                return;
            }
            volume = v;
            ApplyGain();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            if (mute == value)
            {
                return;
            }
            mute = value;
            ApplyGain();
        }
    }

    /// <summary>The gain the output applies: 0 when muted, else the volume.</summary>
    public float Gain => mute ? 0f : volume;

    /// <summary>Tells the output the channel's new gain.</summary>
    private protected abstract void ApplyGain();
}
