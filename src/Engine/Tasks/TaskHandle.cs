namespace Stormkins.Engine.Tasks;

/// <summary>Refers to one started frame-stepped task. A task can be yielded to wait until it ends.</summary>
public sealed class TaskHandle : IWaitCondition
{
    internal TaskHandle(Objects.Component? owner) => Owner = owner;

    public Objects.Component? Owner { get; }
    public bool IsDone { get; internal set; }
    /// <summary>True when the task ended because it was stopped or it threw, not by running to its end.</summary>
    public bool WasStopped { get; internal set; }
    public Exception? Fault { get; internal set; }

    internal readonly Stack<System.Collections.IEnumerator> Stack = new();
    internal object? Waiting;
    internal double WaitUntil;
    internal bool WaitIsReal;
    internal long ResumeAfterFrame;
    internal bool Stepping;

    /// <summary>A handle that is already done (returned when a task cannot start).</summary>
    internal static TaskHandle Finished(Objects.Component? owner) => new(owner) { IsDone = true, WasStopped = true };
}
