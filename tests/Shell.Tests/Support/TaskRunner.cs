using System.Collections;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Tasks;

namespace Shell.Tests.Support;

/// <summary>A component that only runs the tasks a test gives it.</summary>
public sealed class TaskRunner : Component
{
    public static TaskHandle Run(IEnumerator routine) => new SceneObject("runner").AddComponent<TaskRunner>().StartTask(routine);
}
