/*
 * Gives each concrete T one shared component, cached in a static field of its own. The Instance
 * getter tries the cache, then the current world, and creates a holder object only when both fail.
 * OnCreated registers a component made any other way and destroys the owner of a later duplicate.
 */
using Stormkins.Engine;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Logging;
using Stormkins.Engine.Objects;

/// <summary>
/// A scene singleton kept across scene loads, reporting through the engine's log. Offered to the game;
/// the shell's own components use <c>Bridge.Singleton</c>.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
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
            // With several in the world the first found is still cached, so later reads return it
            // early without repeating the error.
            if (world.FindAll<T>().Count > 1)
            {
                EngineLog.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                return m_instance!;
            }
            if (!m_instance.Exists())
            {
                var holder = new SceneObject(world, "(singleton)");
                m_instance = holder.AddComponent<T>();
                holder.Name = typeof(T).FullName!;
                holder.MarkSurviveSceneLoads();
                EngineLog.Info("[Singleton] An instance of " + typeof(T) + " is needed in the scene, so '" + holder.Name + "' was created to survive scene loads.");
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
        // Going through the getter also runs the duplicate check; the cached component is the one
        // the world finds first.
        m_instance = Instance;
        Owner.MarkSurviveSceneLoads();
    }

    internal static void ResetState() => m_instance = null;
}
