namespace Vexaldin.Engine.Audio;

/// <summary>
/// What a host implements to make the <see cref="AudioMixer"/> audible. Calls arrive on the main thread, in the
/// order the game changed the channels; gains already include the channel's mute.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Replaces the music with <paramref name="clip"/> from its first sample.</summary>
    void StartMusic(AudioClip clip, bool loop);

    void StopMusic();

    /// <summary>The music channel's volume (0 when muted).</summary>
    void SetMusicGain(float gain);

    /// <summary>Starts <paramref name="clip"/> once, over whatever already sounds, at <paramref name="scale"/> of the effects gain.</summary>
    void StartOneShot(AudioClip clip, float scale);

    /// <summary>The effects channel's volume (0 when muted); applies to one-shots that already sound too.</summary>
    void SetEffectsGain(float gain);

    /// <summary>Cuts every one-shot that still sounds.</summary>
    void StopOneShots();
}
