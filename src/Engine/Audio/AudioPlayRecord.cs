namespace Vexaldin.Engine.Audio;

public enum AudioEventKind
{
    /// <summary>The music channel started its clip from the beginning.</summary>
    MusicStart = 0,

    /// <summary>The music channel stopped.</summary>
    MusicStop = 1,

    /// <summary>A one-shot started on the effects channel.</summary>
    OneShot = 2,
}

/// <summary>One thing the mixer did, at a game time; <see cref="Volume"/> is the channel volume for music and the
/// scale for a one-shot.</summary>
public readonly record struct AudioPlayRecord(double Time, AudioEventKind Kind, AudioClip? Clip, float Volume);
