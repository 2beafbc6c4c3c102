using System.Numerics;
using System.Text;

namespace Stormkins.Engine.Objects;

/// <summary>
/// An object of the running scene: a name, an active flag, a place in the tree and its components.
/// A new object is a root of the current world until it is given a parent.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name = "Object") : this(World.Current, name) { }

    public SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        world.AddRoot(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    // The lists themselves, for walks that change nothing and must not allocate an enumerator.
    internal List<SceneObject> ChildList => _children;
    internal List<Component> ComponentList => _components;
    public LayoutRect Rect { get; } = new();

    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            World.StructureChanged();
        }
    }

    private bool _destroyed;
    internal bool PendingDestroy;

    /// <summary>A root object with this mark stays when a scene is loaded.</summary>
    public bool SurvivesSceneLoads { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => !IsDestroyed && _activeSelf && (Parent is null || Parent.ActiveInHierarchy);

    /// <summary>The names from the root down, joined by '/'; log lines name objects by it.</summary>
    public string Path
    {
        get
        {
            var sb = new StringBuilder(Name);
            for (var p = Parent; p is not null; p = p.Parent) sb.Insert(0, p.Name + "/");
            return sb.ToString();
        }
    }

    /// <summary>Whether <paramref name="path"/> is this object's <see cref="Path"/>, found without building it.</summary>
    internal bool HasPath(string path)
    {
        var end = path.Length;
        for (var o = this; ; o = o.Parent)
        {
            var start = end - o.Name.Length;
            if (start < 0 || !path.AsSpan(start, o.Name.Length).SequenceEqual(o.Name)) return false;
            if (o.Parent is null) return start == 0;
            if (start == 0 || path[start - 1] != '/') return false;
            end = start - 1;
        }
    }

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent is not null) o = o.Parent;
            return o;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        World.StructureChanged();
        if (wasActive != ActiveInHierarchy) World.Lifecycle.ActivationChanged(this, ActiveInHierarchy);
    }

    /// <summary>Marks this object (made a root if needed) to survive scene loads.</summary>
    public void MarkSurviveSceneLoads()
    {
        if (Parent is not null) SetParent(null);
        SurvivesSceneLoads = true;
    }

    /// <summary>
    /// Makes a child placed by anchors (fractions of this object's rectangle) and the offsets of its
    /// lower-left and upper-right corners from them, in reference pixels, y up; optionally its pivot.
    /// </summary>
    public SceneObject AddChild(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Vector2? pivot = null)
    {
        var child = new SceneObject(World, name);
        child.SetParent(this);
        child.Rect.AnchorMin = anchorMin;
        child.Rect.AnchorMax = anchorMax;
        child.Rect.OffsetMin = offsetMin;
        child.Rect.OffsetMax = offsetMax;
        if (pivot is { } p) child.Rect.Pivot = p;
        return child;
    }

    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent) return;
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        if (parent is not null && parent.IsDestroyed) throw new InvalidOperationException($"cannot put '{Name}' under destroyed object '{parent.Name}'");
        if (parent is not null && parent.World != World) throw new InvalidOperationException($"'{Name}' and '{parent.Name}' belong to different worlds");
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        var wasActive = ActiveInHierarchy;
        if (Parent is null) World.RemoveRoot(this);
        else Parent._children.Remove(this);
        Parent = parent;
        if (parent is null) World.AddRoot(this);
        else
        {
            parent._children.Add(this);
            SurvivesSceneLoads = false;
        }
        World.StructureChanged();
        if (wasActive != ActiveInHierarchy) World.Lifecycle.ActivationChanged(this, ActiveInHierarchy);
    }

    /// <summary>Finds a descendant by a path of names separated by '/', such as "Bg/Root/MainInfo".</summary>
    public SceneObject? Find(string path)
    {
        var o = this;
        var rest = path.AsSpan();
        foreach (var range in rest.Split('/'))
        {
            var part = rest[range];
            if (part.IsEmpty) continue;
            SceneObject? next = null;
            foreach (var c in o._children)
                if (!c.IsDestroyed && part.SequenceEqual(c.Name)) { next = c; break; }
            if (next is null) return null;
            o = next;
        }
        return o;
    }

    public SceneObject? FindChildDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            var d = c.FindChildDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        c.Owner = this;
        _components.Add(c);
        World.StructureChanged();
        World.Lifecycle.ComponentAdded(c);
        return c;
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        World.StructureChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>The first component of the type on this object or a descendant, in tree order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return null;
        return FirstBelow<T>(includeInactive);
    }

    private T? FirstBelow<T>(bool includeInactive) where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) return t;
        foreach (var child in _children)
        {
            if (child.IsDestroyed || (!includeInactive && !child._activeSelf)) continue;
            var t = child.FirstBelow<T>(includeInactive);
            if (t is not null) return t;
        }
        return null;
    }

    /// <summary>
    /// Every component of the type on this object and its descendants, in tree order, found as the
    /// caller walks: an object's children are taken when its own components are done, so the caller
    /// may change the tree meanwhile.
    /// </summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var pending = new Stack<SceneObject>();
        pending.Push(this);
        while (pending.TryPop(out var o))
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o._components)
                if (!c.IsDestroyed && c is T t) yield return t;
            for (var i = o._children.Count - 1; i >= 0; i--) pending.Push(o._children[i]);
        }
    }

    /// <summary>Adds what <see cref="GetComponentsInChildren{T}"/> finds to a list, for callers that change nothing meanwhile.</summary>
    internal void CollectComponentsInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        CollectBelow(into, includeInactive);
    }

    private void CollectBelow<T>(List<T> into, bool includeInactive) where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) into.Add(t);
        foreach (var child in _children)
            if (!child.IsDestroyed && (includeInactive || child._activeSelf)) child.CollectBelow(into, includeInactive);
    }

    /// <summary>
    /// Makes a copy of a live object and its subtree under <paramref name="parent"/> (a new root when null):
    /// the same components with the same public values, references inside the subtree pointing into the
    /// copy. Created hooks run once the whole copy exists, as for a template instance.
    /// </summary>
    public static SceneObject Copy(SceneObject original, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"cannot copy destroyed object '{original.Name}'");
        return ObjectCopier.Copy(original, parent);
    }

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj.Exists()) obj.World.MarkForDestroy(obj);
    }

    /// <summary>Destroys the object and its subtree now.</summary>
    public static void DestroyNow(SceneObject? obj)
    {
        if (obj.Exists()) obj.World.Lifecycle.DestroyObject(obj);
    }

    /// <summary>Destroys one component at the end of the current frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component.Exists()) component.Owner.World.MarkForDestroy(component);
    }

    public static void DestroyNow(Component? component)
    {
        if (component.Exists()) component.Owner.World.Lifecycle.DestroyComponent(component);
    }

    internal void DetachFromTree()
    {
        if (Parent is null) World.RemoveRoot(this);
        else Parent._children.Remove(this);
        World.StructureChanged();
    }

    public override string ToString() => Path;
}
