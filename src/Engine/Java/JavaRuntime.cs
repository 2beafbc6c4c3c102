using System.Runtime.CompilerServices;
using Stormkins.Engine.Hosting;

namespace Stormkins.Engine.Java;

/// <summary>
/// The in-process Java runtime behind the bridge: the classes it knows, the handles open on them, and
/// the method lookup a call goes through. "java.lang.Object", "java.lang.String", "java.lang.Integer",
/// "java.util.HashMap", "java.lang.Class" and "java.lang.reflect.Array" are built in; other classes are
/// registered (the desktop stand-in of the native SDK registers its own).
/// <para>A call is resolved like JNI does it: by method name, argument kinds and the result kind the caller
/// asks for. C# arguments map to Java as string → String, int → I, long → J, bool → Z, float → F, double → D,
/// short → S, sbyte → B, char → C, a <see cref="JavaObject"/> or <see cref="JavaClass"/> handle → its object,
/// and null to any reference parameter. When several methods fit, the first one registered wins.</para>
/// <para>With <see cref="Recording"/> on, every call is kept in <see cref="Calls"/> (tests read them).</para>
/// </summary>
public sealed class JavaRuntime
{
    private static JavaRuntime _current = new();
    static JavaRuntime() => ClassWideState.Register(typeof(JavaRuntime), () => Current = new JavaRuntime());

    private readonly object _gate = new();
    private readonly Dictionary<string, JavaClassDefinition> _classes = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<object, string> _objectClasses = new();
    private readonly List<JavaCall> _calls = new();
    private int _liveHandles;

    public JavaRuntime() => BuiltInJavaClasses.AddTo(this);

    /// <summary>The runtime that new handles use. Tests install a fresh one.</summary>
    public static JavaRuntime Current
    {
        get => Volatile.Read(ref _current);
        set => Volatile.Write(ref _current, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Keep every call in <see cref="Calls"/>.</summary>
    public bool Recording { get; set; }

    public IReadOnlyList<JavaCall> Calls
    {
        get { lock (_gate) return _calls.ToArray(); }
    }

    public void ClearCalls()
    {
        lock (_gate) _calls.Clear();
    }

    /// <summary>Handles opened and not released yet.</summary>
    public int LiveHandleCount => Volatile.Read(ref _liveHandles);

    /// <summary>Adds a class, replacing one of the same name.</summary>
    public void Register(JavaClassDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        lock (_gate) _classes[definition.Name] = definition;
    }

    public bool IsRegistered(string className)
    {
        lock (_gate) return _classes.ContainsKey(className);
    }

    internal JavaClassDefinition? TryGetClass(string? name)
    {
        if (name is null) return null;
        lock (_gate) return _classes.GetValueOrDefault(name);
    }

    internal JavaClassDefinition FindClass(string name) =>
        TryGetClass(name) ?? throw new JavaException("java.lang.ClassNotFoundException", name);

    internal void Record(JavaCallKind kind, string className, string? member, string? signature, object?[]? args)
    {
        if (!Recording) return;
        var call = new JavaCall(kind, className, member, signature, args is null ? [] : (object?[])args.Clone());
        lock (_gate) _calls.Add(call);
    }

    internal void HandleOpened() => Interlocked.Increment(ref _liveHandles);
    internal void HandleReleased() => Interlocked.Decrement(ref _liveHandles);

    /// <summary>Notes the class of an object made by a constructor, so later calls find its methods.</summary>
    internal void Remember(object value, string className)
    {
        if (value is string || value.GetType().IsValueType) return;
        _objectClasses.AddOrUpdate(value, className);
    }

    /// <summary>The Java class of a value, or null when the runtime cannot tell.</summary>
    internal string? ClassOf(object value)
    {
        switch (value)
        {
            case string: return "java.lang.String";
            case int: return "java.lang.Integer";
            case long: return "java.lang.Long";
            case bool: return "java.lang.Boolean";
            case float: return "java.lang.Float";
            case double: return "java.lang.Double";
            case short: return "java.lang.Short";
            case sbyte or byte: return "java.lang.Byte";
            case char: return "java.lang.Character";
            case JavaClassDefinition: return "java.lang.Class";
        }
        return _objectClasses.TryGetValue(value, out var name) ? name : null;
    }

    internal bool IsAssignable(string from, string to)
    {
        if (from == to || to == "java.lang.Object") return true;
        if (from.StartsWith('['))
        {
            if (to is "java.lang.Cloneable" or "java.io.Serializable") return true;
            if (!to.StartsWith('[')) return false;
            var (ef, et) = (from[1..], to[1..]);
            if (ef.StartsWith('L') && et.StartsWith('L')) return IsAssignable(ef[1..^1], et[1..^1]);
            return ef.StartsWith('[') && et.StartsWith('[') ? IsAssignable(ef, et) : ef == et;
        }
        for (var def = TryGetClass(from); def is not null; def = TryGetClass(def.SuperName))
        {
            if (def.Name == to) return true;
            foreach (var i in def.Interfaces)
                if (i == to || (TryGetClass(i) is not null && IsAssignable(i, to))) return true;
        }
        return false;
    }

    /// <summary>Whether a C# argument can be passed for a parameter of the given descriptor.</summary>
    internal bool Accepts(string descriptor, object? arg) => descriptor[0] switch
    {
        'Z' => arg is bool,
        'B' => arg is sbyte or byte,
        'C' => arg is char,
        'S' => arg is short,
        'I' => arg is int,
        'J' => arg is long,
        'F' => arg is float,
        'D' => arg is double,
        _ => arg switch
        {
            null => true,
            string => IsAssignable("java.lang.String", JniSignature.ClassName(descriptor)),
            JavaObject o => IsAssignable(o.ClassName, JniSignature.ClassName(descriptor)),
            JavaClass => IsAssignable("java.lang.Class", JniSignature.ClassName(descriptor)),
            _ => false,
        },
    };

    /// <summary>The arguments of a call; a call without an array passes one null (as JNI bridges do).</summary>
    internal static object?[] Arguments(object?[]? args) => args ?? [null];

    internal static void CheckArguments(object?[] args)
    {
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case null or string or bool or sbyte or byte or char or short or int or long or float or double or JavaClass:
                    break;
                case JavaObject o:
                    o.ThrowIfReleased();
                    break;
                default:
                    throw new ArgumentException($"argument {i} ({args[i]!.GetType().Name}) cannot be passed to Java");
            }
        }
    }

    /// <summary>The first method of the class or its super classes that fits the name, arguments and result kind.</summary>
    internal JavaMethod Resolve(string className, string name, bool isStatic, object?[] args, Type? resultKind)
    {
        for (var def = TryGetClass(className) ?? FindClass("java.lang.Object"); def is not null; def = TryGetClass(def.SuperName))
            foreach (var m in def.Methods)
                if (m.Name == name && m.IsStatic == isStatic && Fits(m, args) && ReturnFits(m.ReturnType, resultKind))
                    return m;
        throw new JavaException("java.lang.NoSuchMethodError",
            $"no {(isStatic ? "static " : "")}method {className}.{name}({Describe(args)}) returning {Describe(resultKind)}");
    }

    /// <summary>
    /// Resolves a call by name and argument kinds, records it (a call that does not resolve too, without a
    /// signature) and runs it on <paramref name="self"/> (null for a static call).
    /// </summary>
    internal JavaMethod CallByName(JavaCallKind call, string className, string name, bool isStatic, object? self,
        object?[]? args, Type? resultKind, out object? value)
    {
        var a = Arguments(args);
        CheckArguments(a);
        JavaMethod m;
        try
        {
            m = Resolve(className, name, isStatic, a, resultKind);
        }
        catch (JavaException)
        {
            Record(call, className, name, null, a);
            throw;
        }
        Record(call, className, name, m.Signature, a);
        value = Invoke(m, self, a);
        return m;
    }

    internal JavaMethod ResolveConstructor(JavaClassDefinition def, object?[] args)
    {
        foreach (var m in def.Constructors)
            if (Fits(m, args)) return m;
        throw new JavaException("java.lang.NoSuchMethodError", $"no constructor {def.Name}({Describe(args)})");
    }

    internal JavaMethod FindMethod(string className, string name, string signature)
    {
        JniSignature.Parse(signature);
        for (var def = TryGetClass(className); def is not null; def = TryGetClass(def.SuperName))
            foreach (var m in def.Methods)
                if (m.Name == name && m.Signature == signature) return m;
        throw new JavaException("java.lang.NoSuchMethodError", $"{className}.{name}{signature}");
    }

    internal bool Fits(JavaMethod m, object?[] args)
    {
        if (m.ParameterTypes.Count != args.Length) return false;
        for (var i = 0; i < args.Length; i++)
            if (!Accepts(m.ParameterTypes[i], args[i])) return false;
        return true;
    }

    internal static bool ReturnFits(string returnType, Type? kind)
    {
        if (kind is null) return returnType == "V";
        if (kind == typeof(JavaObject)) return JniSignature.IsReference(returnType);
        return returnType == ReturnDescriptor(kind);
    }

    private static string ReturnDescriptor(Type kind) =>
        kind == typeof(string) ? "Ljava/lang/String;"
        : kind == typeof(bool) ? "Z"
        : kind == typeof(long) ? "J"
        : kind == typeof(int) ? "I"
        : kind == typeof(float) ? "F"
        : kind == typeof(double) ? "D"
        : kind == typeof(short) ? "S"
        : kind == typeof(sbyte) ? "B"
        : kind == typeof(char) ? "C"
        : throw new ArgumentException($"{kind.Name} is not a Java result kind");

    /// <summary>Runs a method body with the arguments turned into Java values.</summary>
    internal object? Invoke(JavaMethod m, object? self, object?[] args)
    {
        var values = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
            values[i] = args[i] switch
            {
                JavaObject o => o.Value,
                JavaClass c => c.Definition,
                var v => v,
            };
        try
        {
            return m.Body(self, values);
        }
        catch (JavaException)
        {
            throw;
        }
        catch (Exception ex)
        {
            throw new JavaException("java.lang.RuntimeException", ex.Message, ex);
        }
    }

    /// <summary>Turns a method's Java result into what the caller asked for; objects come back as new handles.</summary>
    internal T? Result<T>(JavaMethod m, object? value)
    {
        if (typeof(T) == typeof(JavaObject))
        {
            if (value is null) return default;
            var cls = ClassOf(value) ?? JniSignature.ClassName(m.ReturnType);
            return (T)(object)new JavaObject(this, value, cls);
        }
        if (value is null)
        {
            if (typeof(T) == typeof(string)) return default;
            throw new JavaException("java.lang.NullPointerException", $"{m.Owner.Name}.{m.Name} returned null for {m.ReturnType}");
        }
        if (value is T t) return t;
        throw new JavaException("java.lang.ClassCastException", $"{m.Owner.Name}.{m.Name} returned {value.GetType().Name} for {m.ReturnType}");
    }

    private static string Describe(Type? kind) => kind is null ? "void" : kind.Name;

    private static string Describe(object?[] args) => string.Join(", ", args.Select(a => a switch
    {
        null => "null",
        JavaObject o => o.ClassName,
        JavaClass => "java.lang.Class",
        _ => a.GetType().Name,
    }));
}
