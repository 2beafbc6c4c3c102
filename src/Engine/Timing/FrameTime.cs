namespace Stormkins.Engine.Timing;

/// <summary>The time of one frame, fixed when the frame begins.</summary>
/// <param name="FrameCount">Frames begun since start; the first frame is 1.</param>
/// <param name="DeltaTime">Scaled seconds since the previous frame (capped after a stall).</param>
/// <param name="UnscaledDeltaTime">Real seconds since the previous frame, also capped.</param>
/// <param name="GameTime">Scaled seconds since start.</param>
/// <param name="RealTimeSinceStart">Real seconds since start, never capped.</param>
/// <param name="TimeScale">The scale applied to this frame.</param>
public readonly record struct FrameTime(
    long FrameCount,
    float DeltaTime,
    float UnscaledDeltaTime,
    double GameTime,
    double RealTimeSinceStart,
    float TimeScale);
