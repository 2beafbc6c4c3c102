namespace Stormkins.Engine.Java;

/// <summary>
/// A handle on a Java class, opened by its fully qualified name. Release it (or dispose it) when done;
/// a released handle refuses every use. Failures on the Java side come out as <see cref="JavaException"/>.
/// </summary>
public sealed class JavaClass : IDisposable
{
    private bool _released;

    /// <summary>Opens a handle; throws <see cref="JavaException"/> ("java.lang.ClassNotFoundException") for an unknown class.</summary>
    public JavaClass(string className) : this(JavaRuntime.Current, className) { }

    public JavaClass(JavaRuntime runtime, string className)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(className);
        Runtime = runtime;
        Name = className;
        runtime.Record(JavaCallKind.OpenClass, className, null, null, null);
        Definition = runtime.FindClass(className);
        runtime.HandleOpened();
    }

    public JavaRuntime Runtime { get; }
    public string Name { get; }
    internal JavaClassDefinition Definition { get; }
    public bool IsReleased => _released;

    /// <summary>Calls a static method that returns nothing.</summary>
    public void CallStatic(string method, params object?[]? args) => Static(method, args, null);

    /// <summary>
    /// Calls a static method with a result: <see cref="string"/> (null for Java null), <see cref="bool"/>,
    /// <see cref="long"/>, <see cref="int"/>, <see cref="float"/>, <see cref="double"/>, or
    /// <see cref="JavaObject"/> (a new handle the caller releases; null for Java null).
    /// </summary>
    public T? CallStatic<T>(string method, params object?[]? args) => Runtime.Result<T>(ResolvedStatic(method, args, typeof(T), out var value), value);

    /// <summary>Finds a method of this class (static or not) by name and JNI signature.</summary>
    public JavaMethodId GetMethodId(string method, string signature)
    {
        ThrowIfReleased();
        Runtime.Record(JavaCallKind.GetMethodId, Name, method, signature, null);
        return new JavaMethodId(Runtime.FindMethod(Name, method, signature));
    }

    private void Static(string method, object?[]? args, Type? kind) => ResolvedStatic(method, args, kind, out _);

    private JavaMethod ResolvedStatic(string method, object?[]? args, Type? kind, out object? value)
    {
        ThrowIfReleased();
        return Runtime.CallByName(JavaCallKind.CallStatic, Name, method, isStatic: true, null, args, kind, out value);
    }

    /// <summary>Releases the handle; later releases do nothing.</summary>
    public void Release()
    {
        if (_released) return;
        _released = true;
        Runtime.Record(JavaCallKind.ReleaseClass, Name, null, null, null);
        Runtime.HandleReleased();
    }

    public void Dispose() => Release();

    internal void ThrowIfReleased() => ObjectDisposedException.ThrowIf(_released, this);

    public override string ToString() => "class " + Name;
}
