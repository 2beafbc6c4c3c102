namespace Stormkins.Engine.Tasks;

/// <summary>
/// What a frame-stepped task yields to say how long it waits. Besides these, a task may yield
/// <c>null</c> (next frame), another iterator (run nested and waited for), a <see cref="TaskHandle"/>
/// (wait for that task to end) or any <see cref="IWaitCondition"/> such as a web request.
/// Any other value is a fault and ends the task.
/// </summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new NextFrameWait();
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    public static Wait Seconds(double seconds) => new SecondsWait(seconds, real: false);
    public static Wait RealSeconds(double seconds) => new SecondsWait(seconds, real: true);
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, whileTrue: false);
    public static Wait While(Func<bool> condition) => new ConditionWait(condition, whileTrue: true);

    internal sealed class NextFrameWait : Wait { }
    internal sealed class EndOfFrameWait : Wait { }
    internal sealed class SecondsWait(double seconds, bool real) : Wait
    {
        public readonly double Duration = seconds;
        public readonly bool Real = real;
    }
    internal sealed class ConditionWait(Func<bool> condition, bool whileTrue) : Wait
    {
        public bool IsOver => condition() != whileTrue;
    }
}
