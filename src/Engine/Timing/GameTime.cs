namespace Vexaldin.Engine.Timing;

/// <summary>Time as the game sees it; filled by the <see cref="FrameLoop"/> of the current platform.</summary>
public static class GameTime
{
    /// <summary>Game time in seconds: the fixed-step time inside a fixed step, the frame time elsewhere.</summary>
    public static float Time => (float)Platform.Current.Loop.Time;

    /// <summary>Length of the current step: the fixed step inside one, the frame's delta elsewhere.</summary>
    public static float DeltaTime => Platform.Current.Loop.DeltaTime;

    public static float FixedDeltaTime => Platform.Current.Loop.FixedDeltaTime;

    public static float RealTimeSinceStartup => (float)Platform.Current.Clock.RealSeconds;

    public static long FrameCount => Platform.Current.Loop.FrameCount;

    public static DateTime LocalNow => Platform.Current.Clock.LocalNow;
}
