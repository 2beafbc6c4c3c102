namespace Stormkins.Engine.Tasks;

/// <summary>Something a task can wait for; tested once per frame in the task phase.</summary>
public interface IWaitCondition
{
    bool IsDone { get; }
}
