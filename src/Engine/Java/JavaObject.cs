using Stormkins.Engine.Hosting;

namespace Stormkins.Engine.Java;

/// <summary>
/// A handle on a Java object: made by a constructor, or handed back by a call with the object result kind.
/// Release it (or dispose it) when done; a released handle refuses every use.
/// </summary>
public sealed class JavaObject : IDisposable
{
    private static long _nextId;
    static JavaObject() => ClassWideState.Register(typeof(JavaObject), () => Interlocked.Exchange(ref _nextId, 0));
    private readonly object _value;
    private bool _released;

    /// <summary>Constructs a Java object; the constructor is chosen by the arguments, as for calls.</summary>
    public JavaObject(string className, params object?[]? args) : this(JavaRuntime.Current, className, args) { }

    public JavaObject(JavaRuntime runtime, string className, params object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(className);
        Runtime = runtime;
        ClassName = className;
        var a = JavaRuntime.Arguments(args);
        JavaRuntime.CheckArguments(a);
        JavaMethod ctor;
        try
        {
            ctor = runtime.ResolveConstructor(runtime.FindClass(className), a);
        }
        catch (JavaException)
        {
            runtime.Record(JavaCallKind.NewObject, className, null, null, a);
            throw;
        }
        runtime.Record(JavaCallKind.NewObject, className, null, ctor.Signature, a);
        _value = runtime.Invoke(ctor, null, a) ?? throw new JavaException("java.lang.NullPointerException", $"constructor of {className} made nothing");
        runtime.Remember(_value, className);
        Id = Interlocked.Increment(ref _nextId);
        runtime.HandleOpened();
    }

    internal JavaObject(JavaRuntime runtime, object value, string className)
    {
        Runtime = runtime;
        ClassName = className;
        _value = value;
        Id = Interlocked.Increment(ref _nextId);
        runtime.HandleOpened();
    }

    public JavaRuntime Runtime { get; }

    /// <summary>The object's class, such as "java.util.HashMap".</summary>
    public string ClassName { get; }

    /// <summary>Tells handles apart in recorded calls.</summary>
    public long Id { get; }

    public bool IsReleased => _released;

    /// <summary>The object's Java value (see <see cref="JavaClassDefinition"/> for the forms), for tests and stand-ins.</summary>
    public object Value
    {
        get
        {
            ThrowIfReleased();
            return _value;
        }
    }

    /// <summary>Calls an instance method that returns nothing.</summary>
    public void Call(string method, params object?[]? args) => Resolved(method, args, null, out _);

    /// <summary>Calls an instance method with a result kind, as <see cref="JavaClass.CallStatic{T}"/>.</summary>
    public T? Call<T>(string method, params object?[]? args) => Runtime.Result<T>(Resolved(method, args, typeof(T), out var value), value);

    /// <summary>Finds a method on this object's class (or its super classes) by name and JNI signature.</summary>
    public JavaMethodId GetMethodId(string method, string signature)
    {
        ThrowIfReleased();
        Runtime.Record(JavaCallKind.GetMethodId, ClassName, method, signature, null);
        return new JavaMethodId(Runtime.FindMethod(ClassName, method, signature));
    }

    /// <summary>Calls the identified method directly; whatever it returns is dropped.</summary>
    public void CallRaw(JavaMethodId method, params object?[]? args) => Raw(method, args, null, out _);

    /// <summary>Calls the identified method directly with a result kind, as <see cref="JavaClass.CallStatic{T}"/>.</summary>
    public T? CallRaw<T>(JavaMethodId method, params object?[]? args) => Runtime.Result<T>(Raw(method, args, typeof(T), out var value), value);

    private JavaMethod Raw(JavaMethodId id, object?[]? args, Type? kind, out object? value)
    {
        ArgumentNullException.ThrowIfNull(id);
        ThrowIfReleased();
        var a = JavaRuntime.Arguments(args);
        JavaRuntime.CheckArguments(a);
        var m = id.Method;
        Runtime.Record(JavaCallKind.CallRaw, ClassName, m.Name, m.Signature, a);
        if (m.IsStatic || !Runtime.IsAssignable(ClassName, m.Owner.Name))
            throw new JavaException("java.lang.IllegalArgumentException", $"{id} is not an instance method of {ClassName}");
        if (!Runtime.Fits(m, a))
            throw new JavaException("java.lang.IllegalArgumentException", $"arguments do not fit {id}");
        if (kind is not null && !JavaRuntime.ReturnFits(m.ReturnType, kind))
            throw new JavaException("java.lang.IllegalArgumentException", $"{id} does not return {kind.Name}");
        value = Runtime.Invoke(m, _value, a);
        return m;
    }

    private JavaMethod Resolved(string method, object?[]? args, Type? kind, out object? value)
    {
        ThrowIfReleased();
        return Runtime.CallByName(JavaCallKind.CallMethod, ClassName, method, isStatic: false, _value, args, kind, out value);
    }

    /// <summary>Releases the handle (not the object: other handles and Java-side references stay valid).</summary>
    public void Release()
    {
        if (_released) return;
        _released = true;
        Runtime.Record(JavaCallKind.ReleaseObject, ClassName, null, null, [this]);
        Runtime.HandleReleased();
    }

    public void Dispose() => Release();

    internal void ThrowIfReleased() => ObjectDisposedException.ThrowIf(_released, this);

    public override string ToString() => $"{ClassName}#{Id}";
}
