using Bridge.Logger;
using Stormkins.Engine;
using Stormkins.Engine.Hosting;
using Stormkins.Engine.Objects;

namespace Bridge;

/// <summary>
/// A facade that lives as a component on its own scene object (kept across scene loads) and hands out
/// the platform implementation chosen once, in <see cref="IAdapter.SetAdapter"/>, as <see cref="Current"/>.
/// Each facade type has its own class-wide state.
/// </summary>
/// <typeparam name="T">The facade component itself.</typeparam>
/// <typeparam name="K">The base class of its implementations.</typeparam>
public abstract class SingletonAdapter<T, K> : Component, IAdapter
    where T : SingletonAdapter<T, K>, new()
    where K : class
{
    protected static K? m_Instnace;

    public static T? This { get; private set; }
    static SingletonAdapter() => ClassWideState.Register(typeof(SingletonAdapter<T, K>), ResetState);

    /// <summary>Looks at the implementation only, so a facade whose object was destroyed still counts.</summary>
    public static bool IsEverCallInit => m_Instnace is not null;

    /// <summary>The implementation; before <see cref="Init"/> it is empty and an info line says so.</summary>
    public static K Current
    {
        get
        {
            if (m_Instnace is null) Log.Info(typeof(T).Name, "call init before use Current.");
            return m_Instnace!;
        }
    }

    /// <summary>Sets the facade up once; later calls do nothing.</summary>
    public static void Init()
    {
        if (!IsEverCallInit) CreateAdapterMonoInstance();
    }

    /// <summary>Runs the first-use work again on a facade that is set up.</summary>
    public static void ReInit()
    {
        if (!This.Exists()) throw new NullReferenceException("Adapter is null.");
        if (m_Instnace is null) throw new NullReferenceException("Instance is null.");
        This.InitAdapter();
    }

    public abstract void InitAdapter();

    public abstract void SetAdapter();

    private static void CreateAdapterMonoInstance()
    {
        var world = World.Current;
        foreach (var stray in world.FindAll<T>(includeInactive: true))
            SceneObject.DestroyNow(stray);
        var holder = new SceneObject(world, typeof(T).Name);
        holder.MarkSurviveSceneLoads();
        var adapter = holder.AddComponent<T>();
        This = adapter;
        adapter.SetAdapter();
        adapter.InitAdapter();
    }

    /// <summary>Back to the state at process start (tests).</summary>
    internal static void ResetState()
    {
        m_Instnace = null;
        This = null;
    }
}
