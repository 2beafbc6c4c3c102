/*
 * Clones a scene object's subtree by reflection, in two passes. CopyTree first builds the objects
 * and adds a fresh component for each live one, recording originals and their counterparts in a
 * map; Copy then walks the component pairs and moves member values with Transfer. Transfer hands
 * values to CopyValue, which swaps mapped references and calls Transfer again for nested records.
 * The member lists that drive this are cached per type and shared between copies.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Stormkins.Engine.Logging;

namespace Stormkins.Engine.Objects;

/// <summary>
/// Copies a live subtree: names, active flags, layout rectangles, components and their public field and
/// settable property values. References to objects and components inside the subtree point into the
/// copy; references outside it, and assets, are shared. Lists, arrays, maps and plain records are copied,
/// so the copy never shares them with the original. Listeners added by code are not copied.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>
    /// Records and collections are not entered in the map, so this limit is what ends a cycle among
    /// them. A record whose field holds itself is copied at depths 0 to 15; at depth 16 the value
    /// is returned as is.
    /// </summary>
    private const int MaxRecordDepth = 16;

    /// <summary>
    /// Set is null for a readonly field or a property without a public setter; Transfer can then
    /// only refill a list already there.
    /// </summary>
    private sealed record Member(string Name, Type Type, Func<object, object?> Get, Action<object, object?>? Set);

    private static readonly ConcurrentDictionary<Type, Member[]> Members = new();

    public static SceneObject Copy(SceneObject original, SceneObject? parent)
    {
        var world = original.World;
        using (world.Lifecycle.Batch())
        {
            // Keys are compared by identity, so a component type that overrides Equals cannot be
            // taken for another.
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var pairs = new List<(Component From, Component To)>();
            var copy = CopyTree(world, original, parent, map, pairs);
            // Values wait until the map is complete, because a component may refer to an object
            // that comes later in the tree.
            foreach (var (from, to) in pairs)
            {
                to.Enabled = from.Enabled;
                foreach (var m in MembersOf(from.GetType()))
                {
                    // Each member is tried alone, so a getter or setter that throws one of these
                    // exceptions costs only that value. Reflection wraps what an accessor throws,
                    // hence the inner message in the log.
                    try
                    {
                        Transfer(m, from, to, map);
                    }
                    catch (Exception ex) when (ex is TargetInvocationException or ArgumentException or InvalidOperationException)
                    {
                        EngineLog.Error($"copy of '{original.Path}': {from.GetType().Name}.{m.Name} not copied: {(ex.InnerException ?? ex).Message}");
                    }
                }
            }
            return copy;
        }
    }

    private static SceneObject CopyTree(World world, SceneObject from, SceneObject? parent,
        Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var to = new SceneObject(world, from.Name);
        if (parent is not null) to.SetParent(parent);
        to.Rect.CopyFrom(from.Rect);
        // A new object starts active; switching it off before its components are added means they
        // join it in its final state.
        if (!from.ActiveSelf) to.SetActive(false);
        map[from] = to;
        foreach (var c in from.Components)
        {
            if (c.IsDestroyed) continue;
            var added = to.AddComponent(c.GetType());
            map[c] = added;
            pairs.Add((c, added));
        }
        foreach (var child in from.Children)
            if (!child.IsDestroyed) CopyTree(world, child, to, map, pairs);
        return to;
    }

    private static void Transfer(Member m, object from, object to, Dictionary<object, object> map, int depth = 0)
    {
        var value = m.Get(from);
        if (m.Set is not null)
        {
            m.Set(to, CopyValue(value, map, depth));
            return;
        }
        // A read-only list is filled in place.
        if (value is IList source && m.Get(to) is IList { IsFixedSize: false, IsReadOnly: false } target && !ReferenceEquals(source, target))
        {
            // The test above rules out both sides holding one list, which Clear would empty before
            // it was read.
            target.Clear();
            foreach (var item in source) target.Add(CopyValue(item, map, depth));
        }
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map, int depth)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // A reference missing from the map lies outside the subtree or was already destroyed,
            // and stays as it is.
            case SceneObject or Component: return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate: return value;
        }
        var t = value.GetType();
        if (t.IsValueType || depth >= MaxRecordDepth) return value;
        if (t.IsArray)
        {
            var array = (Array)value;
            var copy = Array.CreateInstance(t.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(t)!;
            foreach (var item in (IList)value) copy.Add(CopyValue(item, map, depth + 1));
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var copy = (IDictionary)Activator.CreateInstance(t)!;
            foreach (DictionaryEntry e in (IDictionary)value) copy[e.Key] = CopyValue(e.Value, map, depth + 1);
            return copy;
        }
        // A plain record (public fields, a constructor without arguments, no base but object) is copied;
        // anything else (textures, fonts, templates, services) is shared.
        if (t.BaseType == typeof(object) && t.GetConstructor(Type.EmptyTypes) is not null
            && t.GetFields(BindingFlags.Public | BindingFlags.Instance).Length > 0
            && t.GetFields(BindingFlags.NonPublic | BindingFlags.Instance).All(f => f.Name.Contains("k__BackingField")))
        {
            var copy = Activator.CreateInstance(t)!;
            // An exception here climbs to the catch in Copy, so a settable component member is
            // then not assigned at all.
            foreach (var m in MembersOf(t)) Transfer(m, value, copy, map, depth + 1);
            return copy;
        }
        return value;
    }

    private static Member[] MembersOf(Type type) => Members.GetOrAdd(type, static t =>
    {
        var list = new List<Member>();
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsLiteral) list.Add(new Member(f.Name, f.FieldType, f.GetValue, f.IsInitOnly ? null : f.SetValue));
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true }) continue;
            // AddComponent sets the owner and Copy sets Enabled, so properties that Component
            // itself declares are left out.
            if (p.DeclaringType == typeof(Component)) continue;
            // A public init accessor counts as a setter, since reflection can call it after
            // construction.
            var settable = p.SetMethod is { IsPublic: true };
            // Only settable properties and read-only lists carry state worth copying.
            if (settable || typeof(IList).IsAssignableFrom(p.PropertyType))
                list.Add(new Member(p.Name, p.PropertyType, p.GetValue, settable ? p.SetValue : null));
        }
        return list.ToArray();
    });
}
