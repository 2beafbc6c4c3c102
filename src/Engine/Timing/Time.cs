namespace Stormkins.Engine.Timing;

/// <summary>Frame time of the current world, for code that runs inside a frame.</summary>
public static class Time
{
    private static FrameTime Now => World.Current.Time;

    public static float DeltaTime => Now.DeltaTime;
    public static float UnscaledDeltaTime => Now.UnscaledDeltaTime;
    public static double GameTime => Now.GameTime;
    public static double RealTimeSinceStart => Now.RealTimeSinceStart;
    public static long FrameCount => Now.FrameCount;

    /// <summary>Scale of game time; takes effect from the next frame.</summary>
    public static float Scale
    {
        get => World.Current.TimeScale;
        set => World.Current.TimeScale = value;
    }
}
