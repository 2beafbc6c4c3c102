using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Stormkins.Engine.Tasks;

namespace Stormkins.Engine.Objects;

/// <summary>
/// A behaviour attached to a scene object.
/// <para>Lifecycle, in order:</para>
/// <list type="number">
/// <item><see cref="OnCreated"/> once, the first time the component is on an active object: at once
/// for a component added by code, and for a template instance once its whole tree exists, in tree order
/// (so the component can look its children up by path).</item>
/// <item><see cref="OnEnabled"/> after creation and each time it becomes enabled on an active object again.</item>
/// <item><see cref="OnStarted"/> once, in the start phase of the next frame, before its first <see cref="OnFrame"/>.</item>
/// <item><see cref="OnFrame"/> and <see cref="OnGui"/> every frame while enabled and active.</item>
/// <item><see cref="OnDisabled"/> when disabled or its object is deactivated; its frame-stepped tasks stop on deactivation.</item>
/// <item><see cref="OnDestroyed"/> once, when it or its object is destroyed; its tasks stop.</item>
/// </list>
/// <para>Application notifications (<see cref="OnFocus"/>, <see cref="OnPause"/>, <see cref="OnQuit"/>)
/// reach every created component on an active object. An exception thrown by a hook is logged with the
/// object's path and ends that one call; the frame goes on.</para>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject Owner { get; internal set; } = null!;

    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            Owner?.World.StructureChanged();
        }
    }

    private bool _destroyed;
    internal bool IsCreated;
    internal bool IsStarted;
    internal bool EnabledHookDelivered;
    internal bool QueuedForStart;
    internal bool IsRetiring;

    private static readonly ConcurrentDictionary<Type, bool> PerFrameHookTypes = new();

    /// <summary>Whether the type overrides the frame or GUI hook; the frame walk skips the others.</summary>
    internal bool HasPerFrameHooks => PerFrameHookTypes.GetOrAdd(GetType(), static t =>
        Overrides(t, nameof(OnFrame)) || Overrides(t, nameof(OnGui)));

    private static bool Overrides(Type t, string hook) =>
        t.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    public string Name => Owner.Name;

    /// <summary>A disabled component gets no frame or GUI hooks; its tasks go on running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Owner?.World.StructureChanged();
            Owner?.World.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && Owner.ActiveInHierarchy;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStarted() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnGui() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnFocus(bool hasFocus) { }
    protected internal virtual void OnPause(bool paused) { }
    protected internal virtual void OnQuit() { }

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => Owner.AddComponent<T>();

    /// <summary>Starts a frame-stepped task owned by this component; it runs at once up to its first wait.</summary>
    public TaskHandle StartTask(IEnumerator routine) => Owner.World.Tasks.Start(this, routine);

    public void StopTask(TaskHandle handle) => Owner.World.Tasks.Stop(handle);

    public void StopAllTasks() => Owner.World.Tasks.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {Owner?.Path ?? "(none)"}";
}
