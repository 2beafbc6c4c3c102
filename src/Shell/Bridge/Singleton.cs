using Bridge.Logger;
using Stormkins.Engine;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Objects;

namespace Bridge;

/// <summary>
/// Base of the shell's components that must exist once in the running scene. <see cref="Instance"/>
/// finds the component or creates it on an object of its own (not kept across scene loads); a second
/// one destroys its own object when it is created.
/// </summary>
public class Singleton<T> : Component where T : Singleton<T>, new()
{
    protected static T? m_instance;
    static Singleton() => ClassWideState.Register(typeof(Singleton<T>), ResetState);

    public static T Instance
    {
        get
        {
            if (m_instance.Exists()) return m_instance;
            var world = World.Current;
            m_instance = world.FindFirst<T>();
            if (world.FindAll<T>().Count > 1)
            {
                Log.Error("Singleton", "Something went really wrong - there should never be more than 1 singleton! Reopening the scene might fix it." + typeof(T).FullName);
                return m_instance!;
            }
            Log.Info("Singleton", "Try create singleton object (" + typeof(T).Name + ")");
            if (!m_instance.Exists())
            {
                var holder = new SceneObject(world, typeof(T).FullName!);
                holder.Rect.AnchoredPosition = System.Numerics.Vector2.Zero;
                m_instance = holder.AddComponent<T>();
            }
            return m_instance;
        }
    }

    protected override void OnCreated()
    {
        if (m_instance.Exists() && m_instance != this)
        {
            SceneObject.Destroy(Owner);
            return;
        }
        m_instance = (T)this;
        InitComponent();
    }

    /// <summary>Set-up of the derived component, run once when it becomes the instance.</summary>
    protected virtual void InitComponent() { }

    internal static void ResetState() => m_instance = null;
}
