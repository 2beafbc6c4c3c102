/*
 * Turns JSON values into .NET values by reflection and stores them in a target's members. Bind
 * looks each JSON name up in a map cached per type; Assign then chooses between adding listeners,
 * setting the member and filling its present value in place; Convert makes a value for a declared
 * type, going back through Bind for nested records. A failure travels as a BindException to the
 * nearest Bind, which logs it and goes on with the next member. References and listeners are
 * resolved while binding, so the objects and components they name must already be in the instance.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Stormkins.Engine.Json;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Text;

namespace Stormkins.Engine.Assets;

/// <summary>
/// Applies a JSON object's members to an object's public fields and settable properties, by name
/// (exact first, then ignoring letter case). Values: numbers, booleans, strings, enumerations (name or
/// number), colours ("#rrggbb" or "#rrggbbaa"), vectors ([x, y]), arrays and lists, string-keyed maps,
/// nested records (objects), templates, textures, fonts and data assets by resources path, and objects
/// or components of the same instance as <c>{"ref": "Path/From/Root"}</c>, optionally with
/// <c>"component": "Full.Type.Name"</c>. An event (a member with <c>AddListener(Action)</c>) takes an
/// array of calls: <c>[{"ref": "Path", "method": "OnPressed", "argument": "x"}]</c>, run on the first
/// component there with that public method (or on the named "component"). A value that does not fit
/// is logged and skipped. Scalars are read as <see cref="JsonScalar"/> reads them; docs/json.md compares
/// this dialect with the records' one.
/// </summary>
internal static class FieldBinder
{
    /// <summary>
    /// Set is null for a readonly field or a property without a public setter; Assign can then only
    /// work on the object the member already holds.
    /// </summary>
    private sealed record Member(string Name, Type Type, Func<object, object?> Get, Action<object, object?>? Set);

    /// <summary>
    /// With members "size" and "Size", each exact name reaches its own member, while "SIZE" reaches
    /// whichever was added first.
    /// </summary>
    private sealed class MemberMap(Dictionary<string, Member> exact, Dictionary<string, Member> folded)
    {
        public bool TryGet(string name, out Member m) => exact.TryGetValue(name, out m!) || folded.TryGetValue(name, out m!);
    }

    /// <summary>
    /// A map depends on the type alone and is not changed once built, so it is kept for later binds
    /// of that type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, MemberMap> Maps = new();

    /// <summary>
    /// Members are applied in JSON order, so for a settable member given twice the later value
    /// stays. The "where" text grows with nesting and serves only the messages.
    /// </summary>
    public static void Bind(object target, JsonElement fields, BindContext ctx, string where)
    {
        if (fields.ValueKind != JsonValueKind.Object)
        {
            ctx.Error(where, $"fields of {target.GetType().Name} must be a JSON object");
            return;
        }
        var map = MapOf(target.GetType());
        foreach (var p in fields.EnumerateObject())
        {
            var at = $"{where} {target.GetType().Name}.{p.Name}";
            if (!map.TryGet(p.Name, out var m))
            {
                ctx.Warning(at, "no such public field or settable property");
                continue;
            }
            try
            {
                Assign(target, m, p.Value, ctx, at);
            }
            catch (BindException ex)
            {
                // The members applied before the failure keep their new values. A bad element
                // inside an array loses the whole array, but a bad member inside a record element
                // loses only that member, because the nested Bind catches it first.
                ctx.Error(at, ex.Message);
            }
        }
    }

    private static void Assign(object target, Member m, JsonElement value, BindContext ctx, string where)
    {
        // The present value is read before anything is set: it shows whether the member is an
        // event, and it is the object to fill when a record or list is updated in place.
        var current = m.Get(target);
        // An event (anything with AddListener(Action)) takes calls of methods on the instance's components.
        if (value.ValueKind == JsonValueKind.Array && current is not null && AddListenerOf(current.GetType()) is { } addListener)
        {
            foreach (var call in value.EnumerateArray()) addListener.Invoke(current, [Listener(call, ctx)]);
            return;
        }
        // A scene event (AddListener(Action<T>)) takes calls of methods that receive its argument.
        if (value.ValueKind == JsonValueKind.Array && current is not null && ArgumentListenerOf(current.GetType()) is { } addArgumentListener)
        {
            // For AddListener(Action<int>) this is int, the type the built delegate must accept.
            var argumentType = addArgumentListener.GetParameters()[0].ParameterType.GetGenericArguments()[0];
            foreach (var call in value.EnumerateArray()) addArgumentListener.Invoke(current, [ArgumentListener(call, argumentType, ctx)]);
            return;
        }
        if (m.Set is not null)
        {
            // The present value goes along so that a nested record can be updated, leaving the
            // members the JSON does not mention as they are.
            m.Set(target, Convert(value, m.Type, ctx, where, current));
            return;
        }
        // A read-only member holding a list or a record (an event list, say) is filled in place.
        if (value.ValueKind == JsonValueKind.Array && current is IList { IsFixedSize: false, IsReadOnly: false } list
            && ListElement(m.Type) is { } element)
        {
            // All items are converted before the list is cleared, so a bad element leaves the old
            // contents untouched.
            var items = ToList(value, element, ctx, where);
            list.Clear();
            foreach (var item in items) list.Add(item);
            return;
        }
        // Value types are left out because the value read is a boxed copy, and changes to it would
        // not reach the target. Types with a JSON form of their own are left out too, so that an
        // asset or component is not filled member by member.
        if (value.ValueKind == JsonValueKind.Object && current is not null && !current.GetType().IsValueType && !IsSpecial(current.GetType()))
        {
            Bind(current, value, ctx, where);
            return;
        }
        throw new BindException("is read-only");
    }

    /// <summary>
    /// The order of the tests matters: the special types must be recognised before the general
    /// record case at the end, which would otherwise take their JSON objects as members to fill.
    /// The declared type decides, not the type of the present value.
    /// </summary>
    public static object? Convert(JsonElement v, Type t, BindContext ctx, string where, object? current = null)
    {
        var underlying = Nullable.GetUnderlyingType(t);
        // For an int?, null gives null and 5 is converted as a plain int.
        if (underlying is not null)
            return v.ValueKind == JsonValueKind.Null ? null : Convert(v, underlying, ctx, where);
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (t.IsValueType) throw new BindException($"null is not a {t.Name}");
            return null;
        }
        if (JsonScalar.Handles(t)) return Scalar(v, t);
        if (t == typeof(Color)) return ToColor(v);
        if (t == typeof(Vector2)) { var f = Floats(v, 2); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3)) { var f = Floats(v, 3); return new Vector3(f[0], f[1], f[2]); }
        if (t == typeof(ObjectTemplate)) return Asset(v, t, ctx.Source.LoadTemplate);
        if (t == typeof(Texture)) return Asset(v, t, ctx.Source.LoadTexture);
        if (t == typeof(Font)) return Asset(v, t, ctx.Source.LoadFont);
        if (typeof(DataAsset).IsAssignableFrom(t)) return Asset(v, t, p => ctx.Source.LoadDataAsset(p, t));
        // An interface counts as a reference only when the value has a "ref" key; otherwise it
        // falls through, so that IReadOnlyList<T> and the like still reach the list and map cases.
        if (t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || (t.IsInterface && IsRef(v)))
            return Reference(v, t, ctx);
        if (t.IsArray) return ToArray(v, t.GetElementType()!, ctx, where);
        if (ListElement(t) is { } element) return ToList(v, element, ctx, where);
        if (MapValue(t) is { } valueType) return ToMap(v, valueType, ctx, where);
        if (v.ValueKind == JsonValueKind.Object && !t.IsAbstract && !t.IsInterface && t != typeof(object))
        {
            // The present record is reused only when its type is exactly the declared one; a null
            // or a derived record is replaced by a new one. Array and list elements come without a
            // present value, so each is created afresh. A struct is filled in its box, which the
            // caller then stores.
            var record = current is not null && current.GetType() == t ? current : Create(t);
            Bind(record, v, ctx, where);
            return record;
        }
        throw new BindException($"a {t.Name} cannot be set from JSON {Kind(v)}");
    }

    /// <summary>
    /// These types are not filled member by member by Assign. IEnumerable covers lists and maps, so
    /// a read-only map given a JSON object ends in the "is read-only" error.
    /// </summary>
    private static bool IsSpecial(Type t) =>
        t == typeof(string) || t == typeof(ObjectTemplate) || t == typeof(Texture) || t == typeof(Font)
        || typeof(DataAsset).IsAssignableFrom(t) || t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t)
        || typeof(IEnumerable).IsAssignableFrom(t);

    /// <summary>
    /// Non-public constructors are accepted as well, so a record may hide its parameterless one.
    /// </summary>
    private static object Create(Type t)
    {
        try
        {
            return Activator.CreateInstance(t, nonPublic: true) ?? throw new BindException($"cannot create a {t.Name}");
        }
        catch (MissingMethodException)
        {
            throw new BindException($"{t.Name} has no constructor without arguments");
        }
    }

    private static BindException Mismatch(JsonElement v, Type t) => new($"expected a {t.Name}, got {Kind(v)}");

    private static string Kind(JsonElement v) => JsonScalar.Describe(v);

    // Templates name enumeration members, as a person writing one would.
    private static object Scalar(JsonElement v, Type t)
    {
        try
        {
            return JsonScalar.Read(v, t, enumNames: true)!;
        }
        catch (JsonException ex)
        {
            // Bind catches only BindException, so a JsonException passing through here would end
            // the binding of all the remaining members.
            throw new BindException(ex.Message);
        }
    }

    private static Color ToColor(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(v.GetString(), out var c) ? c : throw new BindException($"\"{v.GetString()}\" is not a colour (#rrggbb or #rrggbbaa)");
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            var f = Floats(v, v.GetArrayLength());
            // Three numbers mean opaque: [1, 0.5, 0] gets alpha 1. The numbers are passed on
            // unscaled.
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw Mismatch(v, typeof(Color));
    }

    private static float[] Floats(JsonElement v, int count)
    {
        // The length must match exactly: [1, 2, 3] for a Vector2 is an error, not a cut-off
        // vector.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw new BindException($"expected an array of {count} numbers, got {Kind(v)}");
        var result = new float[count];
        var i = 0;
        foreach (var e in v.EnumerateArray()) result[i++] = (float)Scalar(e, typeof(float));
        return result;
    }

    private static object Asset(JsonElement v, Type t, Func<string, object?> load)
    {
        if (v.ValueKind != JsonValueKind.String) throw new BindException($"a {t.Name} is given by its path as a string, got {Kind(v)}");
        var path = v.GetString()!;
        var asset = load(path);
        if (asset is null) throw new BindException($"{t.Name} '{path}' not found");
        // The loader delegate returns a plain object, so its type is checked here, where the
        // message can name both types, rather than when the member is set.
        if (!t.IsInstanceOfType(asset)) throw new BindException($"'{path}' is a {asset.GetType().Name}, not a {t.Name}");
        return asset;
    }

    private static bool IsRef(JsonElement v) => v.ValueKind == JsonValueKind.Object && v.TryGetProperty("ref", out _);

    /// <summary>
    /// Finds the object by its path from the instance root, "" or "." being the root itself, and
    /// returns it or a component on it. Without "component" the member's declared type is looked
    /// for; with it, the named type, which must fit the declared one. This lets a member of a base
    /// or interface type pick one particular component.
    /// </summary>
    private static object Reference(JsonElement v, Type t, BindContext ctx)
    {
        if (!IsRef(v) || v.GetProperty("ref").ValueKind != JsonValueKind.String)
            throw new BindException($"a {t.Name} is given as {{\"ref\": \"path/from/root\"}}, got {Kind(v)}");
        if (ctx.InstanceRoot is null) throw new BindException("references need an instance");
        // Unknown keys are refused so that a misspelt "component" is reported instead of silently
        // selecting by the declared type.
        foreach (var p in v.EnumerateObject())
            if (p.Name is not ("ref" or "component")) throw new BindException($"unknown key '{p.Name}' in a reference");
        var path = v.GetProperty("ref").GetString()!;
        var target = path is "" or "." ? ctx.InstanceRoot : ctx.InstanceRoot.Find(path);
        if (target is null) throw new BindException($"no object '{path}' under '{ctx.InstanceRoot.Name}'");
        var wanted = t;
        if (v.TryGetProperty("component", out var named))
        {
            var name = named.ValueKind == JsonValueKind.String ? named.GetString()! : throw new BindException("\"component\" must be a type name");
            wanted = TypeResolver.Resolve(name) ?? throw new BindException($"component type '{name}' not found");
            if (!t.IsAssignableFrom(wanted)) throw new BindException($"{wanted.Name} is not a {t.Name}");
        }
        if (wanted == typeof(SceneObject)) return target;
        return target.GetComponent(wanted) ?? throw new BindException($"'{target.Path}' has no {wanted.Name}");
    }

    private static MethodInfo? AddListenerOf(Type t) =>
        t.GetMethod("AddListener", BindingFlags.Public | BindingFlags.Instance, [typeof(Action)]);

    /// <summary>
    /// Matches an AddListener whose only parameter is some Action&lt;T&gt;, whatever T is. Assign
    /// asks for the plain Action form first, so a type offering both is treated as an event without
    /// argument.
    /// </summary>
    private static MethodInfo? ArgumentListenerOf(Type t) =>
        t.GetMethods(BindingFlags.Public | BindingFlags.Instance).FirstOrDefault(m => m.Name == "AddListener"
            && m.GetParameters() is [{ ParameterType: { IsGenericType: true } p }] && p.GetGenericTypeDefinition() == typeof(Action<>));

    /// <summary>A listener of a scene event: without an "argument" the method receives the event's own
    /// argument; with one, it is called with that fixed value as a button's listener would be.</summary>
    private static Delegate ArgumentListener(JsonElement call, Type argumentType, BindContext ctx)
    {
        if (call.ValueKind == JsonValueKind.Object && !call.TryGetProperty("argument", out _))
        {
            // The method's parameter must accept the event's argument as it is: for an int event,
            // a method taking int or object fits, one taking long does not.
            var (receiver, method) = Resolve(call, ctx, m => m.GetParameters() is [var p] && p.ParameterType.IsAssignableFrom(argumentType),
                $"({argumentType.Name})");
            // The argument type is known only at run time, so the generic helper is closed over it
            // by reflection to get a true Action<T>. The int in nameof only supplies the method's
            // name.
            var shape = typeof(ListenerShape<>).MakeGenericType(argumentType);
            return (Delegate)shape.GetMethod(nameof(ListenerShape<int>.Make))!.Invoke(null, [receiver, method])!;
        }
        // A call that is not a JSON object also comes this way, and Resolve, called by Listener,
        // reports it.
        var fixedCall = Listener(call, ctx);
        var ignoring = typeof(ListenerShape<>).MakeGenericType(argumentType);
        return (Delegate)ignoring.GetMethod(nameof(ListenerShape<int>.Ignoring))!.Invoke(null, [fixedCall])!;
    }

    private static class ListenerShape<T>
    {
        public static Action<T> Make(Component receiver, MethodInfo method) => argument =>
        {
            // Checked on every call, because the event may still hold this listener after the
            // receiver is gone; the call then does nothing.
            if (receiver.Exists()) InvokeUnwrapped(method, receiver, [argument]);
        };

        /// <summary>
        /// The event's argument is dropped; the wrapped call checks its own receiver.
        /// </summary>
        public static Action<T> Ignoring(Action call) => _ => call();
    }

    private static void InvokeUnwrapped(MethodInfo method, object receiver, object?[] args)
    {
        try
        {
            method.Invoke(receiver, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // Reflection wraps what the method throws. Rethrowing the inner exception this way
            // gives the event's caller the method's own exception with its stack trace kept.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerException);
        }
    }

    /// <summary>The first component of a listener's object with a public method of that name that fits.</summary>
    private static (Component Receiver, MethodInfo Method) Resolve(JsonElement call, BindContext ctx, Func<MethodInfo, bool> fits, string shape)
    {
        if (call.ValueKind != JsonValueKind.Object || !call.TryGetProperty("method", out var methodName) || methodName.ValueKind != JsonValueKind.String)
            throw new BindException("a listener is given as {\"ref\": \"path\", \"method\": \"Name\"}");
        foreach (var p in call.EnumerateObject())
            if (p.Name is not ("ref" or "component" or "method" or "argument")) throw new BindException($"unknown key '{p.Name}' in a listener");
        if (ctx.InstanceRoot is null) throw new BindException("listeners need an instance");
        // A missing "ref", or one that is not a string, means the instance root.
        var path = call.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString()! : "";
        var target = path is "" or "." ? ctx.InstanceRoot : ctx.InstanceRoot.Find(path)
            ?? throw new BindException($"no object '{path}' under '{ctx.InstanceRoot.Name}'");
        var name = methodName.GetString()!;
        Type? wanted = null;
        if (call.TryGetProperty("component", out var typeName))
            wanted = TypeResolver.Resolve(typeName.GetString() ?? "") ?? throw new BindException($"component type '{typeName.GetString()}' not found");
        foreach (var component in target.Components)
        {
            // Derived types of the named component pass as well.
            if (wanted is not null && !wanted.IsInstanceOfType(component)) continue;
            // The fit test is part of the search, so it also chooses between overloads: with
            // Show() and Show(string) on one component, a call without "argument" finds the first.
            // A component without a fitting method is passed over for the next one. Open generic
            // methods cannot be invoked and are left out.
            var method = component.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .FirstOrDefault(mi => mi.Name == name && !mi.IsGenericMethodDefinition && fits(mi));
            if (method is not null) return (component, method);
        }
        throw new BindException($"'{target.Path}' has no component with a public method {name}{shape}");
    }

    /// <summary>A call of a public method, given as {"ref": path, "method": name} with an optional
    /// "component" type and one optional "argument".</summary>
    private static Action Listener(JsonElement call, BindContext ctx)
    {
        // Only the key's presence counts, so "argument": null still looks for a method with one
        // parameter and passes it null. The kind is tested first because TryGetProperty throws on
        // anything but an object.
        var hasArgument = call.ValueKind == JsonValueKind.Object && call.TryGetProperty("argument", out _);
        var (receiver, method) = Resolve(call, ctx, mi => mi.GetParameters().Length == (hasArgument ? 1 : 0), hasArgument ? "(one argument)" : "()");
        // The argument is converted once, while binding, so a bad one is reported then, and every
        // later call passes the same object.
        object?[] args = hasArgument ? [Convert(call.GetProperty("argument"), method.GetParameters()[0].ParameterType, ctx, method.Name)] : [];
        return () =>
        {
            if (receiver.Exists()) InvokeUnwrapped(method, receiver, args);
        };
    }

    private static Array ToArray(JsonElement v, Type element, BindContext ctx, string where)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new BindException($"expected an array, got {Kind(v)}");
        var array = Array.CreateInstance(element, v.GetArrayLength());
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // The index shows in messages when the elements are records, as in "slots[2]
            // Slot.icon"; an element that fails itself is logged under the array's member.
            array.SetValue(Convert(e, element, ctx, $"{where}[{i}]"), i);
            i++;
        }
        return array;
    }

    /// <summary>
    /// Gives T for List&lt;T&gt; and the interfaces it implements that are listed here, otherwise
    /// null. The declared type must be one of these itself: a class derived from List&lt;T&gt; does
    /// not match.
    /// </summary>
    private static Type? ListElement(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        return def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(ICollection<>)
               || def == typeof(IReadOnlyCollection<>) || def == typeof(IEnumerable<>)
            ? t.GetGenericArguments()[0]
            : null;
    }

    private static IList ToList(JsonElement v, Type element, BindContext ctx, string where)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new BindException($"expected an array, got {Kind(v)}");
        // A List<T> can be assigned to each type ListElement accepts, so one concrete type serves
        // them all.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        var i = 0;
        foreach (var e in v.EnumerateArray()) list.Add(Convert(e, element, ctx, $"{where}[{i++}]"));
        return list;
    }

    private static Type? MapValue(Type t)
    {
        if (!t.IsGenericType) return null;
        var def = t.GetGenericTypeDefinition();
        var args = t.GetGenericArguments();
        // Only string keys qualify, since the names in a JSON object are strings.
        return (def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>)) && args[0] == typeof(string)
            ? args[1]
            : null;
    }

    private static IDictionary ToMap(JsonElement v, Type valueType, BindContext ctx, string where)
    {
        if (v.ValueKind != JsonValueKind.Object) throw new BindException($"expected an object, got {Kind(v)}");
        var map = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType))!;
        // The indexer lets a repeated name overwrite the earlier value, where Add would throw.
        // Unlike member names, these keys keep their letter case.
        foreach (var p in v.EnumerateObject()) map[p.Name] = Convert(p.Value, valueType, ctx, $"{where}.{p.Name}");
        return map;
    }

    private static MemberMap MapOf(Type type) => Maps.GetOrAdd(type, static t =>
    {
        var exact = new Dictionary<string, Member>(StringComparer.Ordinal);
        var folded = new Dictionary<string, Member>(StringComparer.OrdinalIgnoreCase);
        void Add(Member m)
        {
            // The first member added under a name stays. Fields go in before properties, so with a
            // field "speed" and a property "Speed", the name "SPEED" reaches the field.
            exact.TryAdd(m.Name, m);
            folded.TryAdd(m.Name, m);
        }
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (f.IsLiteral) continue;
            Add(new Member(f.Name, f.FieldType, f.GetValue, f.IsInitOnly ? null : f.SetValue));
        }
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Indexers need arguments that JSON does not give, and a public getter is required
            // because Assign reads the present value first. A write-only property therefore counts
            // as unknown.
            if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true }) continue;
            // To reflection an init accessor is a public setter, so init-only properties can be
            // set here too.
            Add(new Member(p.Name, p.PropertyType, p.GetValue, p.SetMethod is { IsPublic: true } ? p.SetValue : null));
        }
        return new MemberMap(exact, folded);
    });
}
